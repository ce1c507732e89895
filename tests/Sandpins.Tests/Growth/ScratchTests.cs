/*
 * Merges three level 1 balls and prints, in seconds since the merge began, when the level 2 ball
 * appears and when the merge or that ball changes its busy state, over 160 frames of 1/60 s (about
 * 2.7 s).
 */
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;
namespace Sandpins.Tests.Growth;
public class ScratchTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [1,1,1], pins: [GrowthBoards.PinLeft]);
        var world = GrowthBoards.Start(folder.Path);
        var merge = MergeManager.Instance;
        Assert.True(merge.MergeBalls());
        double start = world.Time.Time;
        // Null differs from both true and false, so the ball's first busy state is printed too,
        // not just later changes.
        bool busy = true, made = false; bool? ballBusy = null;
        for (int f = 0; f < 160; f++)
        {
            world.Step(1/60.0);
            var t = world.Time.Time - start;
            var b = BallRoster.Of(world).FirstOrDefault(x => x.Level == 2);
            if (b != null && !made) { made = true; output.WriteLine($"made {t:F3}"); }
            if (busy != merge.isBusy) { busy = merge.isBusy; output.WriteLine($"busy {busy} {t:F3}"); }
            if (b != null && ballBusy != b.isBusy) { ballBusy = b.isBusy; output.WriteLine($"ball busy {b.isBusy} {t:F3}"); }
        }
    }
}
