using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// Runs every tween once per frame in the tween phase, with scaled game time. Tweens made while others run
/// (for example from a completion callback) start advancing in the next frame.
/// </summary>
public sealed class TweenRunner
{
    private readonly World world;
    private readonly List<Tween> active = new(64);
    private readonly List<Tween> added = new(16);
    /// <summary>Ended tweens nobody outside holds (see <see cref="PlayRotateZ"/>), kept for the next one.</summary>
    private readonly Stack<Tween> free = new();
    private bool ticking;

    internal TweenRunner(World world) => this.world = world;

    public int Count => active.Count + added.Count;

    /// <summary>A tween of any value: <paramref name="apply"/> gets the eased progress 0..1.</summary>
    public Tween Progress(object target, float duration, Action<float> apply) => Add(new Tween(target, duration, apply));

    public Tween Value(object target, float from, float to, float duration, Action<float> setter) =>
        Add(new Tween(target, from, to, duration, setter));

    public Tween Position(Transform t, Vector3 to, float duration) =>
        Add(new Tween(Tween.Kind.Position, t, t.Position, to, duration));

    public Tween LocalPosition(Transform t, Vector3 to, float duration) =>
        Add(new Tween(Tween.Kind.LocalPosition, t, t.LocalPosition, to, duration));

    public Tween LocalMoveY(Transform t, float to, float duration) =>
        Add(new Tween(Tween.Kind.LocalMoveY, t, new Vector3(t.LocalPosition.Y, 0f, 0f), new Vector3(to, 0f, 0f), duration));

    public Tween MoveY(Transform t, float to, float duration) =>
        Add(new Tween(Tween.Kind.MoveY, t, new Vector3(t.Position.Y, 0f, 0f), new Vector3(to, 0f, 0f), duration));

    public Tween Scale(Transform t, Vector3 to, float duration) =>
        Add(new Tween(Tween.Kind.Scale, t, t.LocalScale, to, duration));

    public Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Turns the world rotation about z from its current angle (0..360) to <paramref name="toDegrees"/>,
    /// interpolating the angle value itself: a turn beyond 360 or back past 0 is never shortened.</summary>
    public Tween RotateZ(Transform t, float toDegrees, float duration) =>
        Add(new Tween(Tween.Kind.RotateZ, t, new Vector3(t.EulerAngles.Z, 0f, 0f), new Vector3(toDegrees, 0f, 0f), duration));

    /// <summary>As <see cref="RotateZ"/>, for a caller that keeps no handle (a pin flipping on every hit): the
    /// tween is not handed out, so once it ends its object is reused for the next one instead of being
    /// garbage. Stop it with <see cref="Kill(object, bool)"/> on the transform.</summary>
    public void PlayRotateZ(Transform t, float toDegrees, float duration) =>
        Play(Tween.Kind.RotateZ, t, new Vector3(t.EulerAngles.Z, 0f, 0f), new Vector3(toDegrees, 0f, 0f), duration, null);

    /// <summary>As <see cref="Scale(Transform, Vector3, float)"/>, for a caller that keeps no handle (a booster's
    /// pulse, a clone growing in), reusing ended tweens; <paramref name="onComplete"/> runs when it ends (a cached
    /// delegate keeps the call free of garbage).</summary>
    public void PlayScale(Transform t, float to, float duration, Action? onComplete = null) =>
        Play(Tween.Kind.Scale, t, t.LocalScale, new Vector3(to), duration, onComplete);

    private void Play(Tween.Kind kind, Transform t, Vector3 from, Vector3 to, float duration, Action? onComplete)
    {
        if (!free.TryPop(out var tween)) tween = new Tween(kind, t, from, to, duration);
        tween.Restart(kind, t, from, to, duration, onComplete);
        Add(tween);
    }

    /// <summary>The same about the local z axis, from the local angle.</summary>
    public Tween LocalRotateZ(Transform t, float toDegrees, float duration) =>
        Add(new Tween(Tween.Kind.LocalRotateZ, t, new Vector3(t.LocalEulerAngles.Z, 0f, 0f), new Vector3(toDegrees, 0f, 0f), duration));

    /// <summary>Fades anything with an alpha (materials, labels, texts).</summary>
    public Tween Alpha(IHasAlpha target, float to, float duration) => Add(new Tween(target, target.Alpha, to, duration));

    private Tween Add(Tween tween)
    {
        (ticking ? added : active).Add(tween);
        return tween;
    }

    /// <summary>Stops every tween of <paramref name="target"/> where it is.</summary>
    public int Kill(object target, bool complete = false) => Kill(active, target, complete) + Kill(added, target, complete);

    private static int Kill(List<Tween> list, object target, bool complete)
    {
        int n = 0;
        // By index: a completion callback may start new tweens, which go to the list of added ones.
        for (int i = 0; i < list.Count; i++)
        {
            var tw = list[i];
            if (tw.IsActive && ReferenceEquals(tw.Target, target)) { tw.Kill(complete); n++; }
        }
        return n;
    }

    public bool IsTweening(object target) => IsTweening(active, target) || IsTweening(added, target);

    private static bool IsTweening(List<Tween> list, object target)
    {
        foreach (var t in list) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal void Tick(float dt)
    {
        if (active.Count == 0 && added.Count == 0) return;
        ticking = true;
        for (int i = 0; i < active.Count; i++)
        {
            try { active[i].Advance(dt); }
            catch (Exception e) { world.Log.Error($"tween on {active[i].Target} failed: {e.Message}"); active[i].Kill(); }
        }
        RemoveEnded();
        if (added.Count > 0) { active.AddRange(added); added.Clear(); }
        ticking = false;
    }

    /// <summary>Drops ended tweens in order; the recyclable ones are kept for reuse, letting go of their target
    /// so a destroyed object is not held.</summary>
    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            if (tween.IsActive) { active[kept++] = tween; continue; }
            if (tween.Recyclable) { tween.Release(); free.Push(tween); }
        }
        active.RemoveRange(kept, active.Count - kept);
    }
}

/// <summary>Anything whose transparency can be tweened.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
