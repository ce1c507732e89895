using Sandpins.Engine;

namespace Sandpins.Game.Levels;

/// <summary>
/// Places a level template into the scene: one root object "Level" at the template's position, with the board
/// (frame and walls), the playfield pieces (spawn point, catcher, gates, spinners, pools, items) and the sand
/// (terrain, digger, pre-cut holes) below it. Each subsystem builds its own pieces.
/// </summary>
public static class LevelPlacer
{
    public static GameObject Place(World world, LevelTemplate template, int number)
    {
        var root = world.CreateObject("Level" + number);
        root.Transform.Position = LevelTemplate.V3(template.position);
        root.Transform.Rotation = Angles.AboutZ(template.rotation);
        var placed = new PlacedLevel(root, template, number);
        BoardBuilder.Build(world, placed);
        PlayfieldBuilder.Build(world, placed);
        TerrainBuilder.Build(world, placed);
        return root;
    }
}

/// <summary>A level as placed: its root object, its template and where its key points ended up.</summary>
public sealed class PlacedLevel
{
    public PlacedLevel(GameObject root, LevelTemplate template, int number)
    {
        Root = root;
        Template = template;
        Number = number;
    }

    public GameObject Root { get; }
    public LevelTemplate Template { get; }
    public int Number { get; }
    public GameObject? SpawnPoint { get; set; }
    public GameObject? ItemSpawnPoint { get; set; }
}
