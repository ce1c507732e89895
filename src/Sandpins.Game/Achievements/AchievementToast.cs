using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.UI.Screens;

namespace Sandpins.Game.Achievements;

/// <summary>
/// The small card that shows at the top when achievements are earned: the medal, "Achievement earned" and the name
/// (or how many, when an older board earns several at once). One at a time, each for a few seconds of real time, in
/// the strip between the progress bar and the board so it hides neither (narrowed to what the HUD leaves there); it
/// waits while a panel is open, the first play's guide has its line there or the game says it cannot save, steps
/// aside while a panel opens over it or a guide's line comes, takes no
/// presses and lives for the whole run.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const float ShowSeconds = 3.5f, FadeSeconds = 0.4f;

    private readonly Queue<(string title, Achievement medal)> waiting = new();
    private Panel? card;
    private UiImage? icon;
    private UiLabel? heading, name;
    private float left;
    private bool held;
    private UI.GrowthLayout? layout;

    /// <summary>A panel is open, or the first play's guide has its line in the strip: the card waits (or steps aside).</summary>
    private bool Covered => World.Ui.OpenModal != null || Tutorial.TutorialManager.InstanceOrNull?.ActiveStage != null;

    /// <summary>Reference pixels: the card's full width.</summary>
    public const float Width = 340f;

    /// <summary>The card in the strip the HUD leaves under the progress bar (narrower where the window is).</summary>
    private void Fit(Panel c)
    {
        // The layout belongs to the game scene, which a level change replaces; the card outlives it.
        if (layout == null || layout.IsDestroyed) layout = World.FindObjectOfType<UI.GrowthLayout>();
        var strip = layout?.NoticeStrip;
        if (strip is not { Width: > 0 } s) return;
        var canvas = World.Ui.CanvasSize;
        c.Position = new Vector2(s.X + s.Width * 0.5f - canvas.X * 0.5f, s.Y);
        c.Size = c.Size with { X = MathF.Min(Width, s.Width) };
    }

    /// <summary>The name on the card now, "" when none shows.</summary>
    public string Showing => card?.GameObject.ActiveSelf == true ? name!.Text : "";

    public override void OnStarted()
    {
        if (AchievementTracker.InstanceOrNull is { } tracker) tracker.Earned += OnEarned;
        // In a window the medals are painted now, in the background, so none is half done when it first shows.
        if (!World.Options.Headless) foreach (var a in AchievementList.All) AchievementIcons.For(a);
    }

    public override void OnDestroyed()
    {
        if (AchievementTracker.InstanceOrNull is { } tracker) tracker.Earned -= OnEarned;
    }

    private void OnEarned(IReadOnlyList<Achievement> earned)
    {
        if (earned.Count > AchievementTracker.MostToastsAtOnce)
            waiting.Enqueue(($"{earned.Count} achievements", earned[^1]));
        else foreach (var a in earned) waiting.Enqueue((a.Name, a));
    }

    public override void OnFrame()
    {
        if (card != null && (card.GameObject.ActiveSelf || held))
        {
            // A panel opened over it: the card steps aside and comes back, with the time it had left, once it closes.
            bool covered = Covered;
            if (covered != held)
            {
                held = covered;
                card.GameObject.SetActive(!covered);
            }
            if (held) return;
            Fit(card);
            left -= World.Time.UnscaledDeltaTime;
            if (left > 0)
            {
                card.Alpha = Math.Min(1f, left / FadeSeconds);
                return;
            }
            card.GameObject.SetActive(false);
        }
        // The strip is also where the game says it cannot save: that comes first.
        if (waiting.Count == 0 || Covered || World.Disk.CannotSave) return;
        var (title, medal) = waiting.Dequeue();
        card ??= Build();
        icon!.Texture = AchievementIcons.For(medal);
        name!.Text = title;
        left = ShowSeconds;
        card.Alpha = 1f;
        Fit(card);
        card.GameObject.SetActive(true);
    }

    private Panel Build()
    {
        var c = ScreenKit.Add<Panel>(World, "AchievementToast", null, p =>
        {
            p.Anchor(new Vector2(0.5f, 0), new Vector2(0, 114), new Vector2(Width, 48), new Vector2(0.5f, 0));
            p.Color = new Color(24, 28, 52, 240); p.CornerRadius = 16; p.OutlineWidth = 2; p.OutlineColor = new Color(255, 214, 120, 200);
            p.SortOrder = ScreenKit.NoticeOrder;
        });
        World.DontDestroyOnLoad(c.GameObject);
        icon = ScreenKit.Add<UiImage>(World, "Medal", c.Transform, i =>
        {
            i.Anchor(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        });
        heading = ScreenKit.Add<UiLabel>(World, "ToastHeading", c.Transform, l =>
        {
            l.AnchorMin = new Vector2(0, 0); l.AnchorMax = new Vector2(1, 0); l.Pivot = Vector2.Zero;
            l.Position = new Vector2(54, 4); l.Size = new Vector2(-64, 16);
            l.Text = "Achievement earned"; l.FontSize = 13; l.Color = ScreenKit.Soft; l.Bold = false; l.Alignment = TextAlignment.Left; l.Wrap = false;
        });
        name = ScreenKit.Add<UiLabel>(World, "ToastName", c.Transform, l =>
        {
            l.AnchorMin = new Vector2(0, 1); l.AnchorMax = new Vector2(1, 1); l.Pivot = new Vector2(0, 1);
            l.Position = new Vector2(54, -3); l.Size = new Vector2(-64, 26);
            l.FontSize = 20; l.Color = ScreenKit.Gold; l.Alignment = TextAlignment.Left; l.Wrap = false;
        });
        return c;
    }
}
