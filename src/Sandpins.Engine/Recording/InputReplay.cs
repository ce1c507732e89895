namespace Sandpins.Engine;

/// <summary>
/// Plays a recording back as the world's input: each frame gets the recorded time step (<see cref="NextDelta"/>), the
/// recorded pointer, keys, focus and window size in place of the window's own, and the recorded presses by name
/// right after the poll, where a script made them.
/// </summary>
public sealed class InputReplay : IInputSource
{
    private readonly Recording recording;
    private int next, frame = -1;
    private InputFrame current = new();

    public InputReplay(Recording recording) => this.recording = recording;

    public int FrameCount => recording.FrameCount;
    /// <summary>The window's size on the first frame, when the recording has one.</summary>
    public System.Numerics.Vector2? FirstScreenSize =>
        recording.Frames.Count > 0 && recording.Frames[0].Frame.ScreenSize is { X: > 0 } size ? size : null;
    /// <summary>Frames played so far.</summary>
    public int Played => frame + 1;
    public bool Finished => Played >= recording.FrameCount;
    /// <summary>Controls pressed by name that were not there to press (the replay went another way).</summary>
    public int MissedClicks { get; private set; }

    public void Attach(World world)
    {
        world.Loop.InputSource = this;
        world.Loop.AfterInputPoll += PressClicks;
    }

    /// <summary>Moves to the next frame and gives its time step; null when the recording is over.</summary>
    public double? NextDelta()
    {
        if (Finished) return null;
        frame++;
        current = current.Carried;
        if (next < recording.Frames.Count && recording.Frames[next].Index == frame) current = recording.Frames[next++].Frame;
        return current.Delta;
    }

    public void Poll(InputState input)
    {
        input.ScreenSize = current.ScreenSize;
        input.SetFocus(current.Focus);
        input.SetPointer(current.Pointer, current.PointerHeld);
        input.SetSecondary(current.SecondaryHeld);
        input.SetModifiers(current.Modifiers);
        input.SetHeldKeys(current.Held);
        foreach (var key in current.Down) input.TapKey(key);
    }

    private void PressClicks(World world)
    {
        foreach (var control in current.Clicks)
            if (!world.Ui.Click(control)) MissedClicks++;
    }
}
