using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The one place where balls, pins, boosters and the one-shot sand clearing shapes are made during a level.
/// Each copy is placed at the top of the scene with no rotation; naming, saving and animating it is the caller's.
/// </summary>
public sealed class ItemManager : Manager<ItemManager>
{
    /// <summary>Seconds a clearing shape lives after the frame it cut in.</summary>
    public const float ClipperLifetime = 0.2f;

    /// <summary>The surface balls roll on; the sand gives it to the edges it builds.</summary>
    public PhysicsMaterial2D BallMaterial = new() { Friction = 0.2f, Bounciness = 0.1f };
    public Prefab? BallTemplate;
    public Prefab? PinTemplate;
    public Prefab? BoosterTemplate;
    public Prefab? ClipperTemplate;

    /// <summary>Raised for every new ball that is not a clone: a new mergeable ball may exist now.</summary>
    public event Action<Ball>? NonCloneBallCreated;

    public Ball CreateBall(Vector3 pos, bool isClone = false, int level = 1)
    {
        var ball = World.Instantiate<Ball>(BallTemplate!, pos, Quaternion.Identity);
        ball.Level = level;
        if (!isClone) NonCloneBallCreated?.Invoke(ball);
        return ball;
    }

    public Pin CreatePin(Vector3 pos) => World.Instantiate<Pin>(PinTemplate!, pos, Quaternion.Identity);

    public Booster CreateBooster(Vector3 pos) => World.Instantiate<Booster>(BoosterTemplate!, pos, Quaternion.Identity);

    public void CreateClipper(Vector3 pos) => Terrain.SandClearing.CreateClipper(World, pos);

    /// <summary>Makes a clearing shape at <paramref name="pos"/>, lets it cut for a frame, then removes it.</summary>
    public IEnumerator<object?> CreateClipperEnum(Vector3 pos)
    {
        if (ClipperTemplate == null) yield break;
        var clipper = World.Instantiate(ClipperTemplate, pos, Quaternion.Identity);
        yield return null;
        World.Destroy(clipper, ClipperLifetime);
    }
}
