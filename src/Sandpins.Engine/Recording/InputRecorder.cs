using System.Text;

namespace Sandpins.Engine;

/// <summary>
/// Records a session as it runs: after every input poll (a script's inputs included, so attach it after the script)
/// it notes the frame's time step and input, keeping a line only where something changed. The lines stay in memory,
/// up to <see cref="MaxBytes"/>, so the session so far can be written at any moment (a bug report) or at the end.
/// The header, what the game needs to start the same way, is given by whoever starts the run; it may still be being
/// written on another thread (packing the board takes a while), and is waited for only when the text is asked for.
/// </summary>
public sealed class InputRecorder
{
    /// <summary>Most text kept; past it the recording stops and says so (it can no longer be replayed to the end).</summary>
    public const long MaxBytes = RecordingFormat.MaxFileBytes - 1024 * 1024;

    private readonly StringBuilder lines = new();
    private readonly List<string> pendingClicks = new();
    private readonly Task<string> header;
    private InputFrame last = new();
    private int frames;

    public InputRecorder(string headerLine) : this(Task.FromResult(headerLine)) { }

    public InputRecorder(Task<string> headerLine) => header = headerLine;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => frames;
    /// <summary>The recording grew past <see cref="MaxBytes"/> and stopped at <see cref="Frames"/>.</summary>
    public bool Full { get; private set; }

    public void Attach(World world) => world.Loop.AfterInputPoll += Record;

    public void Detach(World world) => world.Loop.AfterInputPoll -= Record;

    /// <summary>A control pressed by name this frame (a script's click, which bypasses the pointer).</summary>
    public void NoteClick(string control) => pendingClicks.Add(control);

    private void Record(World world)
    {
        if (Full) return;
        var input = world.Input;
        var frame = new InputFrame
        {
            Delta = world.Time.UnscaledDeltaTime,
            ScreenSize = input.ScreenSize,
            Focus = input.HasFocus,
            Pointer = input.PointerPosition,
            PointerHeld = input.PointerHeld,
            SecondaryHeld = input.SecondaryHeld,
            Modifiers = input.Modifiers,
            Held = input.HeldKeys(),
            Down = input.KeysDownThisFrame(),
            Clicks = pendingClicks.Count == 0 ? [] : pendingClicks.ToArray(),
        };
        pendingClicks.Clear();
        if (RecordingFormat.FrameLine(frames, frame, last) is { } line)
        {
            if (lines.Length + line.Length > MaxBytes)
            {
                Full = true;
                return;
            }
            lines.Append(line).Append('\n');
        }
        last = frame.Carried;
        frames++;
    }

    /// <summary>The recording as it stands: header, frame lines, end line.</summary>
    public string Text() => header.GetAwaiter().GetResult() + "\n" + lines + RecordingFormat.EndLine(frames) + "\n";
}
