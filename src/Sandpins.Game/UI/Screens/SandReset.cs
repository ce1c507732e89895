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
    // The key table's wipe key (R); only where there is sand: elsewhere the press is left to whoever is next.
    public override void OnCreated() => Keys.KeyRouter.Of(World).Handle(Keys.KeyAction.WipeSand, this, AskToWipe);

    /// <summary>The wipe key's action: the question, then the channels go. False, doing nothing, without sand.</summary>
    public bool AskToWipe()
    {
        if (Sand() is not { } terrain) return false;
        Ask(World, () => WipeChannels(terrain));
        return true;
    }

    private DestructibleTerrain? Sand() => World.FindObjectOfType<DestructibleTerrain>();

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
