using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.Tutorial;

/// <summary>The tutorial's colours and drawing orders: over the sand, under the walls, items and balls.</summary>
public static class TutorialLook
{
    public static readonly Color Gold = new(255, 200, 60);
    public static readonly Color Ink = new(40, 30, 20);
    public static readonly Color CheckpointFill = new(255, 246, 225, 150);
    public static readonly Color CheckpointPassed = new(255, 200, 60, 235);
    public static readonly Color TargetFaint = new(255, 226, 140, 150);
    public static readonly Color MaskShade = new(12, 14, 34, 120);
    /// <summary>World units.</summary>
    public const float RingWidth = 0.07f, TargetInner = 0.3f, TargetDot = 0.07f;
    /// <summary>Sand is drawn at -10, walls at 0.</summary>
    public const int MaskOrder = -8, MarkerOrder = -6;
}

/// <summary>Lights a checkpoint once its number is passed.</summary>
public sealed class CheckpointLook : Behaviour
{
    public ShapeRenderer? Disc;
    public TutorialChekcPoint? Checkpoint;

    public override void OnFrame()
    {
        if (Disc == null || Checkpoint == null) return;
        Disc.Color = Checkpoint.IsPassed ? TutorialLook.CheckpointPassed : TutorialLook.CheckpointFill;
    }
}

/// <summary>A gentle breathing of the object's scale so a marked point catches the eye (still with reduced motion).</summary>
public sealed class Pulse : Behaviour
{
    /// <summary>Seconds of one breath, and the largest growth (share of the size).</summary>
    public const float Period = 1.2f, Amount = 0.12f;
    private float time;

    public override void OnFrame()
    {
        time = (time + World.Time.UnscaledDeltaTime) % Period;
        float grow = World.ReducedMotion ? 0f : Amount * 0.5f * (1f - MathF.Cos(time / Period * MathF.Tau));
        Transform.LocalScale = new Vector3(1f + grow);
    }
}
