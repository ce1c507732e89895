using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The one place where balls, the placeable items and the one-shot sand clearing shapes are made during a level.
/// Each copy is placed at the top of the scene with no rotation; naming, saving and animating it is the caller's.
/// </summary>
public sealed class ItemManager : Manager<ItemManager>, Terrain.ISandSurface
{
    /// <summary>The surface balls roll on; the sand gives it to the edges it builds.</summary>
    public PhysicsMaterial2D BallMaterial = new() { Friction = 0.2f, Bounciness = 0.1f };

    PhysicsMaterial2D Terrain.ISandSurface.SandSurface => BallMaterial;

    public override void OnCreated()
    {
        base.OnCreated();
        World.Instances.Set<Terrain.ISandSurface>(this);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        World.Instances.Forget<Terrain.ISandSurface>(this);
    }

    public Prefab? BallTemplate;
    /// <summary>The placeable items' templates by kind (see <see cref="ItemKinds"/>).</summary>
    public readonly Dictionary<ItemType, Prefab> ItemTemplates = new();

    /// <summary>Raised for every new ball that is not a clone: a new mergeable ball may exist now.</summary>
    public event Action<Ball>? NonCloneBallCreated;

    /// <summary>
    /// A new ball at <paramref name="pos"/>. One made at the spawn point (bought, given, loaded) takes its turn there
    /// like a ball sent back by the catcher: it enters on the nearest free spot at the top, or waits, unseen, while
    /// none is free.
    /// </summary>
    public Ball CreateBall(Vector3 pos, bool isClone = false, int level = 1)
    {
        Ball ball;
        if (isClone && TakeSpare() is { } spare)
        {
            ball = spare;
            ball.MakeAnew(pos, level);
        }
        else
        {
            ball = World.Instantiate<Ball>(BallTemplate!, pos, Quaternion.Identity);
            ball.Level = level;
        }
        if (!isClone && Economy.LevelLoop.InstanceOrNull?.Queue is { } queue && AtSpawnPoint(pos, queue.SpawnPoint)) queue.Add(ball);
        if (!isClone) NonCloneBallCreated?.Invoke(ball);
        return ball;
    }

    /// <summary>How near the spawn point a new ball counts as made there, world units.</summary>
    private const float SpawnPointTolerance = 1e-3f;

    private static bool AtSpawnPoint(Vector3 pos, Transform spawn) =>
        Vector2.DistanceSquared(new Vector2(pos.X, pos.Y), new Vector2(spawn.Position.X, spawn.Position.Y)) < SpawnPointTolerance * SpawnPointTolerance;

    /// <summary>
    /// Takes a clone off the board, as the catcher does. Its object is kept, unseen and out of the simulation, and
    /// becomes the next clone a gate makes: clones come and go all the time, and a ball is a few dozen objects and
    /// components to build and collect.
    /// </summary>
    public void RemoveClone(Ball clone)
    {
        if (clone.IsSpare || clone.IsDestroyed) return;
        clone.MakeSpare();
        spares.Push(clone);
    }

    private readonly Stack<Ball> spares = new(64);

    private Ball? TakeSpare()
    {
        while (spares.Count > 0)
        {
            var ball = spares.Pop();
            if (!ball.IsDestroyed && ball.IsSpare) return ball;
        }
        return null;
    }

    /// <summary>A new item of <paramref name="kind"/> at <paramref name="pos"/>, in front of the board.</summary>
    public Item Create(ItemKind kind, Vector3 pos) =>
        World.Instantiate<Item>(ItemTemplates[kind.Type], InFrontOfBoard(pos), Quaternion.Identity);

    /// <summary>
    /// A placed item stands no further back than a dropped one, so the player can take it wherever the game put
    /// it: a press goes to the collider nearest the camera under the pointer, and behind the board's surface that is
    /// the sand (earlier versions laid a won level's pin out at depth 0.2, where a press on it dug instead). Only the
    /// depth moves; x and y stay as asked.
    /// </summary>
    public static Vector3 InFrontOfBoard(Vector3 pos) => pos with { Z = MathF.Min(pos.Z, MoveableObject.FrontOfBoard) };

    /// <summary>Cuts a circle of the digger's diameter into the sand at <paramref name="pos"/> (a replayed dug point).
    /// The clearing shapes and their timing belong to the sand, which knows its digger and its terrain.</summary>
    public void CreateClipper(Vector3 pos) => Terrain.SandClearing.CreateClipper(World, pos);
}
