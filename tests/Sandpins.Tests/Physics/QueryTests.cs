/*
 * Checks how the physics world answers spatial questions: circle overlaps, rays against board
 * rectangles, layer masks and ignored layer pairs, and pointer presses picked through a camera.
 * The overlap tests call Scene, which builds a new world each time, so one test's changes cannot
 * reach another; the rest lay out their own. Pointer input goes through Press and Release, which
 * each run one frame with a chosen pointer state.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The expected results depend on these extents: the ball reaches 0.5 from the origin, the box
    /// spans x 2.5 to 3.5, the edge runs along y = 3 from x = -2 to 2, the trigger spans y -3.5 to
    /// -2.5 and the layered box x -3.5 to -2.5. Gravity is off so that nothing would drift from its
    /// place.
    /// </summary>
    private static World Scene()
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        world.Ball(new Vector2(0, 0), radius: 0.5f, name: "ball");
        world.Box(new Vector2(3, 0), new Vector2(1, 1), "box");
        world.Edge("edge", PhysicsScene.Line(new Vector2(-2, 3), new Vector2(2, 3), 8));
        world.Box(new Vector2(0, -3), new Vector2(1, 1), "trigger", trigger: true);
        var layered = world.Box(new Vector2(-3, 0), new Vector2(1, 1), "layered");
        layered.GameObject.Layer = 5;
        // The box already exists when its layer changes, so the physics world is told before any
        // masked query runs.
        world.Physics.RefreshLayer(layered.GameObject);
        return world;
    }

    /// <summary>
    /// A disc is hit when the centre distance is under the sum of the radii: 0.9 &lt; 0.5 + 0.45
    /// hits, 1.1 &gt; 0.5 + 0.5 misses. For the box corner at (3.5, 0.5), the point (3.9, 0.9) is
    /// 0.57 away, beyond the radius of 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f, "ball")]
    [InlineData(0.9f, 0f, 0.45f, "ball")]           // touches the disc's rim
    [InlineData(1.1f, 0f, 0.5f, "")]                // 0.1 m clear of it
    [InlineData(2.4f, 0.4f, 0.2f, "box")]
    [InlineData(3.9f, 0.9f, 0.5f, "")]              // inside the box's bounds reach, but past its corner
    [InlineData(0f, 2.8f, 0.25f, "edge")]           // spans several segments, reported once
    [InlineData(0f, 3.5f, 0.45f, "")]
    [InlineData(0f, -3f, 0.1f, "trigger")]          // triggers count
    [InlineData(1.5f, 1.5f, 2.2f, "ball,box,edge")] // query order, each once
    [InlineData(-3f, 0f, 0.2f, "layered")]
    public void OverlapCircle_finds_each_overlapping_collider_once(float x, float y, float radius, string expected)
    {
        var world = Scene();
        var results = new List<Collider2D> { };
        int count = world.Physics.OverlapCircle(new Vector2(x, y), radius, results);
        // The two agree only because the list starts empty; the query appends and returns just its
        // own matches.
        Assert.Equal(results.Count, count);
        // Both sides are sorted, so the order of the results is not tested. Duplicates survive the
        // sort, so an edge reported once per segment would fail.
        var names = results.Select(c => c.GameObject.Name).OrderBy(n => n).ToArray();
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).OrderBy(n => n), names);
    }

    [Fact]
    public void OverlapCircle_honours_the_layer_mask_and_appends()
    {
        var world = Scene();
        var results = new List<Collider2D>();
        // The mask ~(1 << 5) admits all layers but 5 and so skips the layered box, while 1 << 5
        // admits only that layer. The calls return 0, 1 and 1, and the shared list ends with 2
        // entries.
        Assert.Equal(0, world.Physics.OverlapCircle(new Vector2(-3, 0), 0.2f, results, layerMask: ~(1 << 5)));
        Assert.Equal(1, world.Physics.OverlapCircle(new Vector2(-3, 0), 0.2f, results, layerMask: 1 << 5));
        Assert.Equal(1, world.Physics.OverlapCircle(new Vector2(0, 0), 0.2f, results));
        Assert.Equal(2, results.Count);
    }

    [Fact]
    public void Disabled_colliders_are_not_found()
    {
        var world = Scene();
        var ball = world.Find("ball")!.GetComponent<CircleCollider2D>()!;
        // No step runs between the switch and the query, so a change of Enabled has to take effect
        // at once.
        ball.Enabled = false;
        Assert.Equal(0, world.Physics.OverlapCircle(Vector2.Zero, 0.1f, new List<Collider2D>()));
        ball.Enabled = true;
        Assert.Equal(1, world.Physics.OverlapCircle(Vector2.Zero, 0.1f, new List<Collider2D>()));
    }

    [Fact]
    public void A_camera_ray_hits_the_nearest_board_rectangle()
    {
        var world = PhysicsScene.NewWorld();
        // The board covers x ±5 and y ±10 at z = 0. The front square covers 1.5 to 2.5 on both
        // axes at z = -1, one unit nearer the ray origin.
        var board = world.CreateObject("board").AddComponent<BoardCollider3D>(b => b.Size = new Vector2(10, 20));
        var front = world.CreateObject("front");
        front.Transform.Position = new Vector3(2, 2, -1);
        front.AddComponent<BoardCollider3D>(b => b.Size = new Vector2(1, 1));
        var origin = new Vector3(0, 0, -10);

        // At z = -1 this ray is at (0.9, 1.8), left of the front square, so it goes on to the
        // board at (1, 2, 0).
        Assert.True(world.Physics.Raycast(new Ray(origin, Vector3.Normalize(new Vector3(1, 2, 10))), 100f, ~0, out var hit));
        Assert.Same(board, hit.Collider);
        Assert.Same(board.GameObject, hit.GameObject);
        Assert.Equal(1f, hit.Point.X, 1e-4f);
        Assert.Equal(2f, hit.Point.Y, 1e-4f);
        Assert.Equal(0f, hit.Point.Z, 1e-4f);
        Assert.Equal(new Vector3(1, 2, 10).Length(), hit.Distance, 1e-3f);

        // From z = -10 this direction reaches (2, 2) at z = -1, the centre of the front square.
        var towardFront = Vector3.Normalize(new Vector3(2, 2, 9)); // meets the front square first
        Assert.True(world.Physics.Raycast(new Ray(origin, towardFront), 100f, ~0, out hit));
        Assert.Equal("front", hit.GameObject.Name);

        // The first ray is at x = 6 when it reaches z = 0, past the board's side at 5. The next
        // one would need 10 units to reach the board but may only travel 5.
        Assert.False(world.Physics.Raycast(new Ray(origin, Vector3.Normalize(new Vector3(6, 0, 10))), 100f, ~0, out _)); // off the side
        Assert.False(world.Physics.Raycast(new Ray(origin, Vector3.UnitZ), 5f, ~0, out _));                               // too short
        Assert.False(world.Physics.Raycast(new Ray(origin, Vector3.UnitZ), 100f, 1 << 3, out _));                         // other layer
        Assert.False(world.Physics.Raycast(new Ray(origin, -Vector3.UnitZ), 100f, ~0, out _));                            // behind
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other_and_collide_again_when_restored()
    {
        var world = PhysicsScene.NewWorld();
        var floor = world.Box(new Vector2(0, 0), new Vector2(10, 1), "floor");
        floor.GameObject.Layer = 9;
        world.Physics.RefreshLayer(floor.GameObject);
        var ghost = world.Ball(new Vector2(-2, 2));
        ghost.GameObject.Layer = 8;
        var solid = world.Ball(new Vector2(2, 2));

        world.Physics.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and asked as (9, 8): the pair has no order.
        Assert.True(world.Physics.GetIgnoreLayerCollision(9, 8));
        world.Frames(60);
        Assert.True(ghost.Position.Y < -1f, "layer 8 should fall through layer 9");
        // The floor's top is at 0.5 and the ball's radius is 0.15, so it rests at 0.65.
        Assert.Equal(0.65f, solid.Position.Y, 0.02f);

        world.Physics.IgnoreLayerCollision(8, 9, ignore: false);
        // By now the ghost is below the floor and falling, so it must be lifted and stopped before
        // the restored pair can be seen to hold it.
        ghost.Position = new Vector2(-2, 2);
        ghost.Velocity = Vector2.Zero;
        world.Frames(60);
        Assert.Equal(0.65f, ghost.Position.Y, 0.02f);
    }

    [Fact]
    public void Pointer_presses_reach_the_collider_nearest_the_camera_and_the_release_the_same_object()
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        var cameraObject = world.CreateObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        world.MainCamera = camera;
        // The back box spans x -1 to 1 and the front box 0 to 1, so x = -0.7 meets only the back
        // one and x = 0.5 meets both. The front box lies 9 units from the camera in depth, the
        // back one 10.
        var back = world.Box(new Vector2(0, 0), new Vector2(2, 2), "back").GameObject.AddComponent<HookRecorder>();
        var frontBox = world.Box(new Vector2(0.5f, 0), new Vector2(1, 1), "front");
        frontBox.Transform.Position = new Vector3(0.5f, 0, -1);
        var front = frontBox.GameObject.AddComponent<HookRecorder>();
        Vector2 Screen(float x, float y) { var s = camera.WorldToScreenPoint(new Vector3(x, y, 0)); return new Vector2(s.X, s.Y); }

        Press(world, Screen(-0.7f, 0));          // only the back box is there
        // (5, 5) is clear of both boxes, yet the back box must get the release because it took the
        // press.
        Release(world, Screen(5, 5));
        Assert.Equal((1, 1, 0, 0), (back.PointerDowns, back.PointerUps, front.PointerDowns, front.PointerUps));

        Press(world, Screen(0.5f, 0));           // both under the pointer: the nearer wins
        // Frames without a new pointer report must not end the press.
        world.Frames(2);
        Assert.Equal(0, front.PointerUps);
        Release(world, Screen(-5, -5));          // wherever it is released
        Assert.Equal((1, 1, 1, 1), (back.PointerDowns, back.PointerUps, front.PointerDowns, front.PointerUps));

        // A press on a screen control is not the board's.
        world.CreateObject("backdrop").AddComponent<Panel>(p => { p.Stretch(); p.BlocksPointer = true; });
        Press(world, Screen(-0.7f, 0));
        Release(world, Screen(-0.7f, 0));
        // Still 1 from the first press: the panel took this one, though the same point reached the
        // back box before.
        Assert.Equal(1, back.PointerDowns);
    }

    private static void Press(World world, Vector2 at) => PointerFrame(world, at, held: true);
    private static void Release(World world, Vector2 at) => PointerFrame(world, at, held: false);

    /// <summary>One frame whose input poll reports the pointer at <paramref name="at"/>, held or not.</summary>
    private static void PointerFrame(World world, Vector2 at, bool held)
    {
        void Poll(World w) => w.Input.SetPointer(at, held);
        // Subscribed for a single frame. Left in place, the handler would keep reporting this
        // position and button state in later frames and compete with the next press or release.
        world.Loop.AfterInputPoll += Poll;
        world.Frames(1);
        world.Loop.AfterInputPoll -= Poll;
    }
}
