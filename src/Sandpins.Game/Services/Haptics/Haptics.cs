using Sandpins.Engine;

namespace Sandpins.Game.Services.Haptics;

/// <summary>The platform's haptic impulses.</summary>
public interface IHaptics
{
    /// <summary>A medium impulse (a purchase, a merge).</summary>
    void MediumImpulse();
    /// <summary>Impulses asked for so far.</summary>
    int Impulses { get; }
}

/// <summary>A desktop has no vibration motor: impulses are counted (the report's "haptics"), nothing more.</summary>
public sealed class CountingHaptics : IHaptics
{
    public int Impulses { get; private set; }
    public void MediumImpulse() => Impulses++;
}

/// <summary>The world's haptics; a counting stand-in is registered on first use where none was given.</summary>
public static class Haptic
{
    public static IHaptics Of(World world)
    {
        var haptics = world.Services.Get<IHaptics>();
        if (haptics != null) return haptics;
        haptics = new CountingHaptics();
        world.Services.Set(haptics);
        return haptics;
    }

    public static void Medium(World world) => Of(world).MediumImpulse();
}
