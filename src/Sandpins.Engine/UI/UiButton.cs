using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// A pressable control: rounded, with hover and press tints and an optional centred caption. A click is a press
/// and a release both over it; scripted runs press it by name through <see cref="UiSystem.Click(string)"/>.
/// </summary>
public sealed class UiButton : UiElement
{
    private readonly TextCache caption = new();
    private string? name;

    /// <summary>The name scripts use; defaults to the object's name.</summary>
    public string Name
    {
        get => name ?? GameObject.Name;
        set => name = value;
    }

    public bool Interactable { get; set; } = true;
    public event Action? OnClick;

    public Color Color { get; set; } = new(255, 176, 46);
    /// <summary>Colour at the bottom edge; null darkens <see cref="Color"/> a little for a raised look.</summary>
    public Color? BottomColor { get; set; }
    public float HoverTint { get; set; } = 1.08f;
    public float PressedTint { get; set; } = 0.82f;
    public Color DisabledColor { get; set; } = new(120, 124, 140);
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 22f;
    public Texture2DAsset? Texture { get; set; }

    public string Text { get; set; } = "";
    /// <summary>Caption letter height in reference pixels.</summary>
    public float FontSize { get; set; } = 34f;
    public Color TextColor { get; set; } = Color.White;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Buttons take presses even when greyed out, so a press on one never reaches the board.</summary>
    public override bool TakesPointer => true;

    /// <summary>Fires <see cref="OnClick"/> if interactable; true when it fired. A handler that throws is logged
    /// and the others still run.</summary>
    public bool Press()
    {
        if (!Interactable || !IsVisible) return false;
        var handlers = OnClick;
        if (handlers == null) return true;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { GameLoop.ReportHookFailure(this, "click", e); }
        }
        return true;
    }

    /// <summary>The face colour for the current state.</summary>
    public Color CurrentColor(Color baseColor)
    {
        if (!Interactable) return DisabledColor;
        float k = IsPressed ? PressedTint : IsHovered ? HoverTint : 1f;
        byte S(byte c) => (byte)Math.Clamp(MathF.Round(c * k), 0, 255);
        return new Color(S(baseColor.R), S(baseColor.G), S(baseColor.B), baseColor.A);
    }

    public override void Paint(IUiPainter painter, in UiPaint paint)
    {
        var rect = paint.Rect;
        float k = paint.Scale, alpha = paint.Alpha;
        float radius = CornerRadius * k;
        float lift = MathF.Round(5f * k);
        var face = IsPressed ? rect.Offset(new Vector2(0, lift * 0.6f)) : rect;
        var top = CurrentColor(Color);
        var bottom = CurrentColor(BottomColor ?? Color.Shaded(0.82f));
        // The darker base under the face makes the button look raised; pressing sinks the face into it.
        painter.FillRoundedRect(rect.Offset(new Vector2(0, lift)), radius, bottom.Shaded(0.7f), bottom.Shaded(0.6f), alpha);
        if (Texture != null) painter.DrawTexture(Texture, face, 1f, top, alpha);
        else
        {
            painter.FillRoundedRect(face, radius, top, bottom, alpha);
            // A soft gloss over the upper half.
            var gloss = new UiRect(face.X + radius * 0.35f, face.Y + face.Height * 0.08f, face.Width - radius * 0.7f, face.Height * 0.38f);
            painter.FillRoundedRect(gloss, MathF.Min(radius, gloss.Height * 0.5f), new Color(255, 255, 255, 70), new Color(255, 255, 255, 10), alpha);
        }
        if (string.IsNullOrEmpty(Text)) return;
        // The caption stays on one line and shrinks to the face's width, clear of the rounded ends.
        var block = caption.Get(painter, Text, FontSize * k, face.Width - radius, 0f, wrapLines: false, shrinkToFit: true, isBold: true);
        painter.DrawText(block, face, new TextStyle(TextColor, true, TextAlignment.Center, VerticalAlignment.Middle, new Color(0, 0, 0, 80)), alpha, paint.Time);
    }
}
