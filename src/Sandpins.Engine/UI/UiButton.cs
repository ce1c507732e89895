namespace Sandpins.Engine;

/// <summary>
/// A pressable control: rounded, with hover and press tints and an optional centred caption. A click is a press
/// and a release both over it; scripted runs press it by name through <see cref="UiSystem.Click(string)"/>.
/// </summary>
public sealed class UiButton : UiElement
{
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
    public float CornerRadius { get; set; } = 22f;
    public Texture2DAsset? Texture { get; set; }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 34f;
    public Color TextColor { get; set; } = Color.White;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Fires <see cref="OnClick"/> if interactable; true when it fired.</summary>
    public bool Press()
    {
        if (!Interactable || !IsVisible) return false;
        OnClick?.Invoke();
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
}
