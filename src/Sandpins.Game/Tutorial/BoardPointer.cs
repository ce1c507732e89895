using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Tutorial;

/// <summary>Where the pointer is on the board for the tutorial's areas, and whether it is the board's to use.</summary>
public static class BoardPointer
{
    /// <summary>The point of the plane at depth <paramref name="z"/> under the pointer (x, y), or null without a camera.</summary>
    public static Vector2? At(World world, float z)
    {
        var camera = world.MainCamera;
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(world.Input.PointerPosition);
        if (MathF.Abs(ray.Direction.Z) < 1e-9f) return null;
        float t = (z - ray.Origin.Z) / ray.Direction.Z;
        if (t < 0f) return null;
        var p = ray.GetPoint(t);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The board is being played and no screen is open over it.</summary>
    public static bool BoardIsOpen(World world) =>
        GameManager.InstanceOrNull?.IsPlaying() == true && world.Ui.OpenModal == null;
}
