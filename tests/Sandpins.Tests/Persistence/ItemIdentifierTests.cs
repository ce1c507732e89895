/*
 * Checks how item identifiers are built and that a store does not hand one out twice.
 * ItemIdentifier.Format joins the time and a random part; SaveFiles.GetTimeStamp takes both from
 * the clock and generator it is given and must avoid identifiers already used. The test framework
 * makes a new instance for each test case, so the constructor and Dispose give each case a folder
 * of its own.
 */
using Sandpins.Engine;
using Sandpins.Game.Persistence;

namespace Sandpins.Tests.Persistence;

public sealed class ItemIdentifierTests : IDisposable
{
    /// <summary>
    /// The Guid keeps cases and parallel test runs out of each other's folders.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sandpins-ids-" + Guid.NewGuid().ToString("N"));

    public ItemIdentifierTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// First row: 12, 18, 7, 5, 3, 45 and 1234 joined without padding give 1218753451234. The year
    /// is not part of it.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 7, 5, 3, 45, 1234, "1218753451234")]
    [InlineData(1, 1, 0, 0, 0, 0, 999, "110000999")]
    [InlineData(10, 31, 23, 59, 59, 999, 9998, "10312359599999998")]
    public void TimeAndRandomPartAreRunTogetherWithoutLeadingZeros(int month, int day, int h, int m, int s, int ms, int random, string expected)
    {
        var id = ItemIdentifier.Format(new DateTime(2026, month, day, h, m, s, ms), random);
        Assert.Equal(expected, id);
        Assert.True(ItemIdentifier.IsValid(id));
    }

    [Fact]
    public void GetTimeStampUsesTheClockAndARandomPartInRange()
    {
        var files = new SaveFiles(folder);
        var clock = new FixedClock(new DateTime(2026, 12, 18, 7, 5, 3, 45));
        var random = new GameRandom(1);
        for (var i = 0; i < 200; i++)
        {
            // The clock stands still, so the first nine digits stay the same and what follows them
            // is the random part.
            var id = files.GetTimeStamp(clock, random);
            Assert.StartsWith("121875345", id);
            var part = int.Parse(id["121875345".Length..]);
            // InRange includes both ends, hence the minus one on the exclusive maximum.
            Assert.InRange(part, ItemIdentifier.RandomMin, ItemIdentifier.RandomMaxExclusive - 1);
        }
    }

    [Fact]
    public void TwoItemsInTheSameMillisecondWithTheSameRandomPartGetDifferentIdentifiers()
    {
        var files = new SaveFiles(folder);
        var clock = new FixedClock(new DateTime(2026, 1, 1));
        // Two generators with the same seed offer the same first number, which forces the clash.
        var first = files.GetTimeStamp(clock, new GameRandom(7));
        var second = files.GetTimeStamp(clock, new GameRandom(7)); // same random part offered again
        Assert.NotEqual(first, second);

        // A fresh store (a restart) knows only the index.
        files.SaveItem(new SaveableObject { ID = first, ItemType = 1 });
        // The new store shares no memory with the first one, so it can avoid the identifier only
        // through what SaveItem left in the folder.
        Assert.NotEqual(first, new SaveFiles(folder).GetTimeStamp(clock, new GameRandom(7)));
    }

    [Fact]
    public void EveryRandomPartTakenStillGivesAFreshIdentifier()
    {
        var now = new DateTime(2026, 1, 1);
        // 9000 numbers from 999 run up to 9998, so the index holds each random part for this one
        // instant.
        var index = string.Concat(Enumerable.Range(999, 9000).Select(r => ItemIdentifier.Format(now, r) + ";"));
        Assert.True(SaveFiles.SaveObject(index, folder + "/allItems.dat"));

        var id = new SaveFiles(folder).GetTimeStamp(new FixedClock(now), new GameRandom(3));
        Assert.False(ItemIndex.Contains(index, id));
        Assert.True(ItemIdentifier.IsValid(id));
    }
}
