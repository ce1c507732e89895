using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Economy;

/// <summary>
/// Puts bought and given balls, pins and boosters on the board. Charging is done by the purchases before any
/// of these run; here only the spawning, saving and the pop-in animation.
/// </summary>
public sealed partial class IncrementalManager : Manager<IncrementalManager>
{
    /// <summary>Radius of the free-area test around the item spawn point, world units.</summary>
    public const float SpawnAreaRadius = 0.35f;

    public Transform? defaultSpawnPoint;
    private readonly List<Collider2D> overlaps = new();

    public bool AreaIsEmpty()
    {
        if (defaultSpawnPoint == null) return true;
        var p = defaultSpawnPoint.Position;
        overlaps.Clear();
        int n = World.Physics.OverlapCircle(new System.Numerics.Vector2(p.X, p.Y), SpawnAreaRadius, overlaps);
        for (int i = 0; i < n; i++)
            if (overlaps[i].GameObject.CompareTag(GameTags.Item)) return false;
        return true;
    }

    /// <summary>A new saved ball of the stored level index.</summary>
    public Ball NewBall() => SpawnBall(SceneManagement.loadLastIndex());

    /// <summary>The won level's ball: one level above the stored index.</summary>
    public Ball GiveBallForNewLevel() => SpawnBall(SceneManagement.loadLastIndex() + 1L);

    private Ball SpawnBall(long level)
    {
        var spawn = LevelLoop.Instance.SpawnPoint!.Position;
        var ball = ItemManager.Instance.CreateBall(spawn, false, (int)Math.Clamp(level, 1, Ball.MaxLevel));
        ball.Initialize(SaveManager.Instance.GetTimeStamp());
        SaveManager.Instance.SaveItem(ball.saveableObject!);
        return ball;
    }

    /// <summary>A new saved pin at the item spawn point, or null when an item already stands there.</summary>
    public Item? NewPin() => SpawnItem(ItemType.Pin, evenIfTaken: false);

    public Item? NewBooster() => SpawnItem(ItemType.Booster, evenIfTaken: false);

    /// <summary>A new saved pin at the item spawn point, whatever stands there.</summary>
    public Item PlacePin() => SpawnItem(ItemType.Pin, evenIfTaken: true)!;

    private Item? SpawnItem(ItemType type, bool evenIfTaken)
    {
        if (!evenIfTaken && !AreaIsEmpty()) return null;
        var at = defaultSpawnPoint?.Position ?? System.Numerics.Vector3.Zero;
        Item item = type == ItemType.Pin ? ItemManager.Instance.CreatePin(at) : ItemManager.Instance.CreateBooster(at);
        item.Initialize(SaveManager.Instance.GetTimeStamp(), type);
        SaveManager.Instance.SaveItem(item.SaveableObject!);
        PopAnim(item.Transform);
        return item;
    }

    /// <summary>Pops a new item in: from 0.01 to 1.5 times its size and back to 1, 0.2 s each way (none with reduced motion).</summary>
    public void PopAnim(Transform obj)
    {
        // Reduced motion: the item is simply there.
        if (World.ReducedMotion) { obj.LocalScale = System.Numerics.Vector3.One; return; }
        obj.LocalScale = new System.Numerics.Vector3(0.01f);
        World.Tweens.Scale(obj, 1.5f, 0.2f).OnComplete(() => World.Tweens.Scale(obj, 1f, 0.2f));
    }
}
