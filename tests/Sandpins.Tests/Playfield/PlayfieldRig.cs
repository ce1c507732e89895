using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Levels;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Playfield;

/// <summary>
/// A bare board for one behaviour at a time: the real managers and the real level builders on an empty copy of
/// the open-channel board (no walls, no items, no gates), so only what a test adds is in the way.
/// </summary>
public sealed class PlayfieldRig
{
    private PlayfieldRig(World world) => World = world;

    public World World { get; }
    public GameManager Game => GameManager.Instance;
    public LevelLoop Loop => LevelLoop.Instance;
    public ItemManager Items => ItemManager.Instance;
    public DataManager Data => DataManager.Instance;
    public Transform Spawn => Loop.SpawnPoint!;

    public static PlayfieldRig Create(bool playing = true, bool gravity = true, Action<LevelTemplate>? edit = null)
    {
        var world = TestWorlds.Create(seed: 3);
        world.Store.SetInt(GameManager.FirstKey, 1); // no first-start gift: the tests count every coin
        world.CreateObject("RemoteManager").AddComponent<RemoteManager>();
        world.CreateObject("GameManager").AddComponent<GameManager>();
        world.CreateObject("DataManager").AddComponent<DataManager>();
        PlayfieldScene.AddManagers(world);
        Assert.True(world.Resources.TryLoadText("LevelData/Level101", out var json));
        Assert.True(LevelTemplateReader.TryParse(json, "Level101.json", out var template, out var error), error);
        template.walls.Clear();
        template.items.Clear();
        template.gates.Clear();
        edit?.Invoke(template);
        LevelPlacer.Place(world, template, 101);
        if (!gravity) world.Physics.Gravity = Vector2.Zero;
        var rig = new PlayfieldRig(world);
        world.Frames(5); // starts everything and builds the money-text pool
        if (playing) rig.Game.Play();
        return rig;
    }

    public Ball Ball(Vector3 at, int level = 1, Vector2? velocity = null)
    {
        var ball = Items.CreateBall(at, false, level);
        ball.Initialize("b" + World.Objects.Count);
        if (velocity is { } v) ball.Body!.Velocity = v;
        return ball;
    }

    public Pin Pin(Vector3 at)
    {
        var pin = (Pin)Items.Create(ItemKinds.Pin, at);
        pin.Initialize("p" + World.Objects.Count, ItemType.Pin);
        return pin;
    }

    public Booster Booster(Vector3 at)
    {
        var booster = (Booster)Items.Create(ItemKinds.Booster, at);
        booster.Initialize("s" + World.Objects.Count, ItemType.Booster);
        return booster;
    }

    public void Frames(int n) => World.Frames(n);

    public void Seconds(float s) => World.Frames((int)MathF.Round(s * 60f));

    /// <summary>The money texts on show, newest last.</summary>
    public List<string> ShownMoneyTexts() =>
        PoolManager.Instance!.PoolDictionary[GameTags.MoneyText3D]
            .Where(c => c.ActiveSelf)
            .Select(c => c.GetComponentInChildren<TextMesh>()!.Text)
            .ToList();
}
