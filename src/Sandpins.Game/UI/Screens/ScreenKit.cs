using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI.Screens;

/// <summary>The look of the pause menu's screens and the game's questions: the HUD's colours, rounded cards and
/// raised buttons, and the small builders every screen is made of.</summary>
public static class ScreenKit
{
    public static readonly Color Gold = new(255, 196, 61);
    public static readonly Color Cream = new(255, 246, 225);
    public static readonly Color Soft = new(206, 212, 240);
    public static readonly Color Ink = new(30, 34, 58, 225);
    public static readonly Color Primary = new(255, 164, 40);
    public static readonly Color Secondary = new(92, 110, 178);
    public static readonly Color Good = new(96, 200, 90);
    public static readonly Color Danger = new(214, 84, 84);
    public static readonly Color Off = new(106, 112, 140);
    public static readonly Color Problem = new(255, 140, 130);

    /// <summary>Draw order of the screens: above the HUD and its panels (10) and the cannot-save notice (90 within it);
    /// questions above screens, notices above all.</summary>
    public const int ScreenOrder = 60, QuestionOrder = 70, NoticeOrder = 95;

    public static T Add<T>(World world, string name, Transform? parent, Action<T> configure) where T : UiElement, new() =>
        world.CreateObject(name, parent).AddComponent(configure);

    /// <summary>A dimmed layer over the whole window, made modal by whoever shows it (while a modal layer is up nothing
    /// beneath gets a press or a hotkey).</summary>
    public static Panel Overlay(World world, string name, int order) =>
        Add<Panel>(world, name, null, p =>
        {
            p.Stretch(); p.Color = new Color(16, 20, 40, 120); p.BottomColor = new Color(16, 20, 40, 185); p.CornerRadius = 0;
            p.SortOrder = order;
        });

    /// <summary>The centred card a screen sits on; <see cref="ScreenLayout"/> sizes it.</summary>
    public static Panel Card(World world, Transform parent) =>
        Add<Panel>(world, "Card", parent, p =>
        {
            p.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 400));
            p.Color = new Color(50, 62, 120, 248); p.BottomColor = new Color(34, 42, 86, 248);
            p.CornerRadius = 28; p.OutlineWidth = 3; p.OutlineColor = new Color(255, 214, 120, 160);
            p.ShadowOffset = new Vector2(0, 8);
        });

    public static UiLabel Title(World world, Transform card, string text) =>
        Add<UiLabel>(world, "Title", card, l => { l.Text = text; l.FontSize = 42; l.Color = Gold; l.Wrap = false; });

    public static UiLabel Subtitle(World world, Transform card, string text) =>
        Add<UiLabel>(world, "Subtitle", card, l => { l.Text = text; l.FontSize = 20; l.Color = Soft; l.Bold = false; });

    /// <summary>A row of a screen: an empty strip the layout places; its pieces are anchored inside it.</summary>
    public static Panel Row(World world, Transform card, string name) =>
        Add<Panel>(world, name, card, p => p.Color = Color.Clear);

    /// <summary>The row's caption, on its left.</summary>
    public static UiLabel RowLabel(World world, Transform row, string text, float share = 0.58f) =>
        Add<UiLabel>(world, "Label", row, l =>
        {
            l.AnchorMin = new Vector2(0, 0); l.AnchorMax = new Vector2(share, 1); l.Pivot = new Vector2(0, 0.5f);
            l.Position = new Vector2(4, 0); l.Size = new Vector2(-8, 0);
            l.Text = text; l.FontSize = 22; l.Color = Cream; l.Bold = false; l.Alignment = TextAlignment.Left; l.Wrap = false;
        });

    /// <summary>A value on the row's right.</summary>
    public static UiLabel RowValue(World world, Transform row, string name, float share = 0.42f) =>
        Add<UiLabel>(world, name, row, l =>
        {
            l.AnchorMin = new Vector2(1 - share, 0); l.AnchorMax = new Vector2(1, 1); l.Pivot = new Vector2(1, 0.5f);
            l.Position = new Vector2(-4, 0); l.Size = new Vector2(-8, 0);
            l.FontSize = 24; l.Color = Gold; l.Alignment = TextAlignment.Right; l.Wrap = false;
        });

    /// <summary>A raised button of the given size anchored at a point of its parent.</summary>
    public static UiButton Button(World world, Transform parent, string name, string text, Color color, Vector2 anchor, Vector2 size,
        Action onClick, float fontSize = 24)
    {
        var b = Add<UiButton>(world, name, parent, b =>
        {
            b.Anchor(anchor, Vector2.Zero, size);
            b.Text = text; b.FontSize = fontSize; b.Color = color; b.CornerRadius = Math.Min(20, size.Y * 0.42f);
        });
        b.OnClick += onClick;
        return b;
    }

    /// <summary>A button that fills its row.</summary>
    public static UiButton RowButton(World world, Transform row, string name, string text, Color color, Action onClick)
    {
        var b = Add<UiButton>(world, name, row, b =>
        {
            b.Stretch(); b.Size = new Vector2(0, -4);
            b.Text = text; b.FontSize = 26; b.Color = color; b.CornerRadius = 20;
        });
        b.OnClick += onClick;
        return b;
    }
}
