using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>The shapes a growth card takes: tall (a strip under the board), wide (a column beside it), or a short
/// wide one (two rows of two beside the sand reset control, under the board).</summary>
public enum CardShape { Tall, Wide, Short }

/// <summary>The widgets of one growth card (a purchase or the merge), kept on its slot for re-laying out.</summary>
public sealed class CardParts : Behaviour
{
    public UiButton? Card;
    public Panel? Badge;
    public UiLabel? KeyText;
    public UiImage? Icon;
    public UiLabel? Title;
    public UiLabel? Level;
    public Panel? BarBack;
    public UiImage? Bar;
    public UiLabel? Price;
    public UiButton? Ad;
    public Panel? Placeholder;
    public UiLabel? WaitingTitle;
    public UiLabel? WaitingText;
    public CardShape Shape = CardShape.Tall;
    public bool AdShown;
    /// <summary>The price line says something longer than a price ("After tutorial"): on a short card it takes the
    /// whole second row, as it does beside the ad control.</summary>
    public bool PriceIsMessage;

    /// <summary>Characters beyond which the price line is taken for a message.</summary>
    public const int LongestPrice = 8;

    // Whoever shows or hides the ad control (a purchase card, the merge) or words the price line, the line makes room.
    public override void OnFrame()
    {
        bool shown = Ad != null && Ad.GameObject.ActiveSelf;
        bool message = Price != null && Price.Text.Length > LongestPrice;
        if (shown == AdShown && message == PriceIsMessage) return;
        PriceIsMessage = message;
        CardLayout.PlacePrice(this, shown, force: true);
    }
}

/// <summary>
/// Where each part of a card sits, in reference pixels relative to the card. Tall cards stack the title, the picture
/// with the level, and the price; wide cards put the picture on the left and the texts beside it; short cards keep
/// two lines beside the picture (title and key, price and level) and leave the bar out. Anchors stretch with the
/// card, so any card size the layout picks keeps them in place.
/// </summary>
public static class CardLayout
{
    public static void Apply(CardParts parts, CardShape shape)
    {
        parts.Shape = shape;
        switch (shape)
        {
            case CardShape.Tall: Tall(parts); break;
            case CardShape.Wide: Wide(parts); break;
            default: Short(parts); break;
        }
        Price(parts, parts.AdShown);
        Waiting(parts, shape);
    }

    /// <summary>The stand-in for a hidden card: its title, and what to do, in the card's own shape.</summary>
    private static void Waiting(CardParts p, CardShape shape)
    {
        if (p.WaitingTitle == null || p.WaitingText == null) return;
        switch (shape)
        {
            case CardShape.Tall:
                StretchTop(p.WaitingTitle, left: 6, right: 6, y: 8, height: 24);
                StretchBottom(p.WaitingText, left: 6, right: 6, y: -8, height: 52);
                p.WaitingTitle.Alignment = p.WaitingText.Alignment = TextAlignment.Center;
                p.WaitingText.FontSize = 15;
                break;
            case CardShape.Wide:
                StretchTop(p.WaitingTitle, left: 16, right: 16, y: 8, height: 26);
                StretchBottom(p.WaitingText, left: 16, right: 16, y: -8, height: 46);
                p.WaitingTitle.Alignment = p.WaitingText.Alignment = TextAlignment.Left;
                p.WaitingText.FontSize = 16;
                break;
            default:
                StretchTop(p.WaitingTitle, left: 10, right: 10, y: 3, height: 20);
                StretchBottom(p.WaitingText, left: 10, right: 8, y: -4, height: 20);
                p.WaitingTitle.Alignment = p.WaitingText.Alignment = TextAlignment.Left;
                p.WaitingText.FontSize = 13;
                break;
        }
        p.WaitingText.Wrap = shape != CardShape.Short;
    }

    /// <summary>The price line shares its row with the ad control while that is shown.</summary>
    public static void PlacePrice(Behaviour card, bool adShown, bool force = false)
    {
        var parts = card.GetComponent<CardParts>();
        if (parts == null || (parts.AdShown == adShown && !force)) return;
        Price(parts, adShown);
    }

    private static void Tall(CardParts p)
    {
        p.Badge?.Anchor(new Vector2(0, 0), new Vector2(6, 6), new Vector2(22, 22));
        if (p.Title != null)
        {
            StretchTop(p.Title, left: 32, right: 6, y: 5, height: 22);
            p.Title.Alignment = TextAlignment.Center;
            p.Title.FontSize = 17;
        }
        p.Icon?.Anchor(new Vector2(0, 0), new Vector2(8, 30), new Vector2(34, 34)); // clear of the price row under it
        if (p.Level != null)
        {
            // With a bar: the level above it; without (the merge): what it makes, on up to two lines.
            if (p.BarBack != null) StretchTop(p.Level, left: 52, right: 6, y: 31, height: 17);
            else StretchTop(p.Level, left: 50, right: 4, y: 29, height: 34);
            p.Level.Wrap = p.BarBack == null;
            p.Level.Alignment = TextAlignment.Center;
            p.Level.GameObject.SetActive(true);
        }
        if (p.BarBack != null)
        {
            StretchTop(p.BarBack, left: 54, right: 8, y: 52, height: 9);
            p.BarBack.GameObject.SetActive(true);
        }
    }

    private static void Wide(CardParts p)
    {
        p.Icon?.Anchor(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(54, 54), new Vector2(0, 0.5f));
        if (p.Title != null)
        {
            StretchTop(p.Title, left: 74, right: 40, y: 8, height: 26);
            p.Title.Alignment = TextAlignment.Left;
            p.Title.FontSize = 17;
        }
        p.Badge?.Anchor(new Vector2(1, 0), new Vector2(-8, 9), new Vector2(24, 24), new Vector2(1, 0));
        if (p.Level != null)
        {
            if (p.BarBack != null) p.Level.Anchor(new Vector2(1, 1), new Vector2(-8, -6), new Vector2(54, 17), new Vector2(1, 1));
            else StretchBottom(p.Level, left: 74, right: 10, y: -6, height: 20);
            p.Level.Wrap = false;
            p.Level.Alignment = p.BarBack != null ? TextAlignment.Right : TextAlignment.Left;
            p.Level.GameObject.SetActive(true);
        }
        if (p.BarBack != null)
        {
            StretchBottom(p.BarBack, left: 76, right: 68, y: -10, height: 9);
            p.BarBack.GameObject.SetActive(true);
        }
    }

    private static void Short(CardParts p)
    {
        p.Icon?.Anchor(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(36, 36), new Vector2(0, 0.5f));
        if (p.Title != null)
        {
            StretchTop(p.Title, left: 48, right: 30, y: 3, height: 20);
            p.Title.Alignment = TextAlignment.Left;
            p.Title.FontSize = 15;
        }
        p.Badge?.Anchor(new Vector2(1, 0), new Vector2(-6, 4), new Vector2(18, 18), new Vector2(1, 0));
        if (p.Level != null)
        {
            // The right share of the second line (the merge's "3× Lv1 → Lv2" needs more of it than a count does).
            p.Level.AnchorMin = new Vector2(1 - LevelShare(p), 1);
            p.Level.AnchorMax = new Vector2(1, 1);
            p.Level.Pivot = new Vector2(1, 1);
            p.Level.Position = new Vector2(-8, -5);
            p.Level.Size = new Vector2(-8 - ShortTextLeft * LevelShare(p), 18);
            p.Level.Wrap = false;
            p.Level.Alignment = TextAlignment.Right;
        }
        // The bar has no room on a short card: the level's figures say it.
        p.BarBack?.GameObject.SetActive(false);
    }

    private static void Price(CardParts p, bool adShown)
    {
        p.AdShown = adShown;
        if (p.Price == null) return;
        switch (p.Shape)
        {
            case CardShape.Tall:
                // The bottom row: the price across it, or the price and the ad control side by side.
                if (!adShown) StretchBottom(p.Price, left: 6, right: 6, y: -6, height: 28);
                else Half(p.Price, right: false);
                if (p.Ad != null) Half(p.Ad, right: true);
                p.Price.Alignment = TextAlignment.Center;
                p.Price.FontSize = 23;
                break;
            case CardShape.Wide:
                p.Price.AnchorMin = new Vector2(0, 0);
                p.Price.AnchorMax = new Vector2(1, 0);
                p.Price.Pivot = new Vector2(0, 0);
                p.Price.Position = new Vector2(74, 34);
                p.Price.Size = new Vector2(adShown ? -74 - 96 : -74 - 10, 30);
                p.Price.Alignment = TextAlignment.Left;
                p.Price.FontSize = 23;
                p.Ad?.Anchor(new Vector2(1, 0), new Vector2(-8, 35), new Vector2(84, 26), new Vector2(1, 0));
                break;
            default:
                // The second line: the price on the left, the level (or the ad control in its place) on the right, each
                // in a box of its own so a long price and a long level never run into each other.
                bool alone = !adShown && p.PriceIsMessage;
                Beside(p.Price, left: ShortTextLeft, y: -3, height: 24, share: adShown || alone ? 1f : 1f - LevelShare(p),
                    rightInset: adShown ? 6 + 64 + 4 : alone ? 8 : 4);
                p.Price.Alignment = TextAlignment.Left;
                p.Price.FontSize = 19;
                p.Ad?.Anchor(new Vector2(1, 1), new Vector2(-6, -4), new Vector2(64, 20), new Vector2(1, 1));
                p.Level?.GameObject.SetActive(!adShown && !alone);
                break;
        }
    }

    /// <summary>Reference pixels from a short card's left edge to its texts (the picture is left of them).</summary>
    private const float ShortTextLeft = 48f;

    /// <summary>The share of a short card's second line the level takes: more for the merge's recipe than for a count.</summary>
    private static float LevelShare(CardParts p) => p.BarBack != null ? 0.36f : 0.56f;

    /// <summary>The left part of a short card's second line: from <paramref name="left"/> across <paramref name="share"/>
    /// of the text room, <paramref name="rightInset"/> short of the share's end.</summary>
    private static void Beside(UiElement e, float left, float y, float height, float share, float rightInset)
    {
        // Anchored across `share` of the card, it is `share` of `left` narrower: `share` of the room right of `left`.
        e.AnchorMin = new Vector2(0, 1);
        e.AnchorMax = new Vector2(share, 1);
        e.Pivot = new Vector2(0, 1);
        e.Position = new Vector2(left, y);
        e.Size = new Vector2(-left * share - rightInset, height);
    }

    /// <summary>Across the card at <paramref name="y"/> below its top, inset left and right.</summary>
    private static void StretchTop(UiElement e, float left, float right, float y, float height)
    {
        e.AnchorMin = new Vector2(0, 0);
        e.AnchorMax = new Vector2(1, 0);
        e.Pivot = new Vector2(0, 0);
        e.Position = new Vector2(left, y);
        e.Size = new Vector2(-left - right, height);
    }

    /// <summary>Across the card, its bottom <paramref name="y"/> (negative) above the card's bottom.</summary>
    private static void StretchBottom(UiElement e, float left, float right, float y, float height)
    {
        e.AnchorMin = new Vector2(0, 1);
        e.AnchorMax = new Vector2(1, 1);
        e.Pivot = new Vector2(0, 1);
        e.Position = new Vector2(left, y);
        e.Size = new Vector2(-left - right, height);
    }

    /// <summary>The left or right half of the bottom row.</summary>
    private static void Half(UiElement e, bool right)
    {
        e.AnchorMin = new Vector2(right ? 0.5f : 0f, 1);
        e.AnchorMax = new Vector2(right ? 1f : 0.5f, 1);
        e.Pivot = new Vector2(right ? 1f : 0f, 1);
        e.Position = new Vector2(right ? -6 : 6, -6);
        e.Size = new Vector2(-9, 28);
    }
}
