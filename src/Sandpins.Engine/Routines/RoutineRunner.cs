namespace Sandpins.Engine;

/// <summary>Wait this many seconds of scaled game time before the routine's next step.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>A running routine; stop it with <see cref="Behaviour.StopRoutine"/>.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Behaviour owner, IEnumerator<object?> body)
    {
        Owner = owner;
        stack.Push(body);
    }

    internal readonly Stack<IEnumerator<object?>> stack = new(2);
    internal double waitRemaining;
    internal long resumeFrame;
    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Runs routines written as C# iterators. <c>yield return null</c> resumes in the next frame's routine phase;
/// <c>yield return new WaitForSeconds(s)</c> resumes once s seconds of scaled time have passed; yielding another
/// iterator runs it to its end first. A routine stops when its owner is destroyed or its object switched off.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<RoutineHandle> running = new(64);
    private readonly List<RoutineHandle> added = new(16);
    private bool ticking;

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count + added.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator<object?> body)
    {
        var handle = new RoutineHandle(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            handle.IsRunning = false;
            return handle;
        }
        // The first step runs at once, inside the caller.
        Advance(handle);
        if (handle.IsRunning) (ticking ? added : running).Add(handle);
        return handle;
    }

    internal void Stop(RoutineHandle handle) => handle.IsRunning = false;

    internal void StopAllOwnedBy(Behaviour owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in added) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var r in running) if (r.Owner.GameObject == obj) r.IsRunning = false;
        foreach (var r in added) if (r.Owner.GameObject == obj) r.IsRunning = false;
    }

    internal void Tick()
    {
        ticking = true;
        float dt = world.Time.DeltaTime;
        long frame = world.Time.FrameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (r.resumeFrame > frame) continue;
            if (r.waitRemaining > 0)
            {
                r.waitRemaining -= dt;
                // A hair of tolerance so 60 frames of 1/60 s end a 1 s wait on the 60th frame.
                if (r.waitRemaining > 1e-5) continue;
                r.waitRemaining = 0;
            }
            Advance(r);
        }
        running.RemoveAll(r => !r.IsRunning);
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
        ticking = false;
    }

    private void Advance(RoutineHandle r)
    {
        while (r.IsRunning)
        {
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.IsRunning = false; return; }
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"routine on {r.Owner} failed: {e}");
                r.IsRunning = false;
                return;
            }
            if (!r.IsRunning) return;
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsRunning = false; return; }
                continue; // the parent's next step runs in the same frame
            }
            switch (top.Current)
            {
                case null:
                    r.resumeFrame = world.Time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.waitRemaining = w.Seconds;
                    r.resumeFrame = world.Time.FrameCount + 1;
                    if (w.Seconds <= 0) r.waitRemaining = 0;
                    return;
                case IEnumerator<object?> nested:
                    r.stack.Push(nested);
                    continue;
                case RoutineHandle other:
                    r.stack.Push(WaitFor(other));
                    continue;
                default:
                    r.resumeFrame = world.Time.FrameCount + 1;
                    return;
            }
        }
    }

    private static IEnumerator<object?> WaitFor(RoutineHandle other)
    {
        while (other.IsRunning) yield return null;
    }
}
