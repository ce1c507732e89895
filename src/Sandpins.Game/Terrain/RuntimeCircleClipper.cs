using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Game.Terrain;

/// <summary>
/// The finger as a digger: each frame it reads touch 0 and, while the finger moves, cuts a capsule from the last dug
/// point to the finger out of the sand and records the finger's world point; lifting the finger saves the recorded
/// points. It is also the clip shape of those cuts, answering for whatever it built last.
/// <para>A touch start cuts nothing itself (an empty outline; the blocks under the finger are only looked at), but
/// the stroke's first step sweeps the circle back over it. So the point a stroke starts from (the press, or where the
/// finger came onto the sand) is recorded as well, just before the first step it anchors: the replay after a restart
/// then cuts each step as the very capsule the finger cut (see <see cref="DugPoint"/>).</para>
/// </summary>
public sealed class RuntimeCircleClipper : Manager<RuntimeCircleClipper>, IClip
{
    /// <summary>Squared length of the longest finger step that still digs, world units²: a longer jump in one frame
    /// (about 0.316 units) is taken for a glitch and digs nothing.</summary>
    public const float MaxStepSquared = 0.1f;

    public DestructibleTerrain? terrain;
    /// <summary>Digging diameter, world units; also the diameter of replayed dug points.</summary>
    public float diameter = 1.2f;
    /// <summary>Digging radius, world units (half the diameter from creation on).</summary>
    public float radius = 1.2f;
    /// <summary>Segments of the full circle the shapes are built from.</summary>
    public int segmentCount = 10;
    /// <summary>Shortest finger step that digs, world units.</summary>
    public float touchMoveDistance = 0.1f;
    /// <summary>This frame's touch point, grid space.</summary>
    public Vector2 currentTouchPoint;
    /// <summary>End of the last dug step, grid space.</summary>
    public Vector2 previousTouchPoint;
    public TouchPhase touchPhase = TouchPhase.Began;
    public TouchLineOverlapCheck touchLine;
    /// <summary>The last built outline, integer units; reused for every shape.</summary>
    public readonly List<IntPoint> vertices = new();
    public Camera? mainCamera;
    public float cameraZPos;
    private bool outsideSinceLastStep;
    /// <summary>The world point <see cref="previousTouchPoint"/> was taken from. Kept as read, not rebuilt from grid
    /// space, so a replay of the recorded point computes the very same anchor.</summary>
    private Vector2 anchorWorld;
    /// <summary>Whether the anchor is the last recorded point, so that the next step continues the recorded stroke.
    /// False after a press or an entry onto the sand: the next step records the anchor as a stroke start first.</summary>
    private bool anchorRecorded;

    /// <summary>While true the finger does not dig and lifting it saves nothing: somebody else holds the world's
    /// pointer lock (a dragged item, a pop-up, a tutorial mask, an ad overlay). Each holder takes and releases it
    /// under its own name, and the engine frees it when the holder goes away, the window loses focus or a scene
    /// loads, so no forgotten flag can leave digging dead.</summary>
    #pragma warning disable RS0030 // a static question about the running game's pointer
    public static bool IsBusy => World.Current?.Pointer.IsHeld == true;
    #pragma warning restore RS0030

    public override void OnCreated()
    {
        base.OnCreated();
        ReadCamera();
        radius = diameter * 0.5f;
    }

    // The scene may place its camera after the level is built; read it again before the first touch.
    public override void OnStarted() => ReadCamera();

    public override void OnFrame() => UpdateTouch();

    /// <summary>Suspends or resumes digging on the digger's own account (events set up on a level template).</summary>
    public void IsBusy_(bool busy)
    {
        if (busy) World.Pointer.Take(this);
        else World.Pointer.Release(this);
    }

    public void UpdateTouch()
    {
        var input = World.Input;
        if (input.GetMouseButtonUp(0))
        {
            if (!IsBusy) SaveManager.InstanceOrNull?.SaveLastPoints();
            Debug.Log("Haptic Stopped");
        }
        if (IsBusy || GameManager.InstanceOrNull?.IsPlaying() != true || TouchUtility.TouchCount < 1) return;
        // A press that began on a button belongs to the interface.
        if (World.Ui.PointerOverControl || terrain == null || mainCamera == null) return;

        var touch = TouchUtility.GetTouch(0);
        touchPhase = touch.Phase;
        var world3 = mainCamera.ScreenToWorldPoint(touch.Position, -cameraZPos);
        var w = new Vector2(world3.X, world3.Y);
        currentTouchPoint = w - terrain.GetPositionOffset();

        Vector3 min = terrain.MinPos, max = terrain.MaxPos;
        if (w.X < min.X || w.X > max.X || w.Y < min.Y || w.Y > max.Y)
        {
            outsideSinceLastStep = true;
            return;
        }

        if (touchPhase == TouchPhase.Moved && outsideSinceLastStep)
        {
            // A stroke that began above the sand, or left it and came back, digs on from where it enters: the
            // last dug point is somewhere else, and a step from there would be refused as a jump for the rest of
            // the stroke. Like a touch start, the entry itself cuts nothing.
            SetAnchor(w, recorded: false);
            outsideSinceLastStep = false;
            return;
        }
        outsideSinceLastStep = false;

        if (touchPhase == TouchPhase.Began)
        {
            vertices.Clear();
            terrain.ExecuteClip(this);
            SetAnchor(w, recorded: false);
            Debug.Log("Haptic Worked");
        }
        else if (touchPhase == TouchPhase.Moved)
        {
            float d2 = (currentTouchPoint - previousTouchPoint).LengthSquared();
            if (d2 <= touchMoveDistance * touchMoveDistance) return;
            if (d2 > MaxStepSquared) return;
            BuildVertices(previousTouchPoint, currentTouchPoint);
            terrain.ExecuteClip(this);
            // Sand wiped by R in the middle of the stroke took its start with it: record the anchor again.
            if (!anchorRecorded || SaveManager.InstanceOrNull?.lastPoints.Count == 0) AddPoint(anchorWorld, DugPoint.StrokeStart);
            SetAnchor(w, recorded: true);
            AddPoint(w);
            GameEvents.Of(World).RaiseDug(w);
        }
    }

    private void SetAnchor(Vector2 world, bool recorded)
    {
        previousTouchPoint = currentTouchPoint;
        anchorWorld = world;
        anchorRecorded = recorded;
    }

    /// <summary>The capsule of one step: a circle of the digging radius swept from <paramref name="begin"/> to <paramref name="end"/>.</summary>
    public void BuildVertices(Vector2 begin, Vector2 end) =>
        touchLine = ClipOutlines.Capsule(begin, end, radius, segmentCount, vertices);

    /// <summary>A circle of the digging radius around <paramref name="center"/>.</summary>
    public void BuildVertices(Vector2 center) => ClipOutlines.Circle(center, radius, segmentCount, vertices);

    /// <summary>Records a dug point (world units) for the save file: the end of a step, or with
    /// <see cref="DugPoint.StrokeStart"/> the point a stroke started from.</summary>
    public static void AddPoint(Vector2 pos, float role = DugPoint.Step) =>
        SaveManager.InstanceOrNull?.AddToLastPoints(new Vector3(pos.X, pos.Y, role));

    /// <summary>Fresh sand: the grid is rebuilt, the recorded points and their file dropped, the scene reloaded
    /// (the reset button's answer, once the player said yes).</summary>
    public void ResetSand()
    {
        terrain?.ResetMe();
        SaveManager.InstanceOrNull?.DeleteSandData();
        SceneManagement.load();
    }

    public ClipBounds GetBounds() => FingerClip.Bounds(touchPhase, currentTouchPoint, previousTouchPoint, radius);

    public List<IntPoint> GetVertices() => vertices;

    public bool CheckBlockOverlapping(Vector2 p, float size) =>
        FingerClip.Overlaps(touchPhase, touchLine, currentTouchPoint, radius, p, size);

    private void ReadCamera()
    {
        mainCamera = World.MainCamera;
        cameraZPos = mainCamera?.Transform.Position.Z ?? 0f;
    }
}
