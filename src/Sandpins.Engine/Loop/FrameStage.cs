namespace Sandpins.Engine;

/// <summary>Which of the frame's timings a stage counts towards (the report's update, physics and draw).</summary>
public enum FramePhase { Update, Physics, Draw }

/// <summary>One stage of the frame: a name for tests and reports, the timing it counts towards, and what it runs.
/// The stages are plain data in <see cref="GameLoop.Stages"/>; the loop runs them in that order.</summary>
public sealed class FrameStage
{
    private readonly Action<GameLoop, World> run;

    internal FrameStage(string name, FramePhase phase, Action<GameLoop, World> run)
    {
        Name = name;
        Phase = phase;
        this.run = run;
    }

    public string Name { get; }
    public FramePhase Phase { get; }

    internal void Run(GameLoop loop, World world) => run(loop, world);

    public override string ToString() => Name;
}
