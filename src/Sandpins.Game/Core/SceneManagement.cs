using Sandpins.Engine;
using Sandpins.Game.Levels;
using Sandpins.Game.Services.Publisher;

namespace Sandpins.Game.Core;

/// <summary>
/// Level selection and scene flow. The stored level index ("SceneSaved", from 1) picks a template through the
/// remote level lists; the template is placed when the "Game" scene loads; the next level and restarts reload it.
/// </summary>
public sealed class SceneManagement : Manager<SceneManagement>
{
    public const string GameScene = "Game";
    public static readonly string SceneSavedKey = StoreKeys.SceneSaved.Name;
    /// <summary>The resource folder of the level templates.</summary>
    public const string TemplateFolder = LevelTemplateFiles.Folder;
    public const string TemplatePathPrefix = LevelTemplateFiles.PathPrefix;

    /// <summary>Whether template <paramref name="number"/> can be placed: shipped, or in a mounted folder of test boards.</summary>
    public static bool TemplateExists(World world, int number) => LevelTemplateFiles.Exists(world, number);

    /// <summary>Attribution tokens sent when the stored index reaches these values.</summary>
    public static readonly IReadOnlyDictionary<int, string> Milestones = new Dictionary<int, string>
    {
        [5] = "m3rfz0", [10] = "u7wdk2", [15] = "p0ovbn", [20] = "e5tjsa", [25] = "z9ylgc",
    };

    /// <summary>The placed copy of the level template, or null when none could be placed.</summary>
    public GameObject? level;
    /// <summary>The template number placed, or null.</summary>
    public int? TemplateNumber { get; private set; }
    public LevelTemplate? Template { get; private set; }

    #pragma warning disable RS0030 // the scene calls are static: they act on the running game
    private static SettingsStore Store => World.Current!.Store;
    #pragma warning restore RS0030

    /// <summary>The stored level index; 1 when absent, and an index below 1 (which the game never stores) is read as 1.</summary>
    public static int loadLastIndex() => Math.Max(1, Store.GetInt(SceneSavedKey, 1));

    /// <summary>Raises the stored index by 1 (it stays at the largest integer once there); a won level's record goes
    /// with it, in the same write of the store.</summary>
    public static void save()
    {
        Store.SetInt(SceneSavedKey, loadLastIndex() == int.MaxValue ? int.MaxValue : loadLastIndex() + 1);
        WonLevel.Forget(Store);
    }

    #pragma warning disable RS0030 // the scene calls are static: they act on the running game
    public static void load() => World.Current!.Scenes.LoadScene(GameScene);
    #pragma warning restore RS0030

    public void LoadNextScene()
    {
        save();
        load();
    }

    public void RestartScene() => load();

    public override void OnCreated()
    {
        base.OnCreated();
        PlaceLevel();
    }

    /// <summary>The template number for a stored index, with the remote lists; throws where no entry exists.</summary>
    public static int SelectTemplate(int storedOrZero, int index, int[] unique, int[] recurring)
    {
        if (storedOrZero <= unique.Length) return unique[index - 1];
        return recurring[(index - unique.Length - 1) % recurring.Length];
    }

    private void PlaceLevel()
    {
        // Everything here is guarded: a failure leaves the scene without a level, never a broken start.
        try
        {
            int stored = Store.GetInt(SceneSavedKey, 1);
            if (stored < 1) World.Log.Warning($"stored level index {stored} is below 1; it is read as 1");
            // Absent or below 1 reads as 1 on both sides of the choice, so a fresh start with an empty unique list
            // takes the first recurring level rather than no level at all.
            int l = loadLastIndex();
            var options = RemoteManager.instance.levelOptions!;
            int number = SelectTemplate(l, l, options.uniqueLevels!, options.recurringLevels!);
            var path = TemplatePathPrefix + number;
            if (!World.Resources.TryLoadText(path, out var json, out var unread))
            {
                World.Log.Warning($"{path}.json: field '(file)' {unread}; the level is not placed");
                return;
            }
            if (!LevelTemplateReader.TryParse(json, path + ".json", out var template, out var error))
            {
                World.Log.Warning(error + "; the level is not placed");
                return;
            }
            level = LevelPlacer.Place(World, template, number);
            Template = template;
            TemplateNumber = number;
        }
        catch (Exception)
        {
            return;
        }
        try
        {
            int stored = Store.GetInt(SceneSavedKey, 0);
            if (Milestones.TryGetValue(stored, out var token)) World.Services.Get<IAttribution>()?.TrackEvent(token);
        }
        catch (Exception)
        {
            // The milestone is skipped; the placed level stays.
        }
    }
}
