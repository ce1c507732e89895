using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.Levels;

/// <summary>
/// Builds the playfield pieces of a level: spawn point, item spawn point, the catcher (which carries the ball
/// loop), gates, spinners, the object pools, the board's bounds check, and the template's starting items.
/// </summary>
public static class PlayfieldBuilder
{
    /// <summary>How far past the board's frame (or below the catcher) a ball may go before it counts as lost, world units.</summary>
    public const float LostBallMargin = 0.75f;

    public static void Build(World world, PlacedLevel level)
    {
        var t = level.Template;
        var root = level.Root.Transform;

        var spawn = world.CreateObject("SpawnPoint", root);
        spawn.Transform.LocalPosition = LevelTemplate.V3(t.spawnPoint);
        spawn.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Ring;
            s.Radius = 0.24f;
            s.InnerRadius = 0.19f;
            s.Color = new Color(255, 255, 255, 70);
            s.SortOrder = Palette.DecorOrder;
        });
        level.SpawnPoint = spawn;
        BuildQueueBadge(world, spawn.Transform);

        var itemSpawn = world.CreateObject("ItemSpawnPoint", root);
        itemSpawn.Transform.LocalPosition = LevelTemplate.V3(t.itemSpawnPoint);
        level.ItemSpawnPoint = itemSpawn;
        var marker = BuildItemSpotMarker(world, itemSpawn.Transform);
        if (IncrementalManager.InstanceOrNull is { } incremental)
        {
            incremental.defaultSpawnPoint = itemSpawn.Transform;
            incremental.HintQuestions.Add(marker);
        }

        BuildCatcher(world, root, t.catcher, spawn.Transform, t.ballCapacity);
        for (int i = 0; i < t.gates.Count; i++) BuildGate(world, root, t.gates[i], i);
        for (int i = 0; i < t.spinners.Count; i++) BuildSpinner(world, root, t.spinners[i], i);
        BuildMergePoints(world, root, t.mergePoints);
        BuildPools(world, root, t.pools);
        BuildBounds(world, root, t);
        LayOutItems(world, root, t.items);
    }

    /// <summary>How many balls wait at the spawn point, just right of it.</summary>
    private static void BuildQueueBadge(World world, Transform spawn)
    {
        var badge = world.CreateObject("QueueBadge", spawn);
        badge.Transform.LocalPosition = new Vector3(0.32f, 0.05f, -0.1f);
        var label = badge.AddComponent<TextMesh>(t =>
        {
            t.Size = 0.22f; t.Color = Palette.Cream; t.Alignment = TextAlignment.Left; t.SortOrder = Palette.TextOrder;
        });
        badge.AddComponent<SpawnQueueBadge>(b => b.Label = label);
    }

    /// <summary>A faint ring where bought items appear, shown while the spot is free (a hint of the pin and booster cards).</summary>
    private static GameObject BuildItemSpotMarker(World world, Transform spot)
    {
        var marker = world.CreateObject("ItemSpotMarker", spot);
        marker.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Ring;
            s.Radius = PinPrefab.TriggerRadius + 0.02f;
            s.InnerRadius = PinPrefab.TriggerRadius - 0.02f;
            s.Color = new Color(255, 255, 255, 46);
            s.SortOrder = Palette.DecorOrder;
        });
        foreach (var size in (ReadOnlySpan<Vector2>)[new(0.16f, 0.035f), new(0.035f, 0.16f)])
        {
            var bar = world.CreateObject("Plus", marker.Transform);
            bar.AddComponent<ShapeRenderer>(s => { s.Kind = ShapeKind.Quad; s.Size = size; s.Color = new Color(255, 255, 255, 60); s.SortOrder = Palette.DecorOrder; });
        }
        return marker;
    }

    /// <param name="capacity">The template's ball capacity; a template made in code that states none holds any number.</param>
    private static void BuildCatcher(World world, Transform root, CatcherSettings c, Transform spawn, int capacity)
    {
        var size = LevelTemplate.V2(c.size);
        var catcher = world.CreateObject("Catcher", root);
        catcher.Transform.LocalPosition = new Vector3(c.position[0], c.position[1], 0);
        catcher.AddComponent<BoxCollider2D>(b => b.Size = size);
        PillShape.Add(catcher, size, Palette.CatcherTop, Palette.CatcherBottom, new Color(10, 70, 50, 220), Palette.CatcherOrder);
        catcher.AddComponent<LevelLoop>(l =>
        {
            l.SpawnPoint = spawn;
            l.ballCapacity = capacity > 0 ? capacity : int.MaxValue;
        });
    }

    private static void BuildGate(World world, Transform root, GateSettings g, int index)
    {
        var gate = world.Instantiate(GatePrefab.Create(LevelTemplate.V2(g.size), g.count), Vector3.Zero, null, root);
        gate.Name = "MultipleDoor" + (index + 1);
        gate.Transform.LocalPosition = new Vector3(g.position[0], g.position[1], 0);
    }

    private static void BuildSpinner(World world, Transform root, SpinnerSettings s, int index)
    {
        var spinner = world.Instantiate(SpinnerPrefab.Create(LevelTemplate.V2(s.size), s.speed), Vector3.Zero, null, root);
        spinner.Name = "Spinner" + (index + 1);
        spinner.Transform.LocalPosition = new Vector3(s.position[0], s.position[1], 0);
    }

    /// <summary>The merge centre with its gathering points as children, so the gathered balls turn with its spin.</summary>
    private static void BuildMergePoints(World world, Transform root, MergeSettings m)
    {
        var centre = world.CreateObject("MergeCenter", root);
        centre.Transform.LocalPosition = LevelTemplate.V3(m.center);
        var points = new List<Transform>();
        for (int i = 0; i < m.points.Count; i++)
        {
            var point = world.CreateObject("MergePoint" + (i + 1), centre.Transform);
            point.Transform.LocalPosition = LevelTemplate.V3(m.points[i]);
            points.Add(point.Transform);
        }
        var particle = centre.AddComponent<ParticleEmitter>(p =>
        {
            p.StartColor = Palette.Gold;
            p.EndColor = Palette.Cream.WithAlpha(0);
            p.StartSize = 0.16f;
            p.EndSize = 0.02f;
            p.Lifetime = 0.6f;
            p.MinSpeed = 0.8f;
            p.MaxSpeed = 2.2f;
            p.Gravity = new Vector3(0, -1f, 0);
            p.Rate = 40f;
            p.SortOrder = Palette.TextOrder - 1;
        });
        if (MergeManager.InstanceOrNull is { } merge)
        {
            merge.mergePoints = points;
            merge.MergeParticle = particle;
        }
    }

    private static void BuildPools(World world, Transform root, List<PoolSettings> pools)
    {
        var holder = world.CreateObject("PoolManager", root);
        holder.AddComponent<PoolManager>(p =>
        {
            foreach (var pool in pools)
            {
                var template = TemplateFor(pool.tag);
                if (template == null)
                {
                    world.Log.Warning($"pool tag {pool.tag} has no template in this game; the pool is left out");
                    continue;
                }
                p.Pools.Add(new PoolManager.Pool { Tag = pool.tag, ObjectTemplate = template, ObjectCount = pool.count });
            }
        });
    }

    private static Prefab? TemplateFor(string tag) => tag switch
    {
        GameTags.MoneyText3D => MoneyTextPrefab.Create(),
        _ => null,
    };

    private static void BuildBounds(World world, Transform root, LevelTemplate t)
    {
        var b = t.board;
        float hw = b.width * 0.5f, hh = b.height * 0.5f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Include(Vector3 local)
        {
            var w = root.TransformPoint(local);
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            {
                Include(new Vector3(b.center[0] + sx * hw, b.center[1] + sy * hh, 0));
                Include(new Vector3(t.catcher.position[0] + sx * t.catcher.size[0] * 0.5f, t.catcher.position[1] + sy * t.catcher.size[1] * 0.5f, 0));
            }
        var margin = new Vector2(LostBallMargin);
        world.CreateObject("BoardBounds", root).AddComponent<BoardBounds>(bb => bb.Area = new Bounds2D(min - margin, max + margin));
        world.CreateObject("SandWatch", root).AddComponent<SandWatch>();
        world.CreateObject("StuckBallWatch", root).AddComponent<StuckBallWatch>();
    }

    /// <summary>
    /// A new level starts with the template's items: a level never played (no saved item list and no board yet), or
    /// the one a win has just opened (the win leaves its ball and pin in the list and marks the items due). Their
    /// records are saved here, with the mark cleared, in one commit, and the start-up replay brings them onto the board
    /// like any saved item, so they persist and are never laid out twice. On the first start they come before the
    /// first-start gift, which is marked in the same commit (see <see cref="StoreKeys.FirstBoardLaidOut"/>).
    /// </summary>
    private static void LayOutItems(World world, Transform root, List<ItemSettings> items)
    {
        var save = SaveManager.InstanceOrNull;
        if (save != null)
        {
            bool due = world.Store.GetInt(StoreKeys.LevelItemsDue.Name, 0) == 1;
            // A board on disk whose item list is lost is still a board played before: it is rebuilt, not laid out.
            if (!due && (items.Count == 0 || save.Files.Disk.Exists(save.Files.IndexPath) || save.Files.HasBoard())) return;
            using var commit = save.BeginCommit();
            foreach (var item in items)
            {
                var record = new SaveableObject { ID = save.GetTimeStamp(), ItemType = (int)KindOf(item).Type };
                record.SetPosition(root.TransformPoint(LevelTemplate.V3(item.position)));
                save.SaveItem(record);
            }
            if (due) world.Store.DeleteKey(StoreKeys.LevelItemsDue.Name);
            // Laid out before the first-start gift, in a commit of their own: a start after a crash between the two
            // must still know the board on disk is no more than these, and give the gift.
            else if (world.Store.GetInt(StoreKeys.First.Name, 0) != 1) world.Store.SetInt(StoreKeys.FirstBoardLaidOut.Name, 1);
            commit.Complete();
            return;
        }
        if (items.Count == 0) return;
        // Without a save manager (a bare board) the items are simply made.
        var factory = ItemManager.InstanceOrNull;
        if (factory == null) return;
        for (int i = 0; i < items.Count; i++)
        {
            var at = root.TransformPoint(LevelTemplate.V3(items[i].position));
            var kind = KindOf(items[i]);
            factory.Create(kind, at).Initialize("layout" + (i + 1), kind.Type);
        }
    }

    /// <summary>The kind a template's item names; the reader lets no other name through, and a pin stands in for one
    /// a template built in code might leave out.</summary>
    private static ItemKind KindOf(ItemSettings item) => ItemKinds.Named(item.type) ?? ItemKinds.Pin;
}
