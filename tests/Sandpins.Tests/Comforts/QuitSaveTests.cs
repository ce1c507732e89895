/*
 * Digs with a finger that is never lifted, shuts the game down, and boots again from the same
 * folder to compare the number of dug points.
 */
using System.Numerics;
using Sandpins.Game.Persistence;
using Sandpins.Tests.Support;
using Sandpins.Tests.Terrain;

namespace Sandpins.Tests.Comforts;

public class QuitSaveTests
{
    [Fact]
    public void A_channel_still_being_dug_when_the_game_quits_is_there_at_the_next_start()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30);
        var finger = new Finger(world);
        finger.Press(new Vector2(-1, 3.5f));
        for (int i = 1; i <= 12; i++) finger.Move(new Vector2(-1, 3.5f - 0.15f * i));
        int dug = SaveManager.Instance.lastPoints.Count;
        // Requiring ten points keeps the final comparison from passing on two empty boards.
        Assert.True(dug >= 10);
        world.Shutdown(); // the window is closed with the button still held

        GameWorlds.Boot(folder.Path).Frames(10);
        Assert.Equal(dug, SaveManager.Instance.lastPoints.Count);
    }
}
