using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;

namespace Sandpins.Game.UI;

/// <summary>
/// Asks the player to move a new item off the spawn spot, the mouse's way: a pointer glides onto the item, turns into
/// a hand that carries it off toward the board, and fades; a line of text says what to do for the first seconds, then
/// fades too, so it does not hide the board for as long as the item waits (the cards beneath say it as well). It
/// follows the spot on screen and never takes the pointer, so the item under it can be grabbed.
/// </summary>
public sealed class DragHint : Behaviour
{
    /// <summary>Seconds of one cycle and of its parts: the glide in, the grab, the carry.</summary>
    public const float CycleSeconds = 2.4f, GlideSeconds = 0.5f, GrabSeconds = 0.2f, CarrySeconds = 1.0f;
    /// <summary>Where the hand carries the item, world units from the spawn spot: down and to the side, turned toward the
    /// board's middle where the spot is on its right or low on it.</summary>
    public static readonly Vector3 CarryBy = new(1.3f, -1.1f, 0f);
    /// <summary>Reference pixels: where the pointer starts, from the spot.</summary>
    public static readonly Vector2 GlideFrom = new(70, -60);
    public const string Text = "Drag it off the spot to buy the next";
    /// <summary>Seconds the line of text stays each time the hint appears, and seconds it takes to fade.</summary>
    public const float TextSeconds = 3f, TextFadeSeconds = 0.5f;
    /// <summary>Reference pixels from the spot to the bottom centre of the text: above it, clear of the hand's path.</summary>
    public static readonly Vector2 LabelOffset = new(0, -34);

    public UiImage? Pointer;
    public UiImage? Hand;
    /// <summary>The line of text on its pill.</summary>
    public Panel? Label;
    private float time, shownFor;

    public override void OnEnabled() => time = shownFor = 0;

    public override void OnFrame()
    {
        var spot = IncrementalManager.InstanceOrNull?.defaultSpawnPoint;
        var camera = World.MainCamera;
        if (spot == null || camera == null || Pointer == null || Hand == null) return;
        time = (time + World.Time.UnscaledDeltaTime) % CycleSeconds;
        shownFor += World.Time.UnscaledDeltaTime;
        float scale = World.Ui.ScaleFactor;
        var board = BoardOnCanvas(camera, scale);
        // The hand carries the item toward the board's middle, and the pointer comes in from that side.
        var from = ToCanvas(camera, spot.Position, scale);
        float side = board is { } b && from.X > b.Center.X ? -1f : 1f;
        float down = board is { } c && from.Y > c.Center.Y ? -1f : 1f; // canvas y grows downward, world y upward
        var to = ToCanvas(camera, spot.Position + new Vector3(CarryBy.X * side, CarryBy.Y * down, 0), scale);
        var glideFrom = GlideFrom with { X = GlideFrom.X * side };

        // Reduced motion: the hand rests on the item.
        float t = World.ReducedMotion ? GlideSeconds + GrabSeconds : time;
        bool holding = t >= GlideSeconds + GrabSeconds * 0.5f;
        Vector2 at;
        float alpha = 1f;
        if (t < GlideSeconds) at = Vector2.Lerp(from + glideFrom, from, Smooth(t / GlideSeconds));
        else if (t < GlideSeconds + GrabSeconds) at = from;
        else if (t < GlideSeconds + GrabSeconds + CarrySeconds) at = Vector2.Lerp(from, to, Smooth((t - GlideSeconds - GrabSeconds) / CarrySeconds));
        else
        {
            at = to;
            alpha = 1f - (t - GlideSeconds - GrabSeconds - CarrySeconds) / (CycleSeconds - GlideSeconds - GrabSeconds - CarrySeconds);
        }
        Pointer.GameObject.SetActive(!holding);
        Hand.GameObject.SetActive(holding);
        var shown = holding ? Hand : Pointer;
        shown.Position = at;
        shown.Alpha = Math.Clamp(alpha, 0f, 1f);
        if (Label != null)
        {
            PlaceLabel(from, board);
            Label.Alpha = Math.Clamp(1f - (shownFor - TextSeconds) / TextFadeSeconds, 0f, 1f);
            Label.GameObject.SetActive(Label.Alpha > 0f);
        }
    }

    private static float Smooth(float x) => x * x * (3 - 2 * x);

    /// <summary>Reference pixels the line keeps from the board's edges.</summary>
    public const float BoardInset = 6f;

    /// <summary>The line above the spot, moved (and narrowed where the board is narrow) so that it stays on the board,
    /// whatever side of the board the spot is on; under the spot where the board has no room above it.</summary>
    private void PlaceLabel(Vector2 spot, UiRect? board)
    {
        var label = Label!;
        label.Size = new Vector2(LabelWidth, OneRowHeight);
        var at = spot + LabelOffset;
        label.Pivot = new Vector2(0.5f, 1);
        if (board is { } b)
        {
            var inner = b.Inflated(-BoardInset);
            float width = MathF.Min(LabelWidth, inner.Width);
            // A narrow board gets the line on two rows rather than in tiny letters.
            label.Size = new Vector2(width, width < LabelWidth * 0.8f ? TwoRowHeight : OneRowHeight);
            at.X = Math.Clamp(at.X, inner.X + width * 0.5f, inner.X + inner.Width - width * 0.5f);
            if (at.Y - label.Size.Y < inner.Y)
            {
                // No room above: under the spot, clear of the item.
                at.Y = spot.Y - LabelOffset.Y;
                label.Pivot = new Vector2(0.5f, 0);
            }
            at.Y = Math.Clamp(at.Y, inner.Y + label.Pivot.Y * label.Size.Y, inner.Y + inner.Height - (1 - label.Pivot.Y) * label.Size.Y);
        }
        label.Position = at;
    }

    /// <summary>Reference pixels: the line's widest, and its height on one row and on two.</summary>
    public const float LabelWidth = 316f, OneRowHeight = 30f, TwoRowHeight = 50f;

    /// <summary>The board's frame in reference pixels of the canvas, or none before it is framed.</summary>
    private UiRect? BoardOnCanvas(Camera camera, float scale)
    {
        var framing = camera.GetComponent<BoardFraming>();
        if (framing == null) return null;
        var half = framing.BoardSize * 0.5f;
        var a = ToCanvas(camera, new Vector3(framing.BoardCenter.X - half.X, framing.BoardCenter.Y + half.Y, 0), scale);
        var c = ToCanvas(camera, new Vector3(framing.BoardCenter.X + half.X, framing.BoardCenter.Y - half.Y, 0), scale);
        return new UiRect(a.X, a.Y, c.X - a.X, c.Y - a.Y);
    }

    /// <summary>A world point in reference pixels of the canvas.</summary>
    private static Vector2 ToCanvas(Camera camera, Vector3 world, float scale)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y) / scale;
    }
}

/// <summary>Builds the drag hint on the game panel, hidden until a new item waits on the spawn spot.</summary>
public static class DragHintBuilder
{
    public static GameObject Build(World world, Transform parent)
    {
        var root = world.CreateObject("SwipeHand", parent);
        root.AddComponent<Panel>(p => { p.Stretch(); p.Color = Color.Clear; });
        var hint = root.AddComponent<DragHint>();
        // The pointer's tip is the top-left of its picture; the hand holds at its fingertip.
        hint.Pointer = world.CreateObject("Pointer", root.Transform).AddComponent<UiImage>(i =>
        {
            i.AnchorMin = i.AnchorMax = Vector2.Zero; i.Pivot = new Vector2(0.22f, 0.08f); i.Size = new Vector2(38, 38);
            i.Texture = GrowthIcons.Pointer; i.Color = Color.White; i.Floats = true;
        });
        hint.Hand = world.CreateObject("Hand", root.Transform).AddComponent<UiImage>(i =>
        {
            i.AnchorMin = i.AnchorMax = Vector2.Zero; i.Pivot = new Vector2(0.45f, 0.1f); i.Size = new Vector2(46, 46);
            i.Texture = GrowthIcons.Hand; i.Color = Color.White; i.Floats = true;
        });
        hint.Label = world.CreateObject("HintPill", root.Transform).AddComponent<Panel>(p =>
        {
            p.AnchorMin = p.AnchorMax = Vector2.Zero; p.Pivot = new Vector2(0.5f, 1); p.Size = new Vector2(DragHint.LabelWidth, DragHint.OneRowHeight);
            p.Color = new Color(24, 26, 48, 200); p.CornerRadius = 15; p.OutlineWidth = 1.5f; p.OutlineColor = new Color(255, 255, 255, 60);
        });
        world.CreateObject("HintText", hint.Label.Transform).AddComponent<UiLabel>(l =>
        {
            l.Stretch(4); l.Text = DragHint.Text; l.FontSize = 17; l.Color = new Color(255, 246, 225);
        });
        root.SetActive(false);
        return root;
    }
}
