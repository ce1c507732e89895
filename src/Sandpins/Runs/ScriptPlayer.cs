using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Runs;

/// <summary>A click or tap that could not do what it said: the control was absent, hidden, disabled or covered.</summary>
public sealed record MissedInput(int step, double at, string control, string reason);

/// <summary>
/// Feeds a <see cref="RunScript"/> into the world right after each frame's input poll. Steps fall due by run time
/// (unscaled seconds: frames × the fixed delta in headless runs), so pausing the game does not hold a script up.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly RunScript script;
    private readonly List<MissedInput> missed = new();
    private readonly Dictionary<string, object?> snapshots = new(StringComparer.Ordinal);
    private int next;
    private (Vector2 from, Vector2 to, double start, double end, bool right)? drag;
    private bool pointerHeld, secondaryHeld;
    // A drag's or a tap's release lands on the next frame, so its last position is seen first.
    private bool releasePending;
    private bool? focus;
    private bool drivesPointer;
    private Vector2 pointer;

    public ScriptPlayer(RunScript script) => this.script = script;

    /// <summary>Builds the report as it stands, for snapshot steps (set by the program).</summary>
    public Func<World, object?>? Snapshot { get; set; }

    public IReadOnlyList<MissedInput> MissedInputs => missed;
    public IReadOnlyDictionary<string, object?> Snapshots => snapshots;

    /// <summary>Raised as a step presses a control by name, which no pointer input shows (a recording notes it).</summary>
    public event Action<string>? Clicked;

    public void Attach(World world) => world.Loop.AfterInputPoll += Apply;

    /// <summary>Seconds of run time: what "at", --seconds and the report's runSeconds count.</summary>
    public static double RunTime(World world) => world.Time.UnscaledTime;

    private void Apply(World world)
    {
        // A scripted run owns the window's focus: other windows on the same display (tests side by side) must not
        // take it away mid-drag. It has focus unless a focus step said otherwise.
        world.Input.SetFocus(focus ?? true);
        // Once the script has used the pointer it owns it: a window's real mouse does not undo a held press.
        if (drivesPointer) Push(world);
        double now = RunTime(world);
        if (drag is { } d)
        {
            double t = d.end <= d.start ? 1 : Math.Clamp((now - d.start) / (d.end - d.start), 0, 1);
            pointer = Vector2.Lerp(d.from, d.to, (float)t);
            Hold(world, d.right, true);
            if (t >= 1)
            {
                drag = null;
                releasePending = true;
            }
            return;
        }
        if (releasePending)
        {
            releasePending = false;
            pointerHeld = secondaryHeld = false;
            Push(world);
            return;
        }
        long frame = world.Time.FrameCount;
        while (next < script.Steps.Count)
        {
            var s = script.Steps[next];
            bool due = s.frame is { } fr ? frame >= fr : now + 1e-9 >= s.at!.Value;
            if (!due) return;
            int index = next++;
            if (Run(world, s, index, now)) return;
        }
    }

    /// <summary>Runs one step; true when it moved the pointer, so the next step waits for a later frame.</summary>
    private bool Run(World world, RunScript.Step s, int index, double now)
    {
        if (s.click != null)
        {
            // A click presses the button itself: being covered does not stop it.
            var reason = Unusable(world, s.click, out var control);
            if (control is not UiButton) reason = "absent";
            if (reason is null or "covered")
            {
                Clicked?.Invoke(s.click);
                if (!world.Ui.Click(s.click)) reason = "disabled";
            }
            if (reason is not null and not "covered") Miss(world, index, now, s.click, reason);
            return false;
        }
        if (s.tap != null) return Tap(world, s.tap, index, now);
        if (s.press != null)
        {
            if (!Locate(world, s.press, index, "press")) return false;
            Hold(world, s.RightButton, true);
            return true;
        }
        if (s.move != null)
        {
            if (!Locate(world, s.move, index, "move")) return false;
            Push(world);
            return true;
        }
        if (s.release != null)
        {
            if (s.button == null) pointerHeld = secondaryHeld = false;
            else Hold(world, s.RightButton, false);
            Push(world);
            return true;
        }
        if (s.key != null)
        {
            world.Input.TapKey(s.ParsedKey, s.Modifiers);
            return false;
        }
        if (s.focus is { } f)
        {
            focus = f;
            world.Input.SetFocus(f);
            if (!f) pointerHeld = secondaryHeld = false;
            return false;
        }
        if (s.snapshot != null)
        {
            snapshots[s.snapshot] = Snapshot?.Invoke(world);
            return false;
        }
        if (s.drag is { } d)
        {
            var from = RunScript.ToScreen(world, d.from!);
            var to = RunScript.ToScreen(world, d.to!);
            if (from == null || to == null) { world.Log.Warning($"script step {index}: a world point needs a camera; drag skipped"); return false; }
            drag = (from.Value, to.Value, now, now + Math.Max(0, d.seconds), s.RightButton);
            pointer = from.Value;
            Hold(world, s.RightButton, true);
            return true;
        }
        return false;
    }

    /// <summary>A press at the control's centre now and a release on the next frame, through the real pointer
    /// routing: whatever covers the control gets them, as a mouse's would.</summary>
    private bool Tap(World world, string name, int index, double now)
    {
        var reason = Unusable(world, name, out var control);
        if (control == null || !control.IsVisible)
        {
            Miss(world, index, now, name, reason!);
            return false;
        }
        if (reason != null) Miss(world, index, now, name, reason);
        pointer = world.Ui.ScreenRectOf(control).Center;
        Hold(world, right: false, held: true);
        releasePending = true;
        return true;
    }

    /// <summary>Why a press on the named control would not reach it: "absent", "hidden", "disabled", "covered", or null.</summary>
    public static string? Unusable(World world, string name, out UiElement? control)
    {
        control = world.Ui.FindControl(name);
        if (control == null) return "absent";
        if (!control.IsVisible) return "hidden";
        if (control is UiButton { Interactable: false }) return "disabled";
        var centre = world.Ui.ScreenRectOf(control).Center;
        return world.Ui.TargetAt(centre) == control ? null : "covered";
    }

    private bool Locate(World world, RunScript.Point p, int index, string what)
    {
        var at = RunScript.ToScreen(world, p);
        if (at == null)
        {
            world.Log.Warning($"script step {index}: a world point needs a camera; {what} skipped");
            return false;
        }
        pointer = at.Value;
        return true;
    }

    private void Hold(World world, bool right, bool held)
    {
        // A window without focus gets no presses.
        if (focus == false) held = false;
        if (right) secondaryHeld = held; else pointerHeld = held;
        Push(world);
    }

    private void Push(World world)
    {
        drivesPointer = true;
        world.Input.SetPointer(pointer, pointerHeld);
        world.Input.SetSecondary(secondaryHeld);
    }

    private void Miss(World world, int index, double now, string control, string reason)
    {
        missed.Add(new MissedInput(index, Math.Round(now, 4), control, reason));
        world.Log.Warning($"script step {index}: control '{control}' is {reason}");
    }
}
