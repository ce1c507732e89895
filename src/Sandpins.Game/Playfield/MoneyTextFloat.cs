using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The motion of a floating money text: it pops in, rises and fades out within its life, restarting each time
/// the pool hands it out. Animated here frame by frame, so a pin hit allocates nothing for it. With reduced motion it
/// only fades, where it appeared.
/// </summary>
public sealed class MoneyTextFloat : Behaviour, IPoolObject
{
    /// <summary>Seconds of the whole motion; matches the pin's request.</summary>
    public float Life = 1f;
    /// <summary>World units the text rises over its life.</summary>
    public float Rise = 0.55f;
    /// <summary>Seconds of the pop-in, and the scale it overshoots to.</summary>
    public float PopSeconds = 0.12f;
    public float PopOvershoot = 1.25f;
    /// <summary>Share of the life after which the text fades out.</summary>
    public float FadeFrom = 0.55f;

    private float age;
    private TextMesh? label;
    private Color baseColor;

    public override void OnCreated()
    {
        label = GameObject.GetComponentInChildren<TextMesh>(includeInactive: true);
        baseColor = label?.Color ?? Color.White;
    }

    public void OnObjectSpawn() => Apply(0f);

    public void OnObjectGet()
    {
        age = 0f;
        Apply(0f);
    }

    public override void OnFrame()
    {
        age += World.Time.DeltaTime;
        Apply(age);
    }

    private void Apply(float t)
    {
        if (label == null) return;
        float u = Math.Clamp(t / Life, 0f, 1f);
        float eased = 1f - (1f - u) * (1f - u);
        var lt = label.Transform;
        // Reduced motion: the text stands where it appears, at its size, and only fades.
        bool still = World.ReducedMotion;
        lt.LocalPosition = new Vector3(0, still ? 0f : Rise * eased, 0);
        float pop = still ? 1f : t < PopSeconds
            ? 0.4f + (PopOvershoot - 0.4f) * (t / PopSeconds)
            : 1f + (PopOvershoot - 1f) * MathF.Max(0f, 1f - (t - PopSeconds) / PopSeconds);
        lt.LocalScale = new Vector3(pop);
        float fade = u <= FadeFrom ? 1f : 1f - (u - FadeFrom) / (1f - FadeFrom);
        label.Color = baseColor.WithAlpha(baseColor.Alpha * fade);
    }
}
