using Sandpins.Engine;

namespace Sandpins.Game.Terrain;

/// <summary>The digger's thin access to the platform's touches (touch 0 is the mouse on a desktop).</summary>
public static class TouchUtility
{
    #pragma warning disable RS0030 // the touches of the running game, for static callers
    public static int TouchCount => World.Current?.Input.TouchCount ?? 0;

    public static Touch GetTouch(int index) => World.Current!.Input.GetTouch(index);
    #pragma warning restore RS0030
}
