using Sandpins.Engine;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// Whether the tutorial is done, for the features that wait for it (offers, interstitials, the review prompt): the
/// tutorial's own answer, which is the stored flag.
/// </summary>
public static class TutorialGate
{
    public static bool IsCompleted(World world) => TutorialManager.IsTutorialCompleted(world);
}
