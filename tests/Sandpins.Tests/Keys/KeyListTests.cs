/*
 * Holds the game's key table against the places that must agree with it: the source files that
 * read presses, the key list in the README, the handlers in a booted game and the Controls screen.
 * The first two checks read files from the repository, so they need the source tree above the test
 * folder. The others build a world and ask its key router and its labels, and the last one covers
 * an action the router must refuse.
 */
using Sandpins.Engine;
using Sandpins.Game.Keys;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Keys;

/// <summary>The key table is the one list of keys: the README, the Controls screen and the handlers follow it.</summary>
public class KeyListTests
{
    private const string Start = "<!-- keys: written from the game's key table; a test checks this list against it -->";
    private const string End = "<!-- end of keys -->";

    /// <summary>
    /// Climbs from the test's output folder to the first parent holding both README.md and
    /// Sandpins.slnx; asking for both keeps a folder that merely has a README of its own from
    /// ending the climb early.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "README.md")) && File.Exists(Path.Combine(dir.FullName, "Sandpins.slnx"))) return dir.FullName;
        throw new FileNotFoundException("README.md above the test folder");
    }

    private static string Readme() => File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));

    [Fact]
    public void Only_the_key_router_reads_key_presses_in_the_game()
    {
        var game = Path.Combine(RepoRoot(), "src", "Sandpins.Game");
        // This is a plain text search, so a call name inside a comment counts as well. Paths are
        // made relative with forward slashes so that the expected name matches on every platform,
        // and anything under obj is left out.
        var readers = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => File.ReadAllText(f) is var text && (text.Contains("GetKeyDown(") || text.Contains("ConsumeKey(") || text.Contains("KeysDownThisFrame(")))
            .Select(f => Path.GetRelativePath(game, f).Replace('\\', '/'))
            .ToList();
        Assert.Equal(["Keys/KeyRouter.cs"], readers);
    }

    [Fact]
    public void The_readmes_key_list_is_the_key_table()
    {
        // Line endings are evened out first, because a checkout with CRLF would otherwise differ
        // from the lines joined with \n.
        var readme = Readme().Replace("\r\n", "\n");
        int from = readme.IndexOf(Start, StringComparison.Ordinal), to = readme.IndexOf(End, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing marker, and the slice below needs the end marker after
        // the start marker.
        Assert.True(from >= 0 && to > from, "the README has no key list between its markers");
        var listed = readme[(from + Start.Length)..to].Trim('\n');
        var expected = string.Join("\n", KeyTable.ReadmeLines());
        Assert.True(expected == listed, $"the README's key list should read:\n{expected}");
    }

    [Fact]
    public void Every_key_of_the_table_has_a_handler_in_the_running_game_and_the_controls_screen_lists_the_table()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path, sets: [new("tutComplete", "1")]);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(3);
        // The rating card is made the first time the service shows it.
        world.Services.Get<Sandpins.Game.Services.Review.IReviewService>()!.LaunchReviewFlow(new object());
        world.FindObjectOfType<Sandpins.Game.Services.Review.SimulatedReviewPrompt>()!.Close("by the test");
        var router = KeyRouter.Of(world);
        // Bindings without a key are skipped: no press can reach them, and the router throws when
        // a handler is registered for such an action, as the last test shows with Dig.
        Assert.All(KeyTable.All.Where(b => b.Key != null), b => Assert.True(router.Handles(b.Action), $"nobody handles {b.Label}: {b.Action}"));

        var taps = new ScreenTaps(world);
        taps.Key(Key.Escape);
        taps.TapAll(ScreenControls.Controls);
        var screen = ScreenManager.Instance.Top;
        Assert.IsType<ControlsScreen>(screen);
        // Only visible labels beneath the top screen count, so labels named "Keys" or "Does"
        // elsewhere in the interface cannot mix in. The comparisons below also check the order of
        // the rows.
        var labels = world.Ui.Controls.OfType<UiLabel>().Where(l => l.IsVisible && Under(l.Transform, screen!.Transform)).ToList();
        string[] Texts(string name) => labels.Where(l => l.GameObject.Name == name).Select(l => l.Text).ToArray();
        var lines = KeyTable.Lines();
        Assert.Equal(lines.Select(l => l.Keys), Texts("Keys"));
        Assert.Equal(lines.Select(l => l.Does), Texts("Does"));
        Assert.Contains(lines, l => l.Keys == "F11 / Alt+Enter" && l.Does == "fullscreen");
    }

    private static bool Under(Transform t, Transform root)
    {
        // The climb starts at the parent, so a transform does not count as lying under itself.
        for (var p = t.Parent; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// An empty behaviour, there just to give the handler an owner.
    /// </summary>
    private sealed class Owner : Behaviour;

    [Fact]
    public void A_handler_for_an_action_without_a_key_is_refused()
    {
        var world = TestWorlds.Create();
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        Assert.Throws<ArgumentException>(() => KeyRouter.Of(world).Handle(KeyAction.Dig, owner, () => true));
    }
}
