using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// The hand that shows a stage's action on the board: it presses on the first point of its path and glides to the
/// next (a dig from checkpoint to checkpoint), carries the stage's pin to its marked point (a drag), or taps on the
/// nearest pin (the ball is to pass it). Reduced motion rests it on the first point.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    /// <summary>Seconds of one showing, of its press at the start and of its rest at the end.</summary>
    public const float CycleSeconds = 2.2f, PressSeconds = 0.35f, RestSeconds = 0.45f;
    /// <summary>Share of the glide, at its end, over which the hand fades out.</summary>
    public const float FadeShare = 0.3f;
    /// <summary>Reference pixels a tapping hand bobs by.</summary>
    public const float TapPixels = 10f;

    public TutorialStage? Stage;
    public UiImage? Image;
    /// <summary>World points of a dig; empty for the other kinds.</summary>
    public List<Transform> Path = new();
    private float time;
    private Pin? watched;

    public override void OnEnabled() => time = 0f;

    public override void OnFrame()
    {
        var camera = World.MainCamera;
        if (Image == null || Stage == null || camera == null) return;
        time = (time + World.Time.UnscaledDeltaTime) % CycleSeconds;
        var (from, to) = Ends();
        if (from == null)
        {
            Image.Alpha = 0f;
            return;
        }
        float scale = World.Ui.ScaleFactor;
        var a = ToCanvas(camera, from.Value, scale);
        if (to == null)
        {
            // A tap: the hand bobs on the point.
            float bob = World.ReducedMotion ? 0f : TapPixels * MathF.Abs(MathF.Sin(time / CycleSeconds * MathF.Tau));
            Image.Position = a + new Vector2(0, bob);
            Image.Alpha = 1f;
            return;
        }
        var b = ToCanvas(camera, to.Value, scale);
        float glide = CycleSeconds - PressSeconds - RestSeconds;
        float t = World.ReducedMotion ? 0f : Math.Clamp((time - PressSeconds) / glide, 0f, 1f);
        Image.Position = Vector2.Lerp(a, b, t * t * (3 - 2 * t));
        // Fades out over the last stretch of its glide, so the point it goes to is in plain sight when it gets
        // there; each showing starts again from the first point after a pause.
        Image.Alpha = World.ReducedMotion ? 1f : Math.Clamp((1f - t) / FadeShare, 0f, 1f);
    }

    private (Vector3? from, Vector3? to) Ends()
    {
        if (Path.Count >= 2) return (Path[0].Position, Path[1].Position);
        if (Stage!.checkDistance)
            return Stage.pin != null && Stage.distPoint != null ? (Stage.pin.Transform.Position, Stage.distPoint.Position) : (null, null);
        if (watched == null || watched.IsDestroyed || !watched.IsActiveAndEnabled) watched = World.FindObjectOfType<Pin>();
        return (watched?.Transform.Position, null);
    }

    private static Vector2 ToCanvas(Camera camera, Vector3 world, float scale)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y) / scale;
    }
}
