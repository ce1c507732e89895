using System.Text.RegularExpressions;
using Sandpins.Engine;
using Sandpins.Game.Levels;

namespace Sandpins.Runs;

/// <summary>
/// The level templates of <c>--levels-dir</c>, checked whole before anything runs, as a script is: a file that is no
/// regular file, is too large, or breaks a rule or a limit of the template stops the program naming the file and the
/// field, rather than leaving a board unplaced (or a build that never ends) in the middle of a run.
/// </summary>
public static partial class LevelsFolderCheck
{
    [GeneratedRegex(@"^Level[0-9]{1,9}\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex TemplateName();

    /// <summary>The first fault of the folder's templates, or null when they are sound (or there is no such folder:
    /// the run says so and plays the shipped ones).</summary>
    public static string? Problem(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        foreach (var path in Directory.EnumerateFiles(folder, "Level*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (!TemplateName().IsMatch(name)) continue;
            if (!ResourceLoader.TryReadText(path, out var json, out var unread)) return $"{name}: field '(file)' {unread}";
            if (!LevelTemplateReader.TryParse(json, name, out _, out var error)) return error;
        }
        return null;
    }
}
