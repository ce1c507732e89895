using System.Globalization;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield;

/// <summary>
/// A multiplier gate: every ball passing it for the first time since it left the spawn point makes
/// <see cref="Count"/> translucent clones at the point of entry, one a frame, each with 80% of its velocity.
/// Clones and balls busy in a merge pass without effect, and a full board gets no more clones (<see cref="BallCapacity"/>).
/// </summary>
public sealed class MultipleDoor : Behaviour
{
    /// <summary>Share of the entry velocity a clone starts with.</summary>
    public const float CloneSpeedFactor = 0.8f;
    /// <summary>Scale a clone starts at, and the seconds it takes to grow to full size.</summary>
    public const float CloneStartScale = 0.01f;
    public const float CloneGrowSeconds = 0.25f;

    public int Count = 2;

    public override void OnStarted()
    {
        var label = GameObject.GetComponentInChildren<TextMesh>();
        if (label != null) label.Text = "x" + Count.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (!other.GameObject.CompareTag(GameTags.Ball)) return;
        var ball = other.GameObject.GetComponent<Ball>()!;
        if (ball.isClone || ball.isBusy || ball.multipleDoors.Contains(this)) return;
        ball.multipleDoors.Add(this);
        var v = ball.Body?.Velocity ?? Vector2.Zero;
        StartRoutine(MakeClones(v, ball.Transform.Position, ball.Level));
        GameEvents.Of(World).RaiseGatePassed(this, ball);
    }

    private IEnumerator<object?> MakeClones(Vector2 v, Vector3 p, int level)
    {
        for (int i = 0; i < Count; i++)
        {
            // A full board takes no more clones: they would overflow it.
            if (!BallCapacity.HasRoomForClone(World)) yield break;
            var clone = ItemManager.Instance.CreateBall(p, true, level);
            clone.isClone = true;
            if (clone.Body is { } rb) rb.Velocity = v * CloneSpeedFactor;
            clone.ChangeMateriaColor(ColorManager.Instance.CloneBallMaterial);
            clone.Transform.LocalScale = new Vector3(CloneStartScale);
            World.Tweens.PlayScale(clone.Transform, 1f, CloneGrowSeconds);
            yield return null;
        }
    }
}
