using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.UI;

/// <summary>
/// Whether the tutorial is done, for the features that wait for it (offers, interstitials, the review prompt). It
/// reads the stored flag until the tutorial manager exists; then it asks the manager, in this one place.
/// </summary>
public static class TutorialGate
{
    public static bool IsCompleted(World world) => StoreKeys.TutComplete.ReadInt(world.Store) == 1;
}
