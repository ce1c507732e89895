/*
 * Boots two games on one thread and checks that the static accessor of each listed component gives
 * the one made in the current world. The theory passes a type name, Held turns it into the
 * matching accessor, and the test reads it once with each world current.
 */
using Sandpins.Engine;
using Sandpins.Game.Audio;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Analytics;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Offers;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Core;

/// <summary>State belongs to its world: two games on one thread each keep their own.</summary>
public sealed class WorldStateTests
{
    public static TheoryData<string> OneOfAKind => new()
    {
        nameof(PoolManager), nameof(SoundBoard), nameof(RemoteManager), nameof(ADManager),
        nameof(ControllerAnalytics), nameof(PopUpManager), nameof(ScreenTextManager),
    };

    /// <summary>
    /// The answer depends on which world is current at the call. A name added to the list without
    /// an arm here throws instead of passing unnoticed.
    /// </summary>
    private static Component? Held(string kind) => kind switch
    {
        nameof(PoolManager) => PoolManager.Instance,
        nameof(SoundBoard) => SoundBoard.Instance,
        nameof(RemoteManager) => RemoteManager.instance,
        nameof(ADManager) => ADManager.instance,
        nameof(ControllerAnalytics) => ControllerAnalytics.Instance,
        nameof(PopUpManager) => PopUpManager.instance,
        nameof(ScreenTextManager) => ScreenTextManager.instance,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(OneOfAKind))]
    public void A_game_booted_after_another_on_the_same_thread_leaves_the_first_its_own(string kind)
    {
        var first = GameWorlds.Boot();
        first.Frames(3);
        var second = GameWorlds.Boot();
        second.Frames(3);

        // The first world is read only after the second has booted, so an accessor that simply
        // kept the newest component would fail.
        first.MakeCurrent();
        var ofFirst = Held(kind);
        second.MakeCurrent();
        var ofSecond = Held(kind);

        Assert.NotNull(ofFirst);
        Assert.Same(first, ofFirst.World);
        Assert.NotNull(ofSecond);
        Assert.Same(second, ofSecond.World);
    }
}
