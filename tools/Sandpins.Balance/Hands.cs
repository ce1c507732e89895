using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Balance;

/// <summary>
/// The simulated player's mouse: it sets the pointer right after each frame's input poll, as the window's mouse
/// does, so every action goes through the game's own input routing (the digger reads the touch, the cards get the
/// press, an item is picked up by the ray). Each action is a routine of frames the session steps through.
/// </summary>
public sealed class Hands
{
    /// <summary>World units the pointer moves each frame while digging: between the digger's shortest step that
    /// digs (0.1) and its longest (about 0.316).</summary>
    public const float DigStep = 0.2f;
    /// <summary>Frames a carried item takes from where it stands to its new spot.</summary>
    public const int CarryFrames = 12;

    private readonly World world;
    private Vector2 screen;
    private bool held;

    public Hands(World world)
    {
        this.world = world;
        world.Loop.AfterInputPoll += w =>
        {
            w.Input.SetFocus(true);
            w.Input.SetPointer(screen, held);
            w.Input.SetSecondary(false);
        };
    }

    /// <summary>Taps to count: one press and its release.</summary>
    public int Taps { get; private set; }

    private void PointAt(Vector3 p)
    {
        var s = world.MainCamera!.WorldToScreenPoint(p);
        screen = new Vector2(s.X, s.Y);
    }

    /// <summary>Presses the named control at its centre and releases it on the next frame; nothing when it is not on screen.</summary>
    public IEnumerable<object?> Tap(string control)
    {
        var target = world.Ui.FindControl(control);
        if (target == null || !target.IsVisible) yield break;
        screen = world.Ui.ScreenRectOf(target).Center;
        held = true;
        Taps++;
        yield return null;
        held = false;
        yield return null;
    }

    /// <summary>Whether the named control is on screen and would take a press.</summary>
    public bool CanTap(string control) =>
        world.Ui.FindControl(control) is { IsVisible: true } c && (c is not UiButton b || b.Interactable);

    /// <summary>Drags the pointer along a polyline on the board (z 0) at <see cref="DigStep"/> a frame, pressed the whole way.</summary>
    public IEnumerable<object?> Dig(IReadOnlyList<Vector2> line)
    {
        if (line.Count < 2) yield break;
        PointAt(new Vector3(line[0], 0));
        held = true;
        yield return null;
        for (int k = 0; k + 1 < line.Count; k++)
        {
            var a = line[k];
            var b = line[k + 1];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / DigStep));
            for (int i = 1; i <= steps; i++)
            {
                PointAt(new Vector3(Vector2.Lerp(a, b, i / (float)steps), 0));
                yield return null;
            }
        }
        held = false;
        yield return null;
    }

    /// <summary>Picks an item up where it stands (its own depth, so the press lands on it), carries it to
    /// <paramref name="to"/> on the board, holds it there while the placement test runs, and lets go.</summary>
    public IEnumerable<object?> Carry(Vector3 from, Vector2 to)
    {
        PointAt(from);
        held = true;
        yield return null;
        var start = new Vector2(from.X, from.Y);
        for (int i = 1; i <= CarryFrames; i++)
        {
            PointAt(new Vector3(Vector2.Lerp(start, to, i / (float)CarryFrames), 0));
            yield return null;
        }
        for (int i = 0; i < 3; i++) yield return null;
        held = false;
        yield return null;
    }
}
