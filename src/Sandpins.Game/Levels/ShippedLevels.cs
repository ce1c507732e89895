using System.Globalization;
using System.Text.RegularExpressions;
using Sandpins.Engine;

namespace Sandpins.Game.Levels;

/// <summary>The level template numbers the game ships: the files "LevelData/LevelN.json" of its assets.</summary>
public static partial class ShippedLevels
{
    public const string Folder = "LevelData";

    public static HashSet<int> Numbers(ResourceLoader resources)
    {
        var numbers = new HashSet<int>();
        try
        {
            var folder = Path.Combine(resources.AssetsFolder, Folder);
            if (!Directory.Exists(folder)) return numbers;
            foreach (var file in Directory.EnumerateFiles(folder, "Level*.json"))
            {
                var m = TemplateFile().Match(Path.GetFileName(file));
                if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) numbers.Add(n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return numbers;
    }

    // Plain decimal digits with no leading zeros, as the resource paths are built.
    [GeneratedRegex(@"^Level([1-9][0-9]{0,8})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex TemplateFile();
}
