/*
 * Taps R in a world with a terrain and in one without, and tells whether SandReset took the key by
 * counting the presses that still reach a behaviour created after it.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Terrain;

/// <summary>R is the screens' key for wiping the sand: taken only where there is sand to wipe.</summary>
public class SandResetKeyTests
{
    private sealed class RReader : Behaviour
    {
        public int Seen;
        public override void OnFrame()
        {
            if (World.Input.GetKeyDown(Key.R)) Seen++;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void R_is_taken_and_wipes_only_where_there_is_sand(bool sand)
    {
        (World world, DestructibleTerrain? terrain) = sand ? SandScenes.Terrain(columns: 4, rows: 4) : (TestWorlds.Create(), null);
        world.CreateObject("SandReset").AddComponent<SandReset>();
        // Created after SandReset, because the test relies on this reader looking at the key later
        // in the frame.
        var after = world.CreateObject("after").AddComponent<RReader>();
        if (terrain != null) SandScenes.Cut(terrain, new Vector2(-2, -3), 0.4f);
        int generation = terrain?.Generation ?? 0;

        world.Frames(1);
        world.Input.TapKey(Key.R);
        world.Frames(1);

        Assert.Equal(sand ? 0 : 1, after.Seen);
        if (terrain != null)
        {
            Assert.Equal(generation + 1, terrain.Generation);
            // The cut is filled again: 16 blocks of 0.5 × 0.5 make 4.
            Assert.Equal(4.0, SandScenes.SandArea(terrain), 6);
        }
    }
}
