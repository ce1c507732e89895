using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// The screen side of a stage: its line of text on a pill in the band above the board, the late tip that takes the
/// line's place when the stage takes a while (one line at a time stays readable), and a hand that shows what to do
/// on the board. None of them takes the pointer, so the board under them stays the
/// player's; they fade out while a screen covers the board or the game is not being played.
/// </summary>
public static class TutorialHints
{
    /// <summary>Drawing order: over the HUD and the offers' side buttons, under pop-ups and screens.</summary>
    public const int SortOrder = 30;
    /// <summary>Reference pixels from the top of the screen to the line's top: under the level bar, above the board.</summary>
    public const float LineTop = 126f;
    public const float LineHeight = 36f;
    private static readonly Color Pill = new(24, 26, 48, 235), TipPill = new(44, 34, 20);
    private static readonly Color Cream = new(255, 246, 225);
    private static readonly Color TipInk = new(255, 226, 150);

    public static GameObject AddLine(World world, Transform stage, string text) =>
        AddPill(world, stage, "TutorialLine", text, Pill, Cream, SortOrder);

    /// <summary>The late tip, drawn over the line in the same place.</summary>
    public static GameObject AddTip(World world, Transform stage, string text) =>
        AddPill(world, stage, "TutorialTip", text, TipPill, TipInk, SortOrder + 1);

    private static GameObject AddPill(World world, Transform stage, string name, string text, Color fill, Color ink, int order)
    {
        var go = world.CreateObject(name, stage);
        go.AddComponent<Panel>(p =>
        {
            p.Anchor(new Vector2(0.5f, 0), new Vector2(0, LineTop), new Vector2(440, LineHeight), new Vector2(0.5f, 0));
            p.Color = fill; p.CornerRadius = LineHeight * 0.5f; p.SortOrder = order;
            p.OutlineWidth = 2f; p.OutlineColor = new Color(255, 200, 60, 200);
        });
        var label = world.CreateObject("Text", go.Transform).AddComponent<UiLabel>(l =>
        {
            l.Stretch(4); l.Text = text; l.FontSize = 19; l.Color = ink; l.Wrap = false;
        });
        go.AddComponent<FadeWithBoard>();
        go.AddComponent<LinePlacement>(l => l.Label = label);
        return go;
    }

    public static TutorialHand AddHand(World world, Transform stage, TutorialStage owner)
    {
        var go = world.CreateObject("TutorialHand", stage);
        go.AddComponent<Panel>(p => { p.Stretch(); p.Color = Color.Clear; p.SortOrder = SortOrder; });
        var hand = go.AddComponent<TutorialHand>(h => h.Stage = owner);
        hand.Image = world.CreateObject("Hand", go.Transform).AddComponent<UiImage>(i =>
        {
            i.AnchorMin = i.AnchorMax = Vector2.Zero; i.Pivot = new Vector2(0.45f, 0.1f); i.Size = new Vector2(46, 46);
            i.Texture = GrowthIcons.Hand; i.Color = Color.White;
        });
        go.AddComponent<FadeWithBoard>();
        return hand;
    }
}

/// <summary>
/// Keeps a stage's line where it can be read without covering the board: in the band between the level bar and
/// the board when the board spans the screen's width (a portrait window), else beside the board on its left, in the
/// column a landscape window leaves free, wrapped onto two lines if it must.
/// </summary>
public sealed class LinePlacement : Behaviour
{
    /// <summary>Reference pixels: the least width of a column beside the board that takes the line, and the gap
    /// kept to the board and to the screen's edge.</summary>
    public const float LeastSideWidth = 240f, Gap = 16f;
    /// <summary>Reference pixels from the board's top to the line's top when it sits beside the board.</summary>
    public const float SideDrop = 40f;
    public const float LineWidth = 440f;

    public UiLabel? Label;
    private Panel? pill;

    public override void OnFrame()
    {
        pill ??= GetComponent<Panel>();
        var camera = World.MainCamera;
        var framing = camera?.GetComponent<BoardFraming>();
        if (pill == null || camera == null || framing == null) return;
        float scale = World.Ui.ScaleFactor;
        var topLeft = camera.WorldToScreenPoint(new Vector3(framing.BoardCenter + new Vector2(-framing.BoardSize.X, framing.BoardSize.Y) * 0.5f, 0f));
        float boardLeft = topLeft.X / scale, boardTop = topLeft.Y / scale;
        bool beside = boardLeft - 2 * Gap >= LeastSideWidth;
        if (beside)
        {
            float width = MathF.Min(LineWidth, boardLeft - 2 * Gap);
            pill.Anchor(Vector2.Zero, new Vector2(boardLeft - Gap, boardTop + SideDrop), new Vector2(width, TutorialHints.LineHeight * 1.8f), new Vector2(1, 0));
        }
        else pill.Anchor(new Vector2(0.5f, 0), new Vector2(0, TutorialHints.LineTop), new Vector2(LineWidth, TutorialHints.LineHeight), new Vector2(0.5f, 0));
        if (Label != null) Label.Wrap = beside;
    }
}

/// <summary>Shows its control only while the board is being played with no screen over it (fades in and out).</summary>
public sealed class FadeWithBoard : Behaviour
{
    /// <summary>Seconds of a full fade.</summary>
    public const float FadeSeconds = 0.25f;
    private UiElement? element;

    public override void OnEnabled()
    {
        element ??= GetComponent<UiElement>();
        if (element != null) element.Alpha = 0f;
    }

    public override void OnFrame()
    {
        if (element == null) return;
        float target = BoardPointer.BoardIsOpen(World) ? 1f : 0f;
        float step = World.Time.UnscaledDeltaTime / FadeSeconds;
        element.Alpha = element.Alpha < target ? MathF.Min(target, element.Alpha + step) : MathF.Max(target, element.Alpha - step);
    }
}

/// <summary>
/// The hand that shows a stage's action on the board: it presses on the first point of its path and glides to the
/// next (a dig from checkpoint to checkpoint), carries the stage's pin to its marked point (a drag), or taps on the
/// nearest pin (the ball is to pass it). Reduced motion rests it on the first point.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    /// <summary>Seconds of one showing, of its press at the start and of its rest at the end.</summary>
    public const float CycleSeconds = 2.2f, PressSeconds = 0.35f, RestSeconds = 0.45f;
    /// <summary>Reference pixels a tapping hand bobs by.</summary>
    public const float TapPixels = 10f;

    public TutorialStage? Stage;
    public UiImage? Image;
    /// <summary>World points of a dig; empty for the other kinds.</summary>
    public List<Transform> Path = new();
    private float time;
    private Pin? watched;

    public override void OnEnabled() => time = 0f;

    public override void OnFrame()
    {
        var camera = World.MainCamera;
        if (Image == null || Stage == null || camera == null) return;
        time = (time + World.Time.UnscaledDeltaTime) % CycleSeconds;
        var (from, to) = Ends();
        if (from == null)
        {
            Image.Alpha = 0f;
            return;
        }
        float scale = World.Ui.ScaleFactor;
        var a = ToCanvas(camera, from.Value, scale);
        if (to == null)
        {
            // A tap: the hand bobs on the point.
            float bob = World.ReducedMotion ? 0f : TapPixels * MathF.Abs(MathF.Sin(time / CycleSeconds * MathF.Tau));
            Image.Position = a + new Vector2(0, bob);
            Image.Alpha = 1f;
            return;
        }
        var b = ToCanvas(camera, to.Value, scale);
        float glide = CycleSeconds - PressSeconds - RestSeconds;
        float t = World.ReducedMotion ? 0f : Math.Clamp((time - PressSeconds) / glide, 0f, 1f);
        Image.Position = Vector2.Lerp(a, b, t * t * (3 - 2 * t));
        // Fades out over its rest at the end, so each showing starts again from the first point.
        Image.Alpha = World.ReducedMotion ? 1f : Math.Clamp((CycleSeconds - time) / RestSeconds, 0f, 1f);
    }

    private (Vector3? from, Vector3? to) Ends()
    {
        if (Path.Count >= 2) return (Path[0].Position, Path[1].Position);
        if (Stage!.checkDistance)
            return Stage.pin != null && Stage.distPoint != null ? (Stage.pin.Transform.Position, Stage.distPoint.Position) : (null, null);
        if (watched == null || watched.IsDestroyed || !watched.IsActiveAndEnabled) watched = World.FindObjectOfType<Pin>();
        return (watched?.Transform.Position, null);
    }

    private static Vector2 ToCanvas(Camera camera, Vector3 world, float scale)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y) / scale;
    }
}
