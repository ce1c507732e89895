using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.UI;

/// <summary>
/// Builds the growth controls on the game panel: one card per purchase feature (in the feature list's order), the
/// merge card after them, the layout that places them beside or under the board, and the drag hint. The cards are
/// handed to <see cref="UpgradeSystemUIManager"/>, <see cref="IncrementalManager"/> and <see cref="MergeManager"/>.
/// </summary>
public static class GrowthControlsBuilder
{
    /// <summary>Control names (scripts tap them): the ball's buy card, the merge card, and their ad controls; the
    /// placeable kinds' cards are named by <see cref="ItemKind.Control"/>.</summary>
    public const string NewBallControl = "NewBall", MergeControl = "Merge";
    /// <summary>
    /// Joined to a card's control name to name the ad button inside it: "NewBall" gives
    /// "NewBallAd".
    /// </summary>
    public const string AdSuffix = "Ad";

    private static readonly Color Cream = new(255, 246, 225);
    /// <summary>What a pin or booster card says while the last one bought still stands on the spawn spot.</summary>
    public const string WaitingText = "Move the new one off its spot";
    /// <summary>What an ad control says: the step for a video.</summary>
    public const string AdText = "FREE";

    /// <summary>Card colours by feature name: the ball's, a placeable kind's own, the merge card's.</summary>
    private static Color CardColor(string feature) =>
        feature == UpgradeManager.NewBallName ? new Color(232, 94, 88)
        : ItemKinds.SoldAs(feature) is { } kind ? kind.CardColor
        : new Color(118, 92, 214);

    /// <summary>The control name of a feature's card: its name without spaces ("New Ball" → "NewBall").</summary>
    public static string ControlName(string feature) => feature.Replace(" ", "", StringComparison.Ordinal);

    public static void Build(World world, UIManager ui)
    {
        var parent = ui.GamePanel!.Transform;
        var root = world.CreateObject("GrowthControls", parent);
        root.AddComponent<Panel>(p => { p.Stretch(); p.Color = Color.Clear; });
        var layout = root.AddComponent<GrowthLayout>();

        var cards = world.CreateObject("UpgradeSystemUIManager", root.Transform).AddComponent<UpgradeSystemUIManager>();
        var features = UpgradeManager.InstanceOrNull?.Features ?? [];
        var panels = new List<UpgradePanel>();
        var incremental = IncrementalManager.InstanceOrNull;
        foreach (var feature in features)
        {
            var parts = Card(world, root.Transform, ControlName(feature.Name), feature.Name, CardColor(feature.Name), withBar: true);
            var panel = parts.GameObject.AddComponent<UpgradePanel>(p =>
            {
                p.UpgradeButton = parts.Card;
                p.WatchAdsButton = parts.Ad;
                p.TitleText = parts.Title;
                p.LevelText = parts.Level;
                p.PriceText = parts.Price;
                p.Icon = parts.Icon;
                p.LevelBar = parts.Bar;
                p.HotkeyText = parts.KeyText;
                p.Placeholder = parts.Placeholder!.GameObject;
            });
            panels.Add(panel);
            layout.Cards.Add(parts);
            if (incremental == null) continue;
            if (feature.Name == UpgradeManager.NewBallName) incremental.NewBallButton = parts.Card!.GameObject;
            else if (ItemKinds.SoldAs(feature.Name) is { } kind) incremental.ItemButtons[kind.Type] = parts.Card!.GameObject;
        }
        cards.Panels = panels.ToArray();

        var merge = Card(world, root.Transform, MergeControl, "Merge", CardColor(""), withBar: false);
        merge.Icon!.Texture = GrowthIcons.Merge;
        merge.KeyText!.Text = Keys.KeyTable.LabelOf(Keys.KeyAction.Merge);
        layout.Cards.Add(merge);
        if (MergeManager.InstanceOrNull is { } merger)
        {
            merger.MergeBallsButton = merge.Card;
            merger.WatchAdsButton = merge.Ad;
            merger.MergePriceText = merge.Price;
            merger.MergeLevelText = merge.Level;
        }

        var hint = DragHintBuilder.Build(world, parent);
        if (incremental != null) incremental.SwipeHand = hint;
    }

    private static T Add<T>(World world, string name, Transform parent, Action<T> configure) where T : UiElement, new() =>
        world.CreateObject(name, parent).AddComponent(configure);

    /// <summary>One card in its slot: the card is the buy control; the placeholder stands in while it is hidden.</summary>
    private static CardParts Card(World world, Transform root, string control, string title, Color color, bool withBar)
    {
        // This size only holds until GrowthLayout.Place sets the slot's anchors, position and
        // size.
        var slot = Add<Panel>(world, control + "Slot", root, p => { p.Color = Color.Clear; p.Size = new Vector2(124, 100); });
        // Must share an object with the slot's Panel, which GrowthLayout.Place finds through this
        // component.
        var parts = slot.GameObject.AddComponent<CardParts>();
        // The disabled colour goes 72% of the way to slate, keeping some of the card's hue: (232,
        // 94, 88) becomes about (102, 67, 85).
        var dim = Color.Lerp(color, new Color(52, 56, 84), 0.72f);
        parts.Placeholder = Add<Panel>(world, control + "Waiting", slot.Transform, p =>
        {
            p.Stretch(); p.Color = new Color(30, 34, 58, 190); p.CornerRadius = 18; p.OutlineWidth = 2; p.OutlineColor = color.WithAlpha(0.55f);
        });
        parts.WaitingTitle = Add<UiLabel>(world, "Title", parts.Placeholder.Transform, l =>
        {
            l.Text = title; l.FontSize = 16; l.Color = Cream.WithAlpha(0.6f); l.Wrap = false;
        });
        parts.WaitingText = Add<UiLabel>(world, "Text", parts.Placeholder.Transform, l =>
        {
            l.Text = WaitingText; l.Color = Cream.WithAlpha(0.85f); l.Bold = false;
        });
        parts.Placeholder.GameObject.SetActive(false);

        var card = Add<UiButton>(world, control, slot.Transform, b =>
        {
            b.Stretch(); b.Name = control; b.Text = ""; b.Color = color; b.BottomColor = Color.Lerp(color, Color.Black, 0.3f);
            b.DisabledColor = dim; b.CornerRadius = 18;
        });
        parts.Card = card;
        // Everything below hangs from the card, so it disappears along with it when the
        // placeholder takes over.
        var t = card.Transform;
        parts.Badge = Add<Panel>(world, "Key", t, p => { p.Color = new Color(0, 0, 0, 80); p.CornerRadius = 7; p.OutlineWidth = 1; p.OutlineColor = new Color(255, 255, 255, 90); });
        parts.KeyText = Add<UiLabel>(world, "KeyText", parts.Badge.Transform, l => { l.Stretch(); l.FontSize = 15; l.Color = Color.White; l.ShadowColor = null; });
        parts.Icon = Add<UiImage>(world, "Icon", t, i => i.Color = Color.White);
        parts.Title = Add<UiLabel>(world, "Title", t, l => { l.Text = title; l.FontSize = 17; l.Color = Cream; l.Wrap = false; });
        parts.Level = Add<UiLabel>(world, "Level", t, l => { l.FontSize = 14; l.Color = Cream.WithAlpha(0.85f); l.Bold = false; l.Wrap = false; });
        if (withBar)
        {
            parts.BarBack = Add<Panel>(world, "LevelBarBack", t, p => { p.Color = new Color(0, 0, 0, 90); p.CornerRadius = 4.5f; });
            // The 1.5 inset leaves a rim of the back showing, and the radius shrinks with it: 4.5
            // - 1.5 = 3.
            parts.Bar = Add<UiImage>(world, "LevelBar", parts.BarBack.Transform, i => { i.Stretch(1.5f); i.Color = new Color(255, 236, 160); i.CornerRadius = 3; i.FillAmount = 0; });
        }
        parts.Price = Add<UiLabel>(world, "Price", t, l => { l.FontSize = 23; l.Color = Color.White; l.Wrap = false; l.ShadowColor = new Color(0, 0, 0, 110); });
        parts.Ad = Add<UiButton>(world, control + AdSuffix, t, b =>
        {
            b.Name = control + AdSuffix; b.Text = ""; b.Color = new Color(70, 188, 98); b.CornerRadius = 10;
        });
        // The video sign on the left, the word beside it.
        Add<UiImage>(world, "Play", parts.Ad.Transform, i =>
        {
            // Starts 6 from the left edge and is 11 wide, so it ends at 17, just before the word
            // at 18.
            i.Anchor(new Vector2(0, 0.5f), new Vector2(6, -1), new Vector2(11, 11), new Vector2(0, 0.5f)); i.Texture = GrowthIcons.Play; i.Color = Color.White;
        });
        Add<UiLabel>(world, "Free", parts.Ad.Transform, l =>
        {
            // With stretched anchors the size is added to the parent's: a control 80 wide gives a
            // label 80 - 21 = 59 wide, from 18 to 77, which leaves 3 free on the right.
            l.AnchorMin = new Vector2(0, 0); l.AnchorMax = new Vector2(1, 1); l.Pivot = new Vector2(0, 0.5f);
            l.Position = new Vector2(18, -1); l.Size = new Vector2(-21, 0);
            l.Text = AdText; l.FontSize = 15; l.Color = Color.White; l.Wrap = false; l.ShadowColor = new Color(0, 0, 0, 70);
        });
        parts.Ad.GameObject.SetActive(false);
        // Comes last, when all the parts exist, since the badge, icon, texts and ad control were
        // given no place above. Tall is also GrowthLayout's starting shape; its Place applies the
        // chosen one later.
        CardLayout.Apply(parts, CardShape.Tall);
        return parts;
    }
}
