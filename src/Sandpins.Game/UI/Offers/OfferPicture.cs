/*
 * Draws an offer's picture from filled rounded rectangles alone, scaled to the shorter side of the
 * control's rectangle. Setting the art picks the picture and switches the caption label; each
 * paint then reads that choice and draws the balls, the coin or nothing. Later fills cover earlier
 * ones, so the order of the calls makes the shadows, bodies and highlights.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI.Offers;

/// <summary>The two offer pictures.</summary>
public enum OfferArt { None, ExtraBalls, DoubleIncome }

/// <summary>
/// An offer's picture, drawn in code: a heap of shiny balls for extra balls, a gold coin marked "x2" for the
/// doubled income. The "x2" is a child label this control shows only with the coin.
/// </summary>
public sealed class OfferPicture : UiElement
{
    private static readonly Color[] BallColors =
    [
        new(255, 112, 92), new(86, 184, 255), new(255, 206, 84), new(140, 226, 120), new(214, 122, 255), new(255, 156, 64),
    ];

    private OfferArt art;

    public OfferArt Art
    {
        get => art;
        set
        {
            art = value;
            // Only this assignment switches the label, so Caption has to be set before Art for the
            // two to agree.
            Caption?.GameObject.SetActive(value == OfferArt.DoubleIncome);
        }
    }

    /// <summary>The "x2" on the coin.</summary>
    public UiLabel? Caption { get; set; }

    public override void Paint(IUiPainter painter, in UiPaint paint)
    {
        var r = paint.Rect;
        float side = MathF.Min(r.Width, r.Height);
        var centre = r.Center;
        if (art == OfferArt.ExtraBalls) PaintBalls(painter, centre, side, paint.Alpha);
        else if (art == OfferArt.DoubleIncome) PaintCoin(painter, centre, side, paint.Alpha);
    }

    /// <summary>Six balls stacked three, two, one.</summary>
    private static void PaintBalls(IUiPainter painter, Vector2 centre, float side, float alpha)
    {
        // With side 100, d is 34: the bottom row's centres lie at -34, 0 and +34 from the middle
        // and span 102, just over the side.
        float d = side * 0.34f;
        float rowStep = d * 0.86f;
        int index = 0;
        // Runs from the bottom row up: rows are 0.86 d apart, less than a ball's height, so upper
        // balls must be painted over lower ones.
        for (int row = 2; row >= 0; row--)
        {
            int count = row + 1;
            float y = centre.Y + (row - 1) * rowStep + d * 0.05f;
            for (int i = 0; i < count; i++)
            {
                float x = centre.X + (i - (count - 1) * 0.5f) * d;
                Ball(painter, new Vector2(x, y), d, BallColors[index++ % BallColors.Length], alpha);
            }
        }
    }

    private static void Ball(IUiPainter painter, Vector2 at, float d, Color color, float alpha)
    {
        var body = new UiRect(at.X - d / 2, at.Y - d / 2, d, d);
        // The shadow comes first, so the body leaves only a thin edge of it showing below.
        painter.FillRoundedRect(body.Offset(new Vector2(0, d * 0.07f)), d / 2, new Color(0, 0, 0, 70), new Color(0, 0, 0, 70), alpha);
        painter.FillRoundedRect(body, d / 2, color, color.Shaded(0.62f), alpha);
        var shine = new UiRect(at.X - d * 0.3f, at.Y - d * 0.34f, d * 0.34f, d * 0.24f);
        painter.FillRoundedRect(shine, d * 0.12f, new Color(255, 255, 255, 170), new Color(255, 255, 255, 40), alpha);
    }

    private static void PaintCoin(IUiPainter painter, Vector2 centre, float side, float alpha)
    {
        float d = side * 0.92f;
        var outer = new UiRect(centre.X - d / 2, centre.Y - d / 2, d, d);
        painter.FillRoundedRect(outer.Offset(new Vector2(0, d * 0.05f)), d / 2, new Color(0, 0, 0, 70), new Color(0, 0, 0, 70), alpha);
        painter.FillRoundedRect(outer, d / 2, new Color(236, 164, 34), new Color(176, 104, 16), alpha);
        var inner = outer.Inflated(-d * 0.09f);
        // The radius comes from the inner rectangle's own width, which keeps the face round if the
        // rim's thickness changes.
        painter.FillRoundedRect(inner, inner.Width / 2, new Color(255, 222, 110), new Color(240, 168, 40), alpha);
        var shine = new UiRect(centre.X - d * 0.3f, centre.Y - d * 0.36f, d * 0.3f, d * 0.16f);
        painter.FillRoundedRect(shine, d * 0.08f, new Color(255, 255, 255, 150), new Color(255, 255, 255, 20), alpha);
    }
}
