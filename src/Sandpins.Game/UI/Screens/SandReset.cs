using Sandpins.Engine;
using Sandpins.Game.Comforts;
using Sandpins.Game.Persistence;
using Sandpins.Game.Terrain;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// Reset sand and R wipe every dug channel: a question comes first, unless the player switched it off. The HUD's
/// button brings the board back with fresh sand (the digger's <see cref="RuntimeCircleClipper.ResetSand"/>); R wipes
/// the sand in place and play goes on (<see cref="DestructibleTerrain.WipeChannels"/>). The sand itself knows no key
/// and no button: asking belongs to the screens.
/// </summary>
public sealed class SandReset : Behaviour
{
    /// <summary>The board's key that wipes the channels.</summary>
    public const Key WipeKey = Key.R;

    public override void OnFrame() => HandleWipeKey();

    /// <summary>R on the board: the question, then the channels go. Left for others when there is no sand.</summary>
    public void HandleWipeKey()
    {
        if (World.FindObjectOfType<DestructibleTerrain>() is not { } terrain) return;
        if (Hotkey.Take(World, WipeKey)) Ask(World, () => WipeChannels(terrain));
    }

    /// <summary>The HUD's Reset sand button: the question, then the digger's fresh sand. Nothing without a digger.</summary>
    public static void AskResetSand(World world)
    {
        if (RuntimeCircleClipper.In(world) is { } digger) Ask(world, digger.ResetSand);
    }

    private static void WipeChannels(DestructibleTerrain terrain)
    {
        if (terrain.IsDestroyed) return;
        terrain.WipeChannels();
        // Fresh sand on screen is fresh sand on disk, as with the reset button: the old channels do not come back.
        SaveManager.In(terrain.World)?.DeleteSandData();
    }

    public static void Ask(World world, Action wipe) => ScreenManager.AskOrDo(Preferences.AskBeforeWiping(world), new Question(
        "Wipe the channels?",
        "Every channel you dug goes and the sand comes back whole. Balls, pins and boosters stay.",
        "Fresh sand", ScreenKit.Danger, wipe));
}
