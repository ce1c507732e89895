using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI.Screens;

/// <summary>A short line in a pill at the top of the screen ("Sound off", "Board imported"), gone after a few
/// seconds of real time. It takes no presses.</summary>
public sealed class NoticeBar : Behaviour
{
    /// <summary>Seconds a notice stays, and the last of them it fades over.</summary>
    public const float ShowSeconds = 3.2f, FadeSeconds = 0.4f;

    private Panel pill = null!;
    private UiLabel label = null!;
    private float left;

    public string Text => label.Text;
    public bool Showing => GameObject.ActiveSelf;

    public static NoticeBar Create(World world)
    {
        var pill = ScreenKit.Add<Panel>(world, "Notice", null, p =>
        {
            p.Anchor(new Vector2(0.5f, 0), new Vector2(0, 168), new Vector2(440, 44), new Vector2(0.5f, 0));
            p.Color = new Color(24, 28, 52, 235); p.CornerRadius = 22; p.OutlineWidth = 2; p.OutlineColor = new Color(255, 214, 120, 140);
            p.SortOrder = ScreenKit.NoticeOrder;
        });
        var label = ScreenKit.Add<UiLabel>(world, "NoticeText", pill.Transform, l => { l.Stretch(8); l.FontSize = 21; l.Color = ScreenKit.Cream; l.Wrap = false; });
        var bar = pill.GameObject.AddComponent<NoticeBar>(n => { n.pill = pill; n.label = label; });
        pill.GameObject.SetActive(false);
        return bar;
    }

    public void Show(string text)
    {
        label.Text = text;
        left = ShowSeconds;
        pill.Alpha = 1f;
        GameObject.SetActive(true);
    }

    public override void OnFrame()
    {
        left -= World.Time.UnscaledDeltaTime;
        if (left <= 0) GameObject.SetActive(false);
        else pill.Alpha = Math.Min(1f, left / FadeSeconds);
    }
}
