using Sandpins.Engine;

namespace Sandpins.Game.Core;

/// <summary>Where the level templates are found: asked by the remote values, which check the levels they name, without
/// reaching for the scene flow.</summary>
public static class LevelTemplateFiles
{
    /// <summary>The resource folder of the level templates.</summary>
    public const string Folder = "LevelData";
    public const string PathPrefix = Folder + "/Level";

    /// <summary>Whether template <paramref name="number"/> can be placed: shipped, or in a mounted folder of test boards.</summary>
    public static bool Exists(World world, int number) => world.Resources.Exists(PathPrefix + number);
}
