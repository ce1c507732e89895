/*
 * Pins down the camera's conventions: x to the right, y up in the world but down in pixels, and
 * the same winding on screen as in the world. MakeCamera gives each test a fresh world with a main
 * camera looking from negative z. The tests project points with WorldToScreenPoint and compare
 * them with the expected side, with Raylib's own matrices or with the window's edges.
 */
using System.Numerics;
using Raylib_cs;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

public class HandednessTests
{
    private static Sandpins.Engine.Camera MakeCamera(World world)
    {
        var camera = world.CreateObject("Main Camera").AddComponent<Sandpins.Engine.Camera>();
        // Off centre on purpose for the left and right checks: the dividing line is x = 0.3, not
        // 0.
        camera.Transform.Position = new Vector3(0.3f, 1f, -12f);
        world.MainCamera = camera;
        return camera;
    }

    [Theory]
    [InlineData(-2f, 1f, true)]
    [InlineData(2.5f, 1f, false)]
    [InlineData(-0.5f, -3f, true)]
    public void Camera_draws_a_point_left_of_its_centre_on_the_left(float x, float y, bool left)
    {
        var world = new World();
        var camera = MakeCamera(world);
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, 0));
        bool isLeft = screen.X < world.Input.ScreenSize.X / 2;
        // Checked against the camera's position and against the written expectation, so a wrong
        // data row fails too.
        Assert.Equal(x < camera.Transform.Position.X, isLeft);
        Assert.Equal(left, isLeft);
        // Higher in the world is higher on screen (smaller y).
        var above = camera.WorldToScreenPoint(new Vector3(x, y + 1, 0));
        Assert.True(above.Y < screen.Y);
    }

    [Theory]
    [InlineData(-2f, 1.5f, 0f)]
    [InlineData(1.7f, -2f, 0f)]
    [InlineData(-1f, 3f, 2f)]
    public void Raylib_projection_of_the_converted_camera_matches_ours(float x, float y, float z)
    {
        // Raylib's own view and projection matrices, fed with the converted camera, must land every point where
        // our camera says (this is the path the renderer draws through).
        var world = new World();
        var camera = MakeCamera(world);
        var size = world.Input.ScreenSize;
        var cam3d = RaylibConvert.ToRaylib(camera);
        var view = Raymath.MatrixLookAt(cam3d.Position, cam3d.Target, cam3d.Up);
        var proj = Raymath.MatrixPerspective(cam3d.FovY * MathF.PI / 180f, size.X / size.Y, 0.01f, 1000f);
        var p = RaylibConvert.ToRaylib(new Vector3(x, y, z));
        // View is applied first, then projection. The quaternion serves as a four-part vector with
        // w = 1, because the resulting W is needed for the perspective divide.
        var clip = Raymath.QuaternionTransform(new Quaternion(p, 1f), Raymath.MatrixMultiply(view, proj));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        // Maps -1..1 to pixels and flips y: in a 540 by 960 window (0, 0) becomes (270, 480), and
        // y = 1 becomes the top row, 0.
        var pixel = new Vector2((ndc.X + 1) * 0.5f * size.X, (1 - ndc.Y) * 0.5f * size.Y);
        var ours = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(ours.X, pixel.X, 1);
        Assert.Equal(ours.Y, pixel.Y, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(300, 960)]
    [InlineData(900, 960)]
    public void Minimum_visible_width_keeps_the_board_sides_on_screen(float w, float h)
    {
        var world = new World();
        world.Input.ScreenSize = new Vector2(w, h);
        var camera = MakeCamera(world);
        camera.Transform.Position = new Vector3(0, 0, -12);
        // At depth 12 a half angle of 20 degrees shows about 8.74 units of height, so 7 units of
        // width need an aspect of about 0.80. The 540 by 960 window (0.56) must widen its angle;
        // 900 by 960 (0.94) keeps it.
        camera.MinVisibleWidth = 7f;
        camera.FitDepth = 12f;
        var left = camera.WorldToScreenPoint(new Vector3(-3.5f, 0, 0));
        var right = camera.WorldToScreenPoint(new Vector3(3.5f, 0, 0));
        // Half a pixel of slack allows for rounding where the board side falls exactly on the
        // window's edge.
        Assert.InRange(left.X, -0.5f, w + 0.5f);
        Assert.InRange(right.X, -0.5f, w + 0.5f);
        Assert.True(camera.EffectiveFieldOfView >= camera.FieldOfView - 1e-3f);
        // Wide windows keep the authored vertical angle.
        if (w / h > 7f / (2 * 12 * MathF.Tan(20 * MathF.PI / 180))) Assert.Equal(camera.FieldOfView, camera.EffectiveFieldOfView, 3);
    }

    [Fact]
    public void Counter_clockwise_game_triangles_stay_counter_clockwise_on_screen()
    {
        var world = new World();
        var camera = MakeCamera(world);
        Vector3[] tri = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        var s = tri.Select(v => camera.WorldToScreenPoint(v)).ToArray();
        // Screen y points down, so counter-clockwise as seen means a negative signed area in pixel space.
        float area = (s[1].X - s[0].X) * (s[2].Y - s[0].Y) - (s[2].X - s[0].X) * (s[1].Y - s[0].Y);
        // For example, pixels (0, 0), (10, 0) and (0, -10) give 10 * -10 - 0 * 0 = -100; a
        // mirrored x axis would make it positive.
        Assert.True(area < 0);
    }
}
