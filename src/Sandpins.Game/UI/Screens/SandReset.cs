using Sandpins.Engine;
using Sandpins.Game.Comforts;

namespace Sandpins.Game.UI.Screens;

/// <summary>Reset sand and R wipe every dug channel: a question comes first, unless the player switched it off.</summary>
public static class SandReset
{
    public static void Ask(World world, Action wipe) => ScreenManager.AskOrDo(Preferences.AskBeforeWiping(world), new Question(
        "Wipe the channels?",
        "Every channel you dug goes and the sand comes back whole. Balls, pins and boosters stay.",
        "Fresh sand", ScreenKit.Danger, wipe));
}
