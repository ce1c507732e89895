using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.UI;

/// <summary>
/// Lays out the game screen in reference pixels (540 × 960, portrait) and hands its widgets to the
/// <see cref="UIManager"/>: the HUD (coins, level caption, progress bar, income per second, doubled-income
/// box, sand reset), the start menu with its play control, the win panel with its next-level control, and the
/// lose panel.
/// </summary>
public static class HudBuilder
{
    public const string PlayControl = "Play";
    public const string NextLevelControl = "Next";
    /// <summary>
    /// GrowthLayout finds the button by this name to measure the room beside it; when no control
    /// has the name, it never considers the grid of short cards.
    /// </summary>
    public const string ResetSandControl = "ResetSand";

    private static readonly Color Gold = new(255, 196, 61);
    /// <summary>
    /// Alpha 225 of 255, about 88%, so the board shows faintly through the pills.
    /// </summary>
    private static readonly Color Ink = new(30, 34, 58, 225);
    private static readonly Color Cream = new(255, 246, 225);

    /// <summary>
    /// Fills in UIManager's panel and widget fields; code that reads them, such as
    /// GrowthControlsBuilder.Build, has to come after this call.
    /// </summary>
    public static void Build(World world, UIManager ui)
    {
        // Parent of all the panels. Its pivot is at the top, so the height taken off for the
        // banner comes entirely from the bottom edge; a centred pivot would take half of it from
        // the top.
        var root = world.CreateObject("Canvas");
        // The canvas ends above the banner's strip at the bottom edge.
        root.AddComponent<Panel>(p => { p.Stretch(); p.Pivot = new Vector2(0.5f, 0); p.Size = new Vector2(0, -BannerStrip.Height); p.Color = Color.Clear; p.SortOrder = 10; });

        ui.GamePanel = BuildGamePanel(world, root.Transform, ui);
        ui.MenuPanel = BuildMenu(world, root.Transform);
        ui.WinPanel = BuildWin(world, root.Transform);
        ui.LosePanel = BuildLose(world, root.Transform, ui);
        ui.SaveWarning = BuildSaveWarning(world, root.Transform);
        // The panels are created active, so the three that must not show at the start are switched
        // off here. The save warning has already switched itself off.
        ui.GamePanel.SetActive(false);
        ui.WinPanel.SetActive(false);
        ui.LosePanel.SetActive(false);
        ui.MenuPanel.SetActive(true);
    }

    /// <summary>A small notice under the level bar, above every panel: the game's progress is not being saved.</summary>
    private static GameObject BuildSaveWarning(World world, Transform root)
    {
        var pill = Add<Panel>(world, "SaveWarning", root, p =>
        {
            p.Anchor(new Vector2(0.5f, 0), SaveWarningPosition, SaveWarningSize, new Vector2(0.5f, 0));
            p.Color = new Color(150, 36, 36, 225); p.CornerRadius = 12; p.OutlineWidth = 2; p.OutlineColor = new Color(255, 200, 190, 120);
            p.SortOrder = 90;
        });
        Add<UiLabel>(world, "SaveWarningText", pill.Transform, l => { l.Stretch(4); l.Text = SaveWarningText; l.FontSize = 19; l.Color = Color.White; });
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    public const string SaveWarningText = "Cannot save";
    /// <summary>Reference pixels: the notice under the level bar (narrow enough to keep clear of the doubled-income box
    /// and the side offers in the narrowest window).</summary>
    public static readonly Vector2 SaveWarningPosition = new(0, 124), SaveWarningSize = new(130, 32);

    /// <summary>
    /// Gives each widget an object of its own and returns the component, through which callers
    /// reach its Transform for children and its GameObject for switching it on or off.
    /// </summary>
    private static T Add<T>(World world, string name, Transform parent, Action<T> configure) where T : UiElement, new() =>
        world.CreateObject(name, parent).AddComponent(configure);

    private static GameObject BuildGamePanel(World world, Transform root, UIManager ui)
    {
        var panel = Add<Panel>(world, "GamePanel", root, p => { p.Stretch(); p.Color = Color.Clear; });
        var t = panel.Transform;

        // Top bar: coins on the left, the level caption in the middle.
        var coinPill = Add<Panel>(world, "CoinPill", t, p =>
        {
            p.Anchor(new Vector2(0, 0), new Vector2(16, 16), new Vector2(170, 52));
            p.Color = Ink; p.CornerRadius = 26; p.OutlineWidth = 2; p.OutlineColor = new Color(255, 255, 255, 40);
        });
        var coinIcon = Add<UiImage>(world, "CoinImage", coinPill.Transform, i =>
        {
            i.Anchor(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(38, 38), new Vector2(0, 0.5f));
            i.Color = Gold; i.CornerRadius = 19;
        });
        Add<UiLabel>(world, "CoinSign", coinIcon.Transform, l => { l.Stretch(); l.Text = "$"; l.FontSize = 26; l.Color = new Color(140, 90, 10); l.ShadowColor = null; });
        ui.CoinImage = coinIcon.GameObject;
        ui.CoinText = Add<UiLabel>(world, "CoinText", coinPill.Transform, l =>
        {
            l.Anchor(new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(108, 44), new Vector2(0, 0.5f));
            l.Text = "0"; l.FontSize = 30; l.Alignment = TextAlignment.Left; l.Color = Cream;
        });
        ui.GemText = Add<UiLabel>(world, "GemText", coinPill.Transform, l => { l.Anchor(new Vector2(1, 1), Vector2.Zero, Vector2.Zero); l.Text = "0"; });
        ui.GemText.GameObject.SetActive(false);

        // Between the two pills, as far from each as the wider one reaches in from its edge (186 of the coins).
        var levelCaption = Add<UiLabel>(world, "LevelText", t, l =>
        {
            l.AnchorMin = new Vector2(0, 0); l.AnchorMax = new Vector2(1, 0); l.Pivot = new Vector2(0.5f, 0);
            l.Position = new Vector2(0, 20); l.Size = new Vector2(-2 * 194, 44);
            l.Text = "Level 1"; l.FontSize = 32; l.Color = Cream;
        });
        world.CreateObject("LevelCaption", levelCaption.Transform).AddComponent<TextManager>(m => m.levelText = levelCaption);
        ui.LevelText = levelCaption;

        // The level's progress towards its price.
        var barBack = Add<Panel>(world, "LevelBarBack", t, p =>
        {
            p.Anchor(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(400, 34), new Vector2(0.5f, 0));
            p.Color = Ink; p.CornerRadius = 17; p.OutlineWidth = 2; p.OutlineColor = new Color(255, 255, 255, 50);
        });
        ui.LevelBar = Add<UiImage>(world, "LevelBar", barBack.Transform, i =>
        {
            i.Stretch(4); i.Color = new Color(120, 214, 90); i.CornerRadius = 13; i.FillAmount = 0;
        });
        ui.RemainingMoneyText = Add<UiLabel>(world, "RemainingMoneyText", barBack.Transform, l =>
        {
            l.Stretch(); l.Text = "$0/$0"; l.FontSize = 22; l.Color = Color.White;
        });

        // Income per second in the top bar's right corner.
        var incomePill = Add<Panel>(world, "IncomePill", t, p =>
        {
            p.Anchor(new Vector2(1, 0), new Vector2(-16, 16), new Vector2(150, 52), new Vector2(1, 0));
            p.Color = Ink; p.CornerRadius = 26; p.OutlineWidth = 2; p.OutlineColor = new Color(255, 255, 255, 40);
        });
        ui.EarningSecText = Add<UiLabel>(world, "EarningSecText", incomePill.Transform, l =>
        {
            l.Stretch(10); l.Text = "$0/sec"; l.FontSize = 26; l.Color = Gold;
        });

        // The doubled-income count-down, shown while a multiplier runs.
        var x2 = Add<Panel>(world, "x2RemainingPanel", t, p =>
        {
            p.Anchor(new Vector2(0, 0), new Vector2(16, 122), new Vector2(150, 40));
            p.Color = new Color(214, 64, 120, 235); p.CornerRadius = 14;
        });
        ui.x2Title = Add<UiLabel>(world, "x2Title", x2.Transform, l =>
        {
            l.Anchor(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(50, 34), new Vector2(0, 0.5f));
            l.Text = "x2"; l.FontSize = 26; l.Alignment = TextAlignment.Left;
        });
        ui.x2EarningTime = Add<UiLabel>(world, "x2EarningTime", x2.Transform, l =>
        {
            l.Anchor(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(84, 34), new Vector2(1, 0.5f));
            l.Text = "00:00"; l.FontSize = 26; l.Alignment = TextAlignment.Right;
        });
        ui.x2RemainingPanel = x2.GameObject;
        x2.GameObject.SetActive(false);

        Add<UiButton>(world, ResetSandControl, t, b =>
        {
            b.Anchor(new Vector2(0, 1), new Vector2(16, -16), new Vector2(132, 52), new Vector2(0, 1));
            b.Text = "Reset sand"; b.FontSize = 22; b.Color = new Color(92, 110, 178); b.CornerRadius = 20;
            b.OnClick += () => Screens.SandReset.AskResetSand(world);
        });
        return panel.GameObject;
    }

    /// <summary>A dimmed full-screen layer for the menu, win and lose panels. It is modal: while it is up, presses
    /// and hovers reach only its own controls, never the HUD or the board beneath it.</summary>
    private static Panel Overlay(World world, string name, Transform root, int order) =>
        Add<Panel>(world, name, root, p =>
        {
            // The tint deepens from about 59% opaque at the top to 82% at the bottom, and the
            // square corners leave no uncovered gaps at the screen's corners. Where overlays
            // coincide, the higher order lies on top.
            p.Stretch(); p.Color = new Color(16, 20, 40, 150); p.BottomColor = new Color(16, 20, 40, 210); p.CornerRadius = 0; p.SortOrder = order;
            p.Modal = true;
        });

    /// <summary>
    /// Always 420 wide, which leaves 60 on each side of a 540-wide canvas; only the height is the
    /// caller's choice.
    /// </summary>
    private static Panel Card(World world, Transform parent, float height) =>
        Add<Panel>(world, "Card", parent, p =>
        {
            p.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, height));
            p.Color = new Color(50, 62, 120, 245); p.BottomColor = new Color(34, 42, 86, 245);
            p.CornerRadius = 28; p.OutlineWidth = 3; p.OutlineColor = new Color(255, 214, 120, 160);
            p.ShadowOffset = new Vector2(0, 8);
        });

    /// <summary>What a dialog card says: a title, a line under it, its one control, and a quiet hint over it.</summary>
    private readonly record struct DialogText(string Title, float TitleSize, string Subtitle, string ButtonName, string ButtonText, Color ButtonColor, string Hint = "");

    /// <summary>The start menu's hint: its only control plays, so it says where the rest (and Quit) is.</summary>
    public const string MenuHint = "Esc: menu, settings, quit";

    private static GameObject BuildMenu(World world, Transform root)
    {
        var text = new DialogText("Sandpins", 64, "Dig channels in the sand.\nEvery pin a ball passes pays.", PlayControl, "Play", new Color(255, 164, 40), MenuHint);
        return Dialog(world, root, "MenuPanel", 20, text, () => UIManager.Instance?.Play());
    }

    private static GameObject BuildWin(World world, Transform root)
    {
        var text = new DialogText("<bounce>Level complete!</bounce>", 46, "A fresh board and a stronger ball await.", NextLevelControl, "Next level", new Color(96, 200, 90));
        // Looked up at the press as well, so SceneManagement need not exist yet while this is
        // built.
        return Dialog(world, root, "WinPanel", 30, text, () => SceneManagement.Instance?.LoadNextScene());
    }

    private static GameObject Dialog(World world, Transform root, string name, int order, DialogText text, Action onClick)
    {
        var overlay = Overlay(world, name, root, order);
        var card = Card(world, overlay.Transform, 340);
        Add<UiLabel>(world, "Title", card.Transform, l =>
        {
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(380, 80), new Vector2(0.5f, 0));
            l.Text = text.Title; l.FontSize = text.TitleSize; l.Color = Gold;
        });
        Add<UiLabel>(world, "Subtitle", card.Transform, l =>
        {
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 122), new Vector2(380, 70), new Vector2(0.5f, 0));
            l.Text = text.Subtitle; l.FontSize = 23; l.Color = Cream; l.Bold = false;
        });
        if (text.Hint.Length > 0)
            Add<UiLabel>(world, "Hint", card.Transform, l =>
            {
                l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 188), new Vector2(380, 26), new Vector2(0.5f, 0));
                l.Text = text.Hint; l.FontSize = 17; l.Color = new Color(Cream.R, Cream.G, Cream.B, 150); l.Bold = false;
            });
        var button = Add<UiButton>(world, text.ButtonName, card.Transform, b =>
        {
            b.Anchor(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(250, 82), new Vector2(0.5f, 1));
            b.Text = text.ButtonText; b.FontSize = 40; b.Color = text.ButtonColor; b.CornerRadius = 31;
        });
        button.OnClick += onClick;
        return overlay.GameObject;
    }

    /// <summary>
    /// Does not go through Dialog because it has a single text and no button. With nothing to press
    /// on a modal layer, it has to be taken down from code.
    /// </summary>
    private static GameObject BuildLose(World world, Transform root, UIManager ui)
    {
        var lose = Overlay(world, "LosePanel", root, 40);
        var card = Card(world, lose.Transform, 220);
        Add<UiLabel>(world, "Title", card.Transform, l =>
        {
            l.Stretch(20); l.Text = "Out of balls"; l.FontSize = 44; l.Color = new Color(255, 120, 110);
        });
        // Placed on the overlay's own object, the same one that is returned and switched on and
        // off as LosePanel.
        ui.LoseAnimator = lose.GameObject.AddComponent<PanelAnimator>();
        return lose.GameObject;
    }
}
