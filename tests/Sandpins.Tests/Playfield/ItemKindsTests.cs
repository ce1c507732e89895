using System.Text.RegularExpressions;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;
using Sandpins.Game.UI;
using Sandpins.Tests.Growth;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Playfield;

/// <summary>
/// Every placeable kind, walked from its one entry: its template builds an item of its kind, a saved record of it
/// comes back onto the board, and its purchase card shows its title, key and picture. And no other file names a kind
/// where the entry would do.
/// </summary>
public class ItemKindsTests
{
    public static TheoryData<string> Kinds => new(ItemKinds.All.Select(k => k.Name));

    private static ItemKind Kind(string name) => ItemKinds.Named(name)!;

    /// <summary>The numbers saved records hold: a save written by any earlier version keeps its meaning.</summary>
    [Theory]
    [InlineData("Pin", 1)]
    [InlineData("Booster", 2)]
    public void A_kind_keeps_its_saved_number_and_is_found_by_it_by_name_by_purchase_and_by_reward(string name, int saved)
    {
        var kind = Kind(name);
        Assert.Equal(saved, (int)kind.Type);
        Assert.Same(kind, ItemKinds.OfType(saved));
        Assert.Same(kind, ItemKinds.SoldAs(kind.Title));
        Assert.Same(kind, ItemKinds.RewardedBy(kind.Reward));
        Assert.Null(ItemKinds.OfType((int)ItemType.Null));
        Assert.Null(ItemKinds.SoldAs(UpgradeManager.NewBallName));
    }

    [Fact]
    public void No_two_kinds_share_a_number_a_name_a_purchase_a_key_a_reward_or_a_report_field()
    {
        var all = ItemKinds.All;
        Assert.Equal(all.Count, all.Select(k => k.Type).Distinct().Count());
        Assert.Equal(all.Count, all.Select(k => k.Name).Distinct().Count());
        Assert.Equal(all.Count, all.Select(k => k.Title).Distinct().Count());
        Assert.Equal(all.Count, all.Select(k => k.BuyAction).Distinct().Count());
        Assert.Equal(all.Count, all.Select(k => k.Reward).Distinct().Count());
        Assert.Equal(all.Count, all.Select(k => k.ReportField).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kinds_template_builds_a_movable_item_of_that_kind(string name)
    {
        var kind = Kind(name);
        var world = TestWorlds.Create();
        Assert.True(ItemPrefabs.Builds(kind));
        var made = world.Instantiate(ItemPrefabs.Build(kind), new System.Numerics.Vector3(0.5f, 1, 0));
        var item = made.GetComponent<Item>();
        Assert.NotNull(item);
        Assert.Equal(kind.Type, item.ItemType);
        Assert.NotNull(made.GetComponent<MoveableObject>());
        Assert.Equal(Game.Core.GameTags.Item, made.Tag);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_saved_record_of_a_kind_comes_back_and_its_card_shows_its_title_key_and_picture(string name)
    {
        var kind = Kind(name);
        using var folder = new TempFolder();
        // A pin of the board's own beside it, so no first-start pin takes the spawn spot.
        GrowthBoards.Write(folder.Path, 5000, [1], [GrowthBoards.PinRight]);
        var record = new SaveableObject { ID = "1218753450999", ItemType = (int)kind.Type };
        record.SetPosition(GrowthBoards.PinLeft);
        new SaveFiles(folder.Path).SaveItem(record);
        var world = GrowthBoards.Start(folder.Path);

        int OfKind() => world.FindObjectsOfType<Item>(includeInactive: true).Count(i => i.ItemType == kind.Type);
        var back = Assert.Single(world.FindObjectsOfType<Item>(includeInactive: true), i => i.Transform.Position.X < 0);
        Assert.Equal(kind.Type, back.ItemType);
        int before = OfKind();
        Assert.Equal(GrowthBoards.PinLeft.X, back.Transform.Position.X, 3);
        Assert.Equal(GrowthBoards.PinLeft.Y, back.Transform.Position.Y, 3);

        var feature = GrowthBoards.Feature(kind.Title);
        Assert.Equal(kind.MaxLevel, feature.MaxLevel);
        var card = UpgradeSystemUIManager.Instance.PanelOf(feature)!;
        Assert.NotNull(card);
        Assert.Equal(kind.Control, card.UpgradeButton!.Name);
        Assert.Equal(kind.Title, card.TitleText!.Text);
        Assert.Equal(Game.Keys.KeyTable.LabelOf(kind.BuyAction), card.HotkeyText!.Text);
        Assert.True(GrowthIcons.Paints(kind));
        Assert.Same(GrowthIcons.Of(kind), card.Icon!.Texture);
        Assert.True(world.Ui.Click(kind.Control)); // the spawn spot is free: the card sells one
        Assert.Equal(1, feature.CurrentLevel);
        Assert.Equal(before + 1, OfKind());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_saved_record_of_a_kind_is_checked_by_the_kinds_own_rule(string name)
    {
        var kind = Kind(name);
        var board = new Bounds2D(new System.Numerics.Vector2(-4, -6), new System.Numerics.Vector2(4, 6));
        SaveableObject At(float x, float y) { var r = new SaveableObject { ID = "1", ItemType = (int)kind.Type }; r.SetPosition(new(x, y, -0.5f)); return r; }

        Assert.Null(SavedRecordCheck.Problem(At(1, 2), board));
        Assert.Equal("no position", SavedRecordCheck.Problem(new SaveableObject { ID = "1", ItemType = (int)kind.Type }, board));
        Assert.EndsWith("is off the board", SavedRecordCheck.Problem(At(40, 2), board));
        Assert.EndsWith("is off the board", SavedRecordCheck.Problem(At(float.NaN, 2), board));
        Assert.Equal(kind.RecordProblem(At(40, 2), board), SavedRecordCheck.Problem(At(40, 2), board));
    }

    /// <summary>Files that name a kind by right: the table, the saved numbers, the kinds' own classes and looks, the
    /// declared settings the table points at, and what belongs to a ball or a sound rather than to a kind.</summary>
    private static readonly string[] Allowed =
    [
        "Playfield/ItemKinds.cs", "Playfield/ItemKind.cs", "Playfield/ItemType.cs", "Playfield/Prefabs/ItemPrefabs.cs",
        "Playfield/Pin.cs", "Playfield/Prefabs/PinPrefab.cs", "Playfield/Booster.cs", "Playfield/Prefabs/BoosterPrefab.cs",
        "Playfield/Prefabs/Palette.cs", "UI/GrowthIcons.cs",
        "Core/StoreKeys.cs", "Core/RemoteKeys.cs", "Core/RemoteManager.cs",
        // the key table, which declares every key with its action
        "Keys/KeyTable.cs", "Keys/KeyBinding.cs",
        // the trail a push leaves on a ball, the push's sound, and the world's events that carry the kinds' classes
        "Playfield/Ball.cs", "Playfield/Prefabs/BallPrefab.cs", "Audio/", "Core/GameEvents.cs",
    ];

    /// <summary>What names a kind where its entry would do: its record number, its name as text, its purchase, price,
    /// cap, picture, template or factory method, its reward; and the booster's name anywhere.</summary>
    private static Regex Lookup(ItemKind kind) => new(
        $@"\bItemType\.{kind.Name}\b|""{kind.Name}""|\bNew {kind.Name}\b|\bNew{kind.Name}\b|\b[Bb]ase{kind.Name}Price\b"
        + $@"|\bGrowthIcons\.{kind.Name}\b|\bCreate{kind.Name}\b|\b{kind.Name}Template\b|\bMax{kind.Name}s\b|\bSpawnRewarded{kind.Name}\b"
        + $@"|\bWatchAdsFor{kind.Name}\b" + (kind == ItemKinds.Booster ? @"|(?<!ItemKinds\.)\bBooster" : ""));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void No_file_outside_the_table_names_a_kind_where_the_table_would_do(string name)
    {
        var pattern = Lookup(Kind(name));
        var root = Path.Combine(SourceFolder(), "src", "Sandpins.Game");
        var leaks = (from file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
                     let relative = Path.GetRelativePath(root, file).Replace('\\', '/')
                     where !Allowed.Any(a => relative == a || (a.EndsWith('/') && relative.StartsWith(a, StringComparison.Ordinal)))
                     from line in File.ReadLines(file).Select((text, i) => (text, number: i + 1))
                     where pattern.IsMatch(line.text)
                     select $"{relative}:{line.number}: {line.text.Trim()}").ToList();
        Assert.True(leaks.Count == 0, string.Join("\n", leaks));
    }

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sandpins.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository above the test folder");
    }
}
