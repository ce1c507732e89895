using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// One running interpolation. The start value is taken when the tween is made; each frame the eased progress
/// is turned into the tween's value and written. Killing leaves the value where it is (no jump to the end, no
/// completion).
/// </summary>
/// <remarks>The common kinds keep their start and end values in fields rather than in a captured lambda, so a
/// pin flip or a pulse costs one object, not a tween plus closures.</remarks>
public sealed class Tween
{
    internal enum Kind { Progress, Value, Position, LocalPosition, MoveY, LocalMoveY, Scale, RotateZ, LocalRotateZ, Alpha }

    private Kind kind;
    private Action<float>? setter;
    private Vector3 from;
    private Vector3 to;
    private float elapsed;
    private int loopsDone;

    /// <summary>A tween whose setter gets the eased progress 0..1 itself.</summary>
    internal Tween(object target, float duration, Action<float> apply) : this(Kind.Progress, target, duration)
        => setter = apply;

    /// <summary>A tween whose setter gets the value between <paramref name="fromValue"/> and
    /// <paramref name="toValue"/>.</summary>
    internal Tween(object target, float fromValue, float toValue, float duration, Action<float> setter)
        : this(Kind.Value, target, duration)
    {
        this.setter = setter;
        from = new Vector3(fromValue, 0f, 0f);
        to = new Vector3(toValue, 0f, 0f);
    }

    /// <summary>A tween of a transform's position, scale or angle; scalar kinds use the x component.</summary>
    internal Tween(Kind kind, Transform target, Vector3 from, Vector3 to, float duration) : this(kind, target, duration)
    {
        this.from = from;
        this.to = to;
    }

    internal Tween(IHasAlpha target, float from, float to, float duration) : this(Kind.Alpha, target, duration)
    {
        this.from = new Vector3(from, 0f, 0f);
        this.to = new Vector3(to, 0f, 0f);
    }

    private Tween(Kind kind, object target, float duration)
    {
        this.kind = kind;
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    public object Target { get; private set; }
    public float Duration { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Total loops; 1 plays once, -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    private Action? onComplete;

    /// <summary>Made for a caller that was never given this object, so it may be reused once it has ended.</summary>
    internal bool Recyclable { get; private set; }

    private static readonly object NoTarget = new();

    /// <summary>Lets go of the target while the tween waits to be reused.</summary>
    internal void Release()
    {
        Target = NoTarget;
        setter = null;
        onComplete = null;
    }

    /// <summary>Makes an ended, recyclable tween a fresh one of a transform, as the constructor would.</summary>
    internal void Restart(Kind kind, Transform target, Vector3 from, Vector3 to, float duration, Action? completed = null)
    {
        this.kind = kind;
        Target = target;
        Duration = Math.Max(0f, duration);
        this.from = from;
        this.to = to;
        setter = null;
        onComplete = completed;
        elapsed = 0f;
        loopsDone = 0;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsActive = true;
        IsComplete = false;
        Recyclable = true;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Stops where it is; <paramref name="complete"/> jumps to the end value and raises completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (complete) Finish();
    }

    /// <summary>A tween of a destroyed object ends silently: writing to it would only raise errors.</summary>
    private bool TargetGone => Target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (TargetGone) { IsActive = false; return; }
        elapsed += dt;
        while (IsActive)
        {
            if (Duration <= 0f || elapsed >= Duration)
            {
                loopsDone++;
                if (Loops > 0 && loopsDone >= Loops) { IsActive = false; Finish(); return; }
                elapsed = Duration <= 0f ? 0f : elapsed - Duration;
                if (Duration <= 0f) { Apply(1f); return; }
                continue;
            }
            float t = elapsed / Duration;
            if (LoopType == LoopType.Yoyo && loopsDone % 2 == 1) t = 1f - t;
            Apply(Easing.Apply(Ease, t));
            return;
        }
    }

    private void Finish()
    {
        float end = LoopType == LoopType.Yoyo && Loops % 2 == 0 ? 0f : 1f;
        Apply(Easing.Apply(Ease, end));
        IsComplete = true;
        onComplete?.Invoke();
    }

    private Transform Transform => (Transform)Target;

    private void Apply(float p)
    {
        float x = from.X + (to.X - from.X) * p;
        switch (kind)
        {
            case Kind.Progress: setter!(p); break;
            case Kind.Value: setter!(x); break;
            case Kind.Position: Transform.Position = Vector3.Lerp(from, to, p); break;
            case Kind.LocalPosition: Transform.LocalPosition = Vector3.Lerp(from, to, p); break;
            case Kind.MoveY: { var w = Transform.Position; w.Y = x; Transform.Position = w; break; }
            case Kind.LocalMoveY: { var l = Transform.LocalPosition; l.Y = x; Transform.LocalPosition = l; break; }
            case Kind.Scale: Transform.LocalScale = Vector3.Lerp(from, to, p); break;
            case Kind.RotateZ: Transform.Rotation = Angles.AboutZ(x); break;
            case Kind.LocalRotateZ: Transform.LocalRotation = Angles.AboutZ(x); break;
            case Kind.Alpha: ((IHasAlpha)Target).Alpha = x; break;
        }
    }
}
