/*
 * Plays whole sessions of the program from scripts of timed taps and snapshots, then checks the
 * JSON report it leaves. Session writes the remote settings and the script to a folder and returns
 * the report; the tests read snapshots for the state in mid-run and the report's top level for the
 * totals at the end. A tap that finds its control hidden or disabled does not stop a run but is
 * listed under missedInputs. The step times, the remote settings, the ad length and the run length
 * depend on each other, so changing one can move a snapshot or tap out of the moment it is meant
 * for.
 */
using System.Text.Json;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>Whole headless sessions of the real program: the offers on their timer and every path of the simulated
/// ads, scripted with --ads and read back from the report.</summary>
public class AdSessionTests
{
    /// <summary>
    /// Both files have fixed names and the run uses the same folder, so each session here gets a
    /// fresh TempFolder and starts with nothing carried over. The caller's arguments go after the
    /// shared ones.
    /// </summary>
    private static JsonElement Session(TempFolder folder, string remote, string script, params string[] args)
    {
        File.WriteAllText(folder.File("remote.json"), remote);
        File.WriteAllText(folder.File("script.json"), script);
        return ProgramProcess.RunAndReport(folder, ["--remote-config", folder.File("remote.json"), "--script", folder.File("script.json"), "--set", "tutComplete=1", .. args]);
    }

    /// <summary>
    /// Follows the names one level at a time, so "ads", "granted", "extraBalls" reads
    /// r.ads.granted.extraBalls. GetProperty throws on a missing name, so an expected 0 passes only
    /// when the report really writes that counter.
    /// </summary>
    private static int Int(JsonElement e, params string[] path) => path.Aggregate(e, (x, p) => x.GetProperty(p)).GetInt32();

    [Fact]
    public void An_offer_comes_on_its_timer_waits_to_be_declined_and_is_granted_when_watched()
    {
        using var folder = new TempFolder();
        // The offer must arrive between 1.9 and 2.2. The pop-up opens at 2.5; No Thanks is still
        // refused one second later, at 3.5, and usable by 4.7. The one-second ad starts at 4.8,
        // which puts the snapshot at 5.2 in the middle of it.
        var r = Session(folder, """{ "OfferFrequency": 2 }""", """
            { "steps": [
              { "at": 0.2, "tap": "Play" },
              { "at": 1.9, "snapshot": "before" },
              { "at": 2.2, "snapshot": "side" },
              { "at": 2.5, "tap": "SideExtraBalls" },
              { "at": 3.5, "tap": "NoThanks" },
              { "at": 4.0, "snapshot": "open" },
              { "at": 4.7, "snapshot": "usable" },
              { "at": 4.8, "tap": "WatchAd" },
              { "at": 5.2, "snapshot": "watching" }
            ] }
            """, "--seconds", "8", "--ads", "finished", "--ad-seconds", "1");
        var snaps = r.GetProperty("snapshots");
        Assert.Empty(snaps.GetProperty("before").GetProperty("offers").GetProperty("sideButtons").EnumerateArray());
        var side = Assert.Single(snaps.GetProperty("side").GetProperty("offers").GetProperty("sideButtons").EnumerateArray());
        Assert.Equal(("extraBalls", 1), (side.GetProperty("type").GetString(), side.GetProperty("slot").GetInt32()));
        var open = snaps.GetProperty("open").GetProperty("offers");
        Assert.True(open.GetProperty("popUpOpen").GetBoolean());
        Assert.Equal(("<bounce>Get Extra Balls!", "Get 7 balls!"), (open.GetProperty("title").GetString(), open.GetProperty("detail").GetString()));
        Assert.False(open.GetProperty("noThanksUsable").GetBoolean());
        Assert.False(open.GetProperty("counting").GetBoolean());
        Assert.True(snaps.GetProperty("usable").GetProperty("offers").GetProperty("noThanksUsable").GetBoolean());
        Assert.Equal("rewarded_video", snaps.GetProperty("watching").GetProperty("ads").GetProperty("overlay").GetString());

        // Single proves two things: the early No Thanks was refused as disabled, and all the other
        // taps of the script landed.
        var missed = Assert.Single(r.GetProperty("missedInputs").EnumerateArray());
        Assert.Equal(("NoThanks", "disabled"), (missed.GetProperty("control").GetString(), missed.GetProperty("reason").GetString()));
        // One ball from the start and the seven of the offer.
        Assert.Equal(8, r.GetProperty("balls").GetInt32());
        Assert.Equal(1, Int(r, "ads", "granted", "extraBalls"));
        Assert.Equal(1, Int(r, "events", "extra_balls_rw_claimed"));
        Assert.False(r.GetProperty("offers").GetProperty("popUpOpen").GetBoolean());
        // The ad's second stopped game time; the run clock went on.
        Assert.Equal(8.0, r.GetProperty("runSeconds").GetDouble(), 2);
        Assert.Equal(7.0, r.GetProperty("gameSeconds").GetDouble(), 1);
    }

    /// <summary>
    /// No Thanks comes 3.2 seconds after the ad was started, well after a one-second ad has ended.
    /// It closes the pop-up that an unrewarded ad leaves open. After a finished ad the pop-up has
    /// already closed, so that tap has nothing to press, and the theory makes no check on
    /// missedInputs.
    /// </summary>
    private const string WatchThenDecline = """
        { "steps": [
          { "at": 0.2, "tap": "Play" },
          { "at": 1.2, "tap": "SideExtraBalls" },
          { "at": 1.4, "tap": "WatchAd" },
          { "at": 4.6, "tap": "NoThanks" }
        ] }
        """;

    /// <summary>
    /// Each row gives the result, the rewards granted, the interstitials shown and the text left on
    /// screen. A skipped ad earns nothing yet still counts as shown; a failed or unavailable one
    /// counts as not shown, and only the unavailable one leaves a message.
    /// </summary>
    [Theory]
    [InlineData("finished", 1, 1, "")]
    [InlineData("skipped", 0, 1, "")]
    [InlineData("failed", 0, 0, "")]
    [InlineData("unavailable", 0, 0, "Ad not ready!")]
    public void Every_scripted_result_takes_its_path_for_the_rewarded_ad_and_the_interstitial_after_it(string result, int granted, int interstitialsShown, string text)
    {
        using var folder = new TempFolder();
        // FirstInterAppear is 5 so that the interstitial falls due after the decline at 4.6. Ten
        // seconds of run leave a one-second interstitial time to close before the report is
        // written.
        var r = Session(folder, """{ "OfferFrequency": 1, "FirstInterAppear": 5 }""", WatchThenDecline,
            "--seconds", "10", "--ads", result, "--ad-seconds", "1");
        var ads = r.GetProperty("ads");
        Assert.Equal(1, Int(ads, "results", "rewarded", result));
        Assert.Equal(granted, Int(ads, "granted", "extraBalls"));
        // A granted offer gives 1 + 7 × 1 = 8 balls; otherwise the single starting ball remains, 1
        // + 7 × 0 = 1.
        Assert.Equal(1 + 7 * granted, r.GetProperty("balls").GetInt32());
        Assert.Equal(text, r.GetProperty("screenText").GetProperty("text").GetString());
        // The interstitial asked for after the declined (or watched) offer takes the same result: the last repeats.
        Assert.Equal((1, interstitialsShown), (Int(ads, "interstitials", "requested"), Int(ads, "interstitials", "shown")));
        Assert.Equal(1, Int(ads, "results", "interstitial", result));
        // The setting is 1 in all four rows, also where no interstitial was shown, so it must not
        // be read as proof that the player saw one.
        Assert.Equal(1, r.GetProperty("settings").GetProperty("FirstInterShowed").GetProperty("value").GetInt32());
        // An event that never happened may be absent from the report, so a missing name counts as
        // 0 here, where Int would throw.
        Assert.Equal(interstitialsShown == 1 ? 1 : 0, r.GetProperty("events").TryGetProperty("interstitial_showed", out var shown) ? shown.GetInt32() : 0);
        Assert.Null(ads.GetProperty("overlay").GetString());
    }

    [Fact]
    public void A_scripted_interstitial_closes_by_itself_and_the_player_can_end_either_kind_of_ad_early()
    {
        using var folder = new TempFolder();
        // The interstitial falls due at about 4 and lasts three seconds, so 5.0 is inside it and
        // the run's end at 9 is well after it closed with no tap.
        var r = Session(folder, """{ "FirstInterAppear": 4 }""", """
            { "steps": [ { "at": 0.2, "tap": "Play" }, { "at": 5.0, "snapshot": "during" } ] }
            """, "--seconds", "9", "--ads", "finished", "--ad-seconds", "3");
        Assert.Equal("interstitial", r.GetProperty("snapshots").GetProperty("during").GetProperty("ads").GetProperty("overlay").GetString());
        Assert.Equal(1, Int(r, "ads", "results", "interstitial", "finished"));
        Assert.Null(r.GetProperty("ads").GetProperty("overlay").GetString());

        using var second = new TempFolder();
        // Left alone, the ad would run from 1.4 to 4.4, past the end of the run at 4, so only the
        // tap on AdSkip can have ended it. FirstInterAppear at 30 keeps the interstitial out of
        // this session.
        var skipped = Session(second, """{ "OfferFrequency": 1, "FirstInterAppear": 30 }""", """
            { "steps": [
              { "at": 0.2, "tap": "Play" },
              { "at": 1.2, "tap": "SideExtraBalls" },
              { "at": 1.4, "tap": "WatchAd" },
              { "at": 2.4, "tap": "AdSkip" }
            ] }
            """, "--seconds", "4", "--ads", "finished", "--ad-seconds", "3");
        Assert.Equal(1, Int(skipped, "ads", "results", "rewarded", "skipped"));
        Assert.Equal(0, Int(skipped, "ads", "granted", "extraBalls"));
        // Skipping the ad does not use up the offer: its pop-up is still there to watch again or
        // decline.
        Assert.True(skipped.GetProperty("offers").GetProperty("popUpOpen").GetBoolean());

        using var third = new TempFolder();
        // The ad is up by 2.0 and would outlast the three-second run, so a recorded result can
        // only come from AdClose.
        var closed = Session(third, """{ "FirstInterAppear": 1 }""", """
            { "steps": [ { "at": 0.2, "tap": "Play" }, { "at": 2.0, "tap": "AdClose" } ] }
            """, "--seconds", "3", "--ads", "finished", "--ad-seconds", "3");
        // An interstitial closed early is recorded as skipped, although the script asked for
        // finished.
        Assert.Equal(1, Int(closed, "ads", "results", "interstitial", "skipped"));
        Assert.Empty(closed.GetProperty("missedInputs").EnumerateArray());
    }

    /// <summary>A full level-1 board (30 of 30) and the coins of one merge: no video is offered for what could not be
    /// given, neither the extra balls on the full board nor a free merge while the paid one plays; once the merge has
    /// made room, the offer says and gives the two balls there is room for.</summary>
    [Fact]
    public void A_session_on_a_full_board_offers_no_video_that_would_give_nothing()
    {
        using var folder = new TempFolder();
        Growth.GrowthBoards.Write(folder.Path, coins: 50, balls: Enumerable.Repeat(1, 30).ToArray(), pins: [Growth.GrowthBoards.PinLeft]);
        // Merge is pressed at 3.0, so the snapshot at 3.2 and the MergeAd tap at 3.3 fall while it
        // plays. The wait until 8.0 lets it finish and free its places before the offer is tapped
        // again.
        var r = Session(folder, """{ "OfferFrequency": 2 }""", """
            { "steps": [
              { "at": 0.2, "tap": "Play" },
              { "at": 2.5, "snapshot": "full" },
              { "at": 2.6, "tap": "SideExtraBalls" },
              { "at": 3.0, "tap": "Merge" },
              { "at": 3.2, "snapshot": "merging" },
              { "at": 3.3, "tap": "MergeAd" },
              { "at": 8.0, "tap": "SideExtraBalls" },
              { "at": 8.2, "snapshot": "room" },
              { "at": 8.3, "tap": "WatchAd" }
            ] }
            """, "--seconds", "10", "--ads", "finished", "--ad-seconds", "0.5");
        var snaps = r.GetProperty("snapshots");
        var side = Assert.Single(snaps.GetProperty("full").GetProperty("offers").GetProperty("sideButtons").EnumerateArray());
        // The offer is still listed on a full board but not visible, so the test reads its visible
        // flag instead of expecting an empty list.
        Assert.Equal(("extraBalls", false), (side.GetProperty("type").GetString(), side.GetProperty("visible").GetBoolean()));
        var merging = snaps.GetProperty("merging").GetProperty("merge");
        Assert.Equal((true, false), (merging.GetProperty("busy").GetBoolean(), merging.GetProperty("adVisible").GetBoolean()));
        Assert.Equal("Get 2 balls!", snaps.GetProperty("room").GetProperty("offers").GetProperty("detail").GetString());

        var missed = r.GetProperty("missedInputs").EnumerateArray().Select(m => (m.GetProperty("control").GetString(), m.GetProperty("reason").GetString()));
        // The order counts too. Only the first SideExtraBalls tap is missed; the one at 8.0 lands,
        // because by then the board has room.
        Assert.Equal([("SideExtraBalls", "hidden"), ("MergeAd", "hidden")], missed);
        // The merge leaves 28 balls, and the offer's usual seven are cut to two: 28 + 2 = 30, the
        // full board again.
        Assert.Equal(30, r.GetProperty("balls").GetInt32());
        Assert.Equal(1, Int(r, "ads", "granted", "extraBalls"));
        Assert.Equal(1, Int(r, "events", "extra_balls_rw_claimed"));
        Assert.Equal(0, Int(r, "ads", "granted", "incrementalMergeBall"));
        Assert.False(r.GetProperty("events").TryGetProperty("merge_balls_rw_claimed", out _));
    }
}
