using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Offers;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Services;

/// <summary>The real game booted headless for the offer and ad tests, with its events file, the tutorial done
/// unless told otherwise, and Play pressed.</summary>
internal sealed class ServiceGame : IDisposable
{
    public const double Frame = 1.0 / 60;
    private readonly TempFolder folder = new();

    public ServiceGame(string remoteJson = "{}", bool tutorialDone = true, AdStandInOptions? ads = null,
        IReadOnlyList<KeyValuePair<string, string>>? sets = null, Action<World>? beforeBoot = null, bool play = true)
    {
        var all = new List<KeyValuePair<string, string>>(sets ?? []);
        if (tutorialDone) all.Add(new("tutComplete", "1"));
        // Otherwise level 1's tutorial runs from its first stage.
        World = GameWorlds.Boot(folder.Path, remoteJson, sets: all, ads: ads, beforeBoot: beforeBoot);
        World.Frames(3, Frame);
        if (play) GameManager.Instance.Play();
        World.Frames(2, Frame);
    }

    public World World { get; }
    public string DataFolder => folder.Path;
    public PopUpManager Offers => PopUpManager.instance!;
    public ADManager Ads => ADManager.instance!;
    public LocalAdNetwork Network => (LocalAdNetwork)World.Services.Get<IAdFacade>()!;

    /// <summary>Scripted ads: every ad ends as <paramref name="outcomes"/> say, after <paramref name="seconds"/>.</summary>
    public static AdStandInOptions Scripted(float seconds, params AdOutcome[] outcomes) =>
        AdStandInOptions.For(outcomes, headless: true, seconds: seconds);

    public void Seconds(double s) => World.Frames((int)Math.Round(s / Frame), Frame);

    public void Frames(int n) => World.Frames(n, Frame);

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of run time.</summary>
    public void Until(Func<bool> done, double maxSeconds)
    {
        for (int i = 0; i < maxSeconds / Frame && !done(); i++) World.Step(Frame);
        Assert.True(done(), $"not reached within {maxSeconds} s");
    }

    public int EventCount(string name) => World.Services.Get<Sandpins.Game.Services.Publisher.IEventReporter>()!.Counts.GetValueOrDefault(name);

    /// <summary>The lines of the events file, in order.</summary>
    public List<JsonElement> Events()
    {
        World.Disk.WaitForWrites();
        var path = Path.Combine(folder.Path, "events.jsonl");
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public void Dispose() => folder.Dispose();
}
