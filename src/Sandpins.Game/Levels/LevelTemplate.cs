using System.Numerics;
using Sandpins.Game.Playfield;
using Sandpins.Game.Tutorial;

namespace Sandpins.Game.Levels;

/// <summary>
/// A level board as authored in "assets/LevelData/LevelN.json". Lengths are world units, angles degrees, speeds
/// turns per second. Version 1; a reader of a newer format refuses it rather than guess.
/// </summary>
public sealed class LevelTemplate
{
    public const int CurrentFormat = 1;
    /// <summary>Largest <see cref="ballCapacity"/> a template may state.</summary>
    public const int MaxBallCapacity = 2000;

    // Most of each kind of thing a template may hold. The boards shipped hold a tenth or less of each; past these a
    // board takes longer to build than a player waits (every hole is a cut, every wall point a collider segment).
    public const int MaxWalls = 100, MaxWallPoints = 256, MaxHoles = 100, MaxGates = 20, MaxSpinners = 20, MaxItems = 100,
        MaxMergePoints = 16, MaxPools = 16;
    /// <summary>Sides of the polygon a hole or the digger cuts, from and to.</summary>
    public const int MinSegments = 3, MaxSegments = 128;

    public int format { get; set; } = CurrentFormat;
    public string name { get; set; } = "";
    /// <summary>Where the level's root is placed.</summary>
    public float[] position { get; set; } = [0, 0, 0];
    /// <summary>Rotation of the level's root about z, degrees.</summary>
    public float rotation { get; set; }
    public BoardSettings board { get; set; } = new();
    public CameraSettings camera { get; set; } = new();
    public TerrainSettings? terrain { get; set; }
    public DiggerSettings digger { get; set; } = new();
    public float[] spawnPoint { get; set; } = [0, 4.5f, 0];
    /// <summary>How many balls the board holds without overflowing, clones and balls waiting at the spawn point
    /// included (see <see cref="Playfield.BallCapacity"/>). Every template states it.</summary>
    public int ballCapacity { get; set; }
    public CatcherSettings catcher { get; set; } = new();
    public List<WallSettings> walls { get; set; } = new();
    public List<GateSettings> gates { get; set; } = new();
    public List<SpinnerSettings> spinners { get; set; } = new();
    public List<HoleSettings> preCutHoles { get; set; } = new();
    /// <summary>Where bought pins and boosters appear.</summary>
    public float[] itemSpawnPoint { get; set; } = [0, 2, -0.5f];
    public MergeSettings mergePoints { get; set; } = new();
    public List<PoolSettings> pools { get; set; } = [new PoolSettings()];
    /// <summary>Items laid out when the level is new (no saved board yet): open-channel test boards use them.</summary>
    public List<ItemSettings> items { get; set; } = new();
    public List<TutorialStageSettings> tutorialStages { get; set; } = new();

    public static Vector3 V3(float[] a) => new(a[0], a[1], a.Length > 2 ? a[2] : 0);
    public static Vector2 V2(float[] a) => new(a[0], a[1]);
}

/// <summary>The visible frame of the board: its centre and size, and the colours of the background.</summary>
public sealed class BoardSettings
{
    public float[] center { get; set; } = [0, 0];
    public float width { get; set; } = 6;
    public float height { get; set; } = 10;
    public string backgroundTop { get; set; } = "#2B3A67";
    public string backgroundBottom { get; set; } = "#1B2440";
    public string frameColor { get; set; } = "#F2C14E";
}

public sealed class CameraSettings
{
    /// <summary>Camera position; it looks along +z.</summary>
    public float[] position { get; set; } = [0, 0, -17];
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView { get; set; } = 40;
}

public sealed class TerrainSettings
{
    /// <summary>Lower-left corner of the sand grid.</summary>
    public float[] position { get; set; } = [-3, -4, 0];
    public float blockSize { get; set; } = 0.5f;
    public int resolutionX { get; set; } = 10;
    public int resolutionY { get; set; } = 10;
    public float depth { get; set; } = 1.0f;
    /// <summary>Outline simplification tolerance, percent of the block side.</summary>
    public float simplifyEpsilonPercent { get; set; } = 1.0f;
    public string color { get; set; } = "#E8C07A";
}

public sealed class DiggerSettings
{
    public float diameter { get; set; } = 1.2f;
    public int segmentCount { get; set; } = 10;
    public float touchMoveDistance { get; set; } = 0.1f;
}

/// <summary>The catcher at the foot of the board: a solid box that sends balls back to the spawn point.</summary>
public sealed class CatcherSettings
{
    public float[] position { get; set; } = [0, -5.2f];
    public float[] size { get; set; } = [6, 0.3f];
}

/// <summary>A solid wall: a polyline of points, drawn with the given thickness.</summary>
public sealed class WallSettings
{
    public List<float[]> points { get; set; } = new();
    public float thickness { get; set; } = 0.12f;
    public string color { get; set; } = "#5B6BA8";
}

/// <summary>A multiplier gate: a trigger box that makes <see cref="count"/> clones of each ball passing it.</summary>
public sealed class GateSettings
{
    public float[] position { get; set; } = [0, 0];
    public float[] size { get; set; } = [1.2f, 0.3f];
    public int count { get; set; } = 2;
}

/// <summary>A spinning obstacle: a bar of the given size turning at <see cref="speed"/> turns per second.</summary>
public sealed class SpinnerSettings
{
    public float[] position { get; set; } = [0, 0];
    public float[] size { get; set; } = [1.2f, 0.12f];
    public float speed { get; set; } = 0.25f;
}

/// <summary>A hole cut into the sand when the level starts.</summary>
public sealed class HoleSettings
{
    public float[] position { get; set; } = [0, 0];
    public float diameter { get; set; } = 1.2f;
    public int segmentCount { get; set; } = 16;
}

public sealed class MergeSettings
{
    public float[] center { get; set; } = [0, 3, -0.5f];
    public List<float[]> points { get; set; } = [[-0.4f, 0, 0], [0, 0.4f, 0], [0.4f, 0, 0]];
}

public sealed class PoolSettings
{
    public string tag { get; set; } = "MoneyText3D";
    public int count { get; set; } = 60;
}

public sealed class ItemSettings
{
    /// <summary>The kind's name, as <see cref="ItemKind.Name"/> gives it; a pin when left out.</summary>
    public string type { get; set; } = ItemKinds.PinName;
    public float[] position { get; set; } = [0, 0, 0];
}
