using Sandpins.Engine;
using Sandpins.Game.Persistence.Archives;

namespace Sandpins.Game.UI.Screens;

/// <summary>A line under a screen's controls that says how the last action went, in red when it went wrong.</summary>
internal sealed class StatusLine(UiLabel label)
{
    public void Say(string text, bool isProblem = false)
    {
        label.Text = text;
        label.Color = isProblem ? ScreenKit.Problem : ScreenKit.Soft;
    }
}

/// <summary>
/// Putting an archive's board in place of the one there is, from a screen: the file is checked whole first (a file
/// that cannot be used is refused with the reason, and nothing changes), then a question, then the swap with its
/// backup of the board that goes; the next scene says it is done.
/// </summary>
internal static class BoardSwap
{
    public static void Ask(ScreenManager screens, ShelvedArchive file, string verb, string reason, string doneNotice, StatusLine status)
    {
        var archive = BoardArchive.ReadFile(file.Path, out var problem);
        if (archive == null)
        {
            status.Say($"Not {Past(verb)}: {problem}. Nothing was changed.", true);
            return;
        }
        screens.Ask(new Question($"{verb} this board?",
            $"The board of {ArchiveRows.DescribeInline(file)} takes the place of yours. A backup of yours is taken first.",
            verb, ScreenKit.Primary, () =>
            {
                if (BoardReplacer.Replace(screens.World, archive, reason, out var why)) ScreenManager.NoticeAfterReload(screens.World, doneNotice);
                else status.Say($"Not {Past(verb)}: {why}.", true);
            }));
    }

    private static string Past(string verb) => verb.ToLowerInvariant() + (verb.EndsWith('e') ? "d" : "ed");
}
