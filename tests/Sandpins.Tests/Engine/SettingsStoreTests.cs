/*
 * Checks the settings store through its public calls: typed values held in memory, a round trip
 * through the file, recovery from a damaged file, and the throttling of writes. A store built with
 * a null folder serves the purely in-memory test; the others work in a temporary folder.
 * Persistence is proved by opening a second store on the same folder after Flush, so a value the
 * first store merely remembers cannot pass.
 */
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Engine;

public class SettingsStoreTests
{
    [Fact]
    public void Values_keep_their_kind_and_absent_or_other_kind_reads_give_the_default()
    {
        var s = new SettingsStore(null);
        s.SetInt("i", 5);
        s.SetFloat("f", 2.5f);
        s.SetString("t", "hello");
        Assert.Equal((5, 2.5f, "hello"), (s.GetInt("i"), s.GetFloat("f"), s.GetString("t")));
        // A key read as another kind is not converted: "f" holds 2.5, yet GetInt gives the
        // caller's 9 rather than 2.
        Assert.Equal(9, s.GetInt("f", 9));
        Assert.Equal("d", s.GetString("i", "d"));
        Assert.Equal(1, s.GetInt("missing", 1));
        Assert.True(s.HasKey("i"));
        s.DeleteKey("i");
        Assert.False(s.HasKey("i"));
    }

    [Fact]
    public void Values_survive_a_reopen()
    {
        using var folder = new TempFolder();
        var a = new SettingsStore(folder.Path);
        a.SetInt("SceneSaved", 3);
        a.SetString("coin", "-12345678901234");
        // JSON has no NaN literal, so this value comes back only if the store's file format
        // provides for it.
        a.SetFloat("volume", float.NaN);
        a.SetString("ünïcode key", "värde");
        Assert.True(a.Flush());
        var b = new SettingsStore(folder.Path);
        Assert.Equal(3, b.GetInt("SceneSaved"));
        Assert.Equal("-12345678901234", b.GetString("coin"));
        Assert.True(float.IsNaN(b.GetFloat("volume")));
        Assert.Equal("värde", b.GetString("ünïcode key"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"entries\": {\"a\": 5}}")]
    [InlineData("{\"entries\": {\"a\": {\"int\": \"x\"}}}")]
    [InlineData("\u0000\u0001\u0002")]
    public void A_damaged_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(SettingsStore.FileName), content);
        var log = new Log(null, echoToConsole: false);
        var s = new SettingsStore(folder.Path, log);
        Assert.Empty(s.Keys);
        Assert.False(File.Exists(folder.File(SettingsStore.FileName)));
        Assert.Single(Directory.GetFiles(folder.Path, SettingsStore.FileName + ".damaged-*"));
        Assert.Contains(log.Recent, l => l.Contains("moved aside"));
        // The store must stay usable after setting the bad file aside: a new value has to reach a
        // fresh file and load from there.
        s.SetInt("a", 1);
        Assert.True(s.Flush());
        Assert.Equal(1, new SettingsStore(folder.Path).GetInt("a"));
    }

    [Fact]
    public void Writes_are_throttled_while_values_keep_changing_and_flushed_on_demand()
    {
        using var folder = new TempFolder();
        var s = new SettingsStore(folder.Path);
        for (int frame = 0; frame < 120; frame++)
        {
            s.SetString("coin", frame.ToString());
            s.FlushIfDue(frame / 60.0);
        }
        // The 120 calls carry times from 0 to about 1.98 seconds, each with a changed value, yet
        // two or three file writes are allowed.
        Assert.InRange(s.WriteCount, 2, 3);
        s.Flush();
        Assert.Equal("119", new SettingsStore(folder.Path).GetString("coin"));
    }
}
