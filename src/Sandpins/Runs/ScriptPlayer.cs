using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Runs;

/// <summary>Feeds a <see cref="RunScript"/> into the world right after each frame's input poll.</summary>
public sealed class ScriptPlayer
{
    private readonly RunScript script;
    private int next;
    private (Vector2 from, Vector2 to, double start, double end)? drag;
    private bool pointerHeld;
    // A drag's release lands on the frame after its last move, so that move is seen as a move.
    private bool releasePending;
    private Vector2 pointer;

    public ScriptPlayer(RunScript script) => this.script = script;


    public void Attach(World world) => world.Loop.AfterInputPoll += Apply;

    private void Apply(World world)
    {
        double now = world.Time.Time;
        long frame = world.Time.FrameCount;
        if (drag is { } d)
        {
            double t = d.end <= d.start ? 1 : Math.Clamp((now - d.start) / (d.end - d.start), 0, 1);
            pointer = Vector2.Lerp(d.from, d.to, (float)t);
            world.Input.SetPointer(pointer, true);
            if (t >= 1)
            {
                drag = null;
                pointerHeld = false;
                // The release lands on the next frame, so the last move is seen as a move.
                releasePending = true;
            }
            return;
        }
        if (releasePending)
        {
            releasePending = false;
            world.Input.SetPointer(pointer, false);
            return;
        }
        while (next < script.steps.Count)
        {
            var s = script.steps[next];
            bool due = s.frame is { } f ? frame >= f : now + 1e-9 >= s.at!.Value;
            if (!due) return;
            next++;
            if (s.click != null)
            {
                if (!world.Ui.Click(s.click)) world.Log.Warning($"script: no clickable control named '{s.click}'");
            }
            else if (s.press != null) { pointer = RunScript.ToScreen(world, s.press); pointerHeld = true; world.Input.SetPointer(pointer, true); return; }
            else if (s.move != null) { pointer = RunScript.ToScreen(world, s.move); world.Input.SetPointer(pointer, pointerHeld); return; }
            else if (s.release != null) { pointerHeld = false; world.Input.SetPointer(pointer, false); return; }
            else if (s.key != null) world.Input.TapKey(Enum.Parse<Key>(s.key, ignoreCase: true));
            else if (s.drag != null)
            {
                var from = RunScript.ToScreen(world, s.drag.from);
                var to = RunScript.ToScreen(world, s.drag.to);
                drag = (from, to, now, now + Math.Max(0, s.drag.seconds));
                pointer = from;
                pointerHeld = true;
                world.Input.SetPointer(from, true);
                return;
            }
        }
    }
}
