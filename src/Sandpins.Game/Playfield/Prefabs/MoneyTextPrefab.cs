using Sandpins.Engine;

namespace Sandpins.Game.Playfield.Prefabs;

/// <summary>The "MoneyText3D" pool template: a world text in a child, rising and fading over its second.</summary>
public static class MoneyTextPrefab
{
    /// <summary>Letter height, world units.</summary>
    public const float LetterSize = 0.3f;

    public static Prefab Create() => new("MoneyText3D", root =>
    {
        var text = root.World.CreateObject("Text", root.Transform);
        text.AddComponent<TextMesh>(t =>
        {
            t.Text = "$0";
            t.Size = LetterSize;
            t.Color = Palette.MoneyText;
            t.Bold = true;
            t.OutlineColor = new Color(70, 40, 0, 210);
            t.SortOrder = Palette.TextOrder;
        });
        root.AddComponent<MoneyTextFloat>();
    });
}
