using Sandpins.Engine;

namespace Sandpins.Game.Playfield;

/// <summary>
/// Keeps its object turning about its own depth axis at <see cref="rotateSpeed"/> turns per second. A solid
/// spinner carries a kinematic body: it is turned through the body's angular velocity, so the physics sweeps
/// the balls it meets along instead of the bar jumping into them each frame.
/// </summary>
public sealed class RotateMe : Behaviour
{
    /// <summary>Turns per second, counter-clockwise positive.</summary>
    public float rotateSpeed = 0.25f;

    private Rigidbody2D? body;

    public override void OnStarted()
    {
        body = GetComponent<Rigidbody2D>();
        if (body != null && body.BodyType != BodyType.Kinematic) body = null;
    }

    public override void OnFrame()
    {
        if (body != null && !body.IsDestroyed)
        {
            float degreesPerSecond = rotateSpeed * 360f;
            if (body.AngularVelocity != degreesPerSecond) body.AngularVelocity = degreesPerSecond;
            return;
        }
        Transform.RotateZ(rotateSpeed * World.Time.DeltaTime * 360f);
    }
}
