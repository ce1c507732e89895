using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.UI;

/// <summary>
/// Short messages in the middle of the screen ("Ad not ready!"): one label, reused. A message pops in (to 1.2 times
/// its size in 0.25 s, back in 0.25 s), rises for 0.6 s, fades in over 0.7 s, holds 0.6 s and fades out over 1 s; a
/// tutorial text stays after its entrance until <see cref="DeleteText"/> or the next message. A new message cancels
/// everything the previous one had pending, so a fade-out due for the old text never touches the new one.
/// </summary>
public sealed class ScreenTextManager : Behaviour
{
    public const float PopScale = 1.2f;
    /// <summary>Seconds of each half of the pop.</summary>
    public const float PopSeconds = 0.25f;
    public const float FadeInSeconds = 0.7f, HoldSeconds = 0.6f, FadeOutSeconds = 1f, DeleteFadeSeconds = 0.4f;
    public const float RiseSeconds = 0.6f;
    /// <summary>Reference pixels a message rises by: about a tenth of the screen's height.</summary>
    public const float RisePixels = 100f;

    /// <summary>The registered manager: the first one created while none was alive.</summary>
    public static ScreenTextManager? instance => WorldSlot.OfRunning<ScreenTextManager>();

    public UiLabel? myText;
    /// <summary>The label's resting scale.</summary>
    public float textScale = 1f;
    /// <summary>Where every message begins (reference pixels from the label's anchor).</summary>
    public Vector2 textPos;
    /// <summary>How far the hold between the entrance and the fade-out has run (0 to 1).</summary>
    public float HoldProgress { get; private set; }

    public override void OnCreated()
    {
        WorldSlot.TryHold(this);
        FindLabel();
    }

    public override void OnDestroyed()
    {
        WorldSlot.Release(this);
    }

    public override void OnStarted() => FindLabel();

    private void FindLabel()
    {
        if (myText != null) return;
        myText = GetComponentInChildren<UiLabel>(includeInactive: true);
        if (myText == null) return;
        textScale = myText.Scale;
        textPos = myText.Position;
        myText.Alpha = 0f;
    }

    public void CreateText(string text, bool isTutorialText)
    {
        FindLabel();
        var label = myText;
        if (label == null) return;
        label.Text = text;
        // Everything the previous message still had to do (pop, rise, fade, hold, fade-out) targets the label.
        World.Tweens.Kill(label);
        label.Alpha = 0f;
        label.Scale = 0f;
        label.Position = textPos;

        var tweens = World.Tweens;
        tweens.Value(label, 0f, textScale * PopScale, PopSeconds, s => label.Scale = s)
            .OnComplete(() => tweens.Value(label, label.Scale, textScale, PopSeconds, s => label.Scale = s));
        tweens.Value(label, 0f, 1f, FadeInSeconds, a => label.Alpha = a)
            .OnComplete(() => tweens.Value(label, 0f, 1f, HoldSeconds, h => HoldProgress = h)
                .OnComplete(() =>
                {
                    if (!isTutorialText) tweens.Value(label, label.Alpha, 0f, FadeOutSeconds, a => label.Alpha = a);
                }));
        tweens.Value(label, textPos.Y, textPos.Y - RisePixels, RiseSeconds, y => label.Position = new Vector2(textPos.X, y));
    }

    /// <summary>Fades the label out in 0.4 s: the way a tutorial text leaves.</summary>
    public void DeleteText()
    {
        var label = myText;
        if (label == null) return;
        World.Tweens.Kill(label);
        World.Tweens.Value(label, label.Alpha, 0f, DeleteFadeSeconds, a => label.Alpha = a);
    }

    /// <summary>The text shown last and how visible it is now, for the run report.</summary>
    public (string text, float alpha) Shown => myText == null ? ("", 0f) : (myText.Text, myText.Alpha);
}

/// <summary>Builds the floating-text label: centred a little above the middle, above every panel but the ads.</summary>
public static class ScreenTextBuilder
{
    /// <summary>Drawing order of the floating text: above the offer pop-up, below the simulated ads.</summary>
    public const int SortOrder = 120;

    public static ScreenTextManager Build(World world)
    {
        var holder = world.CreateObject("ScreenTextManager");
        world.CreateObject("ScreenText", holder.Transform).AddComponent<UiLabel>(l =>
        {
            l.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(500, 90));
            l.FontSize = 48;
            l.Color = new Color(255, 236, 170);
            l.ShadowColor = new Color(20, 14, 40, 200);
            l.SortOrder = SortOrder;
        });
        return holder.AddComponent<ScreenTextManager>();
    }
}
