namespace Sandpins.Engine;

/// <summary>The game clock: scaled frame time, total time and the fixed physics step.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of one physics step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Seconds a single frame may count at most, so a stall (a breakpoint, a dragged window) does not
    /// make the physics run dozens of catch-up steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Multiplier of game time against real time; 0 pauses.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds of this frame (inside a physics step: the fixed step).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    /// <summary>Scaled seconds since the world began, in double precision so long runs stay exact.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }
    /// <summary>True while physics-step hooks and contact hooks run.</summary>
    public bool InPhysicsStep { get; internal set; }
    internal double PhysicsAccumulator { get; set; }
    internal float FrameDeltaTime { get; set; }
}
