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

    private readonly List<object> stoppedBy = new();

    /// <summary>True while anyone holds game time stopped (see <see cref="Stop"/>): it then stands still whatever
    /// <see cref="TimeScale"/> says.</summary>
    public bool IsStopped => stoppedBy.Count > 0;

    /// <summary>
    /// Stops game time on <paramref name="holder"/>'s account until it resumes it (a pause menu, an ad, a window that
    /// lost focus). Each holder stops and resumes only its own hold, so two that overlap never start time again too
    /// early or leave it stopped; a holder that is a component lets go when it is destroyed.
    /// </summary>
    public void Stop(object holder)
    {
        if (!stoppedBy.Contains(holder)) stoppedBy.Add(holder);
    }

    public void Resume(object holder) => stoppedBy.Remove(holder);

    /// <summary>The multiplier this frame: 0 while stopped.</summary>
    internal float EffectiveScale()
    {
        if (stoppedBy.Count > 0) stoppedBy.RemoveAll(static h => h is Component { IsDestroyed: true });
        return stoppedBy.Count > 0 ? 0f : TimeScale;
    }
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
