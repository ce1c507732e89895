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
    private bool ticking;

    internal TweenRunner(World world) => this.world = world;

    public int Count => active.Count + added.Count;

    /// <summary>A tween of any value: <paramref name="apply"/> gets the eased progress 0..1.</summary>
    public Tween Progress(object target, float duration, Action<float> apply)
    {
        var tween = new Tween(target, duration, apply);
        if (target is Transform t) tween.TargetGone = () => t.GameObject.IsDestroyed;
        else if (target is Component c) tween.TargetGone = () => c.IsDestroyed;
        else if (target is GameObject g) tween.TargetGone = () => g.IsDestroyed;
        (ticking ? added : active).Add(tween);
        return tween;
    }

    public Tween Value(object target, float from, float to, float duration, Action<float> setter) =>
        Progress(target, duration, p => setter(from + (to - from) * p));

    public Tween Position(Transform t, Vector3 to, float duration)
    {
        var from = t.Position;
        return Progress(t, duration, p => t.Position = Vector3.Lerp(from, to, p));
    }

    public Tween LocalPosition(Transform t, Vector3 to, float duration)
    {
        var from = t.LocalPosition;
        return Progress(t, duration, p => t.LocalPosition = Vector3.Lerp(from, to, p));
    }

    public Tween LocalMoveY(Transform t, float to, float duration)
    {
        float from = t.LocalPosition.Y;
        return Progress(t, duration, p => { var l = t.LocalPosition; l.Y = from + (to - from) * p; t.LocalPosition = l; });
    }

    public Tween MoveY(Transform t, float to, float duration)
    {
        float from = t.Position.Y;
        return Progress(t, duration, p => { var w = t.Position; w.Y = from + (to - from) * p; t.Position = w; });
    }

    public Tween Scale(Transform t, Vector3 to, float duration)
    {
        var from = t.LocalScale;
        return Progress(t, duration, p => t.LocalScale = Vector3.Lerp(from, to, p));
    }

    public Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Turns the world rotation about z from its current angle (0..360) to <paramref name="toDegrees"/>,
    /// interpolating the angle value itself: a turn beyond 360 or back past 0 is never shortened.</summary>
    public Tween RotateZ(Transform t, float toDegrees, float duration)
    {
        float from = t.EulerAngles.Z;
        return Progress(t, duration, p => t.Rotation = Angles.AboutZ(from + (toDegrees - from) * p));
    }

    /// <summary>The same about the local z axis, from the local angle.</summary>
    public Tween LocalRotateZ(Transform t, float toDegrees, float duration)
    {
        float from = t.LocalEulerAngles.Z;
        return Progress(t, duration, p => t.LocalRotation = Angles.AboutZ(from + (toDegrees - from) * p));
    }

    /// <summary>Fades anything with an alpha (materials, labels, texts).</summary>
    public Tween Alpha(IHasAlpha target, float to, float duration)
    {
        float from = target.Alpha;
        return Progress(target, duration, p => target.Alpha = from + (to - from) * p);
    }

    /// <summary>Stops every tween of <paramref name="target"/> where it is.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { active, added })
            foreach (var tw in list)
                if (tw.IsActive && ReferenceEquals(tw.Target, target)) { tw.Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(object target) =>
        active.Any(t => t.IsActive && ReferenceEquals(t.Target, target)) ||
        added.Any(t => t.IsActive && ReferenceEquals(t.Target, target));

    internal void Tick(float dt)
    {
        if (active.Count == 0 && added.Count == 0) return;
        ticking = true;
        for (int i = 0; i < active.Count; i++)
        {
            try { active[i].Advance(dt); }
            catch (Exception e) { world.Log.Error($"tween on {active[i].Target} failed: {e.Message}"); active[i].Kill(); }
        }
        active.RemoveAll(t => !t.IsActive);
        if (added.Count > 0) { active.AddRange(added); added.Clear(); }
        ticking = false;
    }
}

/// <summary>Anything whose transparency can be tweened.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
