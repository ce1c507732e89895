using System.Numerics;
using System.Runtime.CompilerServices;
using Sandpins.Engine;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The motion of a floating money text: it pops in, rises and fades out within its life, restarting each time
/// the pool hands it out. Animated here frame by frame, so a pin hit allocates nothing for it. With reduced motion it
/// only fades, where it appeared.
/// <para>Texts must stay readable when pins pay in quick succession: <see cref="ClearSpot"/> lifts a new text above
/// any young one it would overlap (two pins side by side paying at once), and a pin adds its next pays to its own
/// text while that is young (a stream of balls through one pin) rather than floating one over the other.</para>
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
    /// <summary>A text this young still counts as in the way of a new one, seconds (after it, it has risen and is
    /// fading).</summary>
    public const float YoungSeconds = 0.5f;
    /// <summary>Width of a character and height of a line, in letter sizes, for telling whether two texts overlap.</summary>
    public const float CharWidth = 0.62f, LineHeight = 1.15f;

    /// <summary>Who showed the text last (a pin adds to its own text only).</summary>
    public object? Owner { get; set; }
    /// <summary>Seconds since the text was handed out.</summary>
    public float Age => age;

    private static readonly ConditionalWeakTable<World, List<MoneyTextFloat>> shown = new();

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

    public override void OnEnabled()
    {
        var list = shown.GetOrCreateValue(World);
        if (!list.Contains(this)) list.Add(this);
    }

    public override void OnDisabled() => shown.GetOrCreateValue(World).Remove(this);

    public override void OnDestroyed() => shown.GetOrCreateValue(World).Remove(this);

    /// <summary>The text on show, or null.</summary>
    public TextMesh? Label => label;

    /// <summary>Where a new text of <paramref name="text"/> at letter size <paramref name="size"/> may go near
    /// <paramref name="at"/> without covering a young text on show: lifted above each one it would overlap.</summary>
    public static Vector3 ClearSpot(World world, Vector3 at, string text, float size)
    {
        var list = shown.GetOrCreateValue(world);
        float width = text.Length * size * CharWidth, height = size * LineHeight;
        // Each lift may run into another text higher up; a few passes settle it.
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            for (int i = 0; i < list.Count; i++)
            {
                var other = list[i];
                if (other.label == null || other.age >= YoungSeconds) continue;
                var p = other.label.Transform.Position;
                float otherWidth = other.label.Text.Length * other.label.Size * CharWidth;
                if (MathF.Abs(p.X - at.X) >= (width + otherWidth) * 0.5f || MathF.Abs(p.Y - at.Y) >= height) continue;
                at.Y = p.Y + height;
                moved = true;
            }
            if (!moved) break;
        }
        return at;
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
