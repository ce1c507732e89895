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
        FrameCamera(world, template);
        BoardBuilder.Build(world, placed);
        PlayfieldBuilder.Build(world, placed);
        TerrainBuilder.Build(world, placed);
        return root;
    }

    // Before anything reads the camera (the digger keeps its depth): the template's camera, framed to the board.
    private static void FrameCamera(World world, LevelTemplate template)
    {
        var camera = world.MainCamera;
        if (camera == null) return;
        camera.Transform.Position = LevelTemplate.V3(template.camera.position);
        camera.FieldOfView = template.camera.fieldOfView;
        var framing = camera.GetComponent<UI.BoardFraming>() ?? camera.GameObject.AddComponent<UI.BoardFraming>(f =>
        {
            f.BoardCenter = LevelTemplate.V2(template.board.center);
            f.BoardSize = new System.Numerics.Vector2(template.board.width, template.board.height);
        });
        framing.BoardCenter = LevelTemplate.V2(template.board.center);
        framing.BoardSize = new System.Numerics.Vector2(template.board.width, template.board.height);
        framing.Apply();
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
