namespace Sandpins.Engine;

/// <summary>
/// One running interpolation. The start value is taken when the tween is made; each frame the eased progress
/// is handed to the tween's setter. Killing leaves the value where it is (no jump to the end, no completion).
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private float elapsed;
    private int loopsDone;

    internal Tween(object target, float duration, Action<float> apply)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        this.apply = apply;
    }

    public object Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Total loops; 1 plays once, -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>Extra condition that ends the tween silently (its target was destroyed).</summary>
    internal Func<bool>? TargetGone { get; set; }
    private Action? onComplete;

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

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (TargetGone?.Invoke() == true) { IsActive = false; return; }
        elapsed += dt;
        while (IsActive)
        {
            if (Duration <= 0f || elapsed >= Duration)
            {
                loopsDone++;
                if (Loops > 0 && loopsDone >= Loops) { IsActive = false; Finish(); return; }
                elapsed = Duration <= 0f ? 0f : elapsed - Duration;
                if (Duration <= 0f) { apply(1f); return; }
                continue;
            }
            float t = elapsed / Duration;
            if (LoopType == LoopType.Yoyo && loopsDone % 2 == 1) t = 1f - t;
            apply(Easing.Apply(Ease, t));
            return;
        }
    }

    private void Finish()
    {
        float end = LoopType == LoopType.Yoyo && Loops % 2 == 0 ? 0f : 1f;
        apply(Easing.Apply(Ease, end));
        IsComplete = true;
        onComplete?.Invoke();
    }
}
