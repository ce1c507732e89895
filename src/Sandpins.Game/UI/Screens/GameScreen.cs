using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// One screen of the pause menu or one of the game's cards: a modal overlay with a card on it, built the first time it
/// is needed and shown by the <see cref="ScreenManager"/>. Esc closes it as its Back would.
/// </summary>
public abstract class GameScreen : Behaviour, ICloseOnEscape
{
    protected ScreenManager Screens { get; private set; } = null!;
    protected ScreenLayout Layout { get; private set; } = null!;
    protected Transform CardTransform => Layout.Card!.Transform;

    /// <summary>Game time stops while this screen is open (the pause menu and what it leads to).</summary>
    public virtual bool PausesGame => true;

    /// <summary>Builds the overlay, the card and its layout, then the screen's own content.</summary>
    internal static T Create<T>(World world, ScreenManager screens, string name, int order) where T : GameScreen, new()
    {
        var overlay = ScreenKit.Overlay(world, name, order);
        var screen = overlay.GameObject.AddComponent<T>();
        var card = ScreenKit.Card(world, overlay.Transform);
        screen.Screens = screens;
        screen.Layout = overlay.GameObject.AddComponent<ScreenLayout>(l => { l.Card = card; l.Overlay = overlay; });
        screen.Build();
        // Hidden before it turns modal, so being built never takes the pointer from anyone.
        overlay.GameObject.SetActive(false);
        overlay.Modal = true;
        return screen;
    }

    protected abstract void Build();

    /// <summary>Brings the content up to date as the screen opens.</summary>
    public virtual void Opened() { }

    public virtual void CloseOnEscape() => Screens.Back();

    // ---- pieces every screen uses ----

    protected UiLabel SetTitle(string text) => Layout.Title = ScreenKit.Title(World, CardTransform, text);

    protected UiLabel SetSubtitle(string text, float height = 30)
    {
        Layout.SubtitleHeight = height;
        return Layout.Subtitle = ScreenKit.Subtitle(World, CardTransform, text);
    }

    protected Panel AddRow(string name, float height = 50)
    {
        var row = ScreenKit.Row(World, CardTransform, name);
        Layout.AddRow(row, height);
        return row;
    }

    /// <summary>A footer of buttons side by side, each of the same width.</summary>
    protected Panel SetFooter(params (string name, string text, Color color, Action onClick)[] buttons)
    {
        var footer = ScreenKit.Row(World, CardTransform, "Footer");
        Layout.Footer = footer;
        float share = 1f / buttons.Length;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, text, color, onClick) = buttons[i];
            var b = ScreenKit.Add<UiButton>(World, name, footer.Transform, b =>
            {
                b.AnchorMin = new Vector2(i * share, 0); b.AnchorMax = new Vector2((i + 1) * share, 1); b.Pivot = new Vector2(0.5f, 0.5f);
                b.Size = new Vector2(buttons.Length > 1 ? -12 : 0, -6);
                b.Text = text; b.FontSize = 26; b.Color = color; b.CornerRadius = 22;
            });
            b.OnClick += onClick;
        }
        return footer;
    }

    /// <summary>The usual footer: one Back button that returns to the screen below.</summary>
    protected Panel BackFooter(string name) => SetFooter((name, "Back", ScreenKit.Secondary, () => Screens.Back()));
}
