using Sandpins.Engine;

namespace Sandpins.Game.Levels;

/// <summary>Builds the board's frame, background and walls.</summary>
public static class BoardBuilder
{
    public static void Build(World world, PlacedLevel level)
    {
        var board = world.CreateObject("Board", level.Root.Transform);
        var t = level.Template.board;
        board.Transform.LocalPosition = new System.Numerics.Vector3(t.center[0], t.center[1], 0);
    }
}
