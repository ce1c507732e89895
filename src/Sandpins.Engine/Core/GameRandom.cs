namespace Sandpins.Engine;

/// <summary>Random ranges from one seeded source, so a seeded run repeats exactly.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed) => random = new Random(seed);

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
}

/// <summary>Local wall-clock time, injectable so tests can fix it.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : ILocalClock
{
    #pragma warning disable RS0030 // the clock facade: the one reader of the machine's clock
    public DateTime Now => DateTime.Now;
    #pragma warning restore RS0030
}

public sealed class FixedClock : ILocalClock
{
    public FixedClock(DateTime now) => Now = now;
    public DateTime Now { get; set; }
}
