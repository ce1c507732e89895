using System.Numerics;
using Raylib_cs;
using Sandpins.Engine;

namespace Sandpins.Bench.View;

/// <summary>
/// The floor to measure a frame against: bare raylib clearing the window and drawing the sprites the world's balls
/// show this frame (the same atlas, places, sizes and tints, through the same camera), as one batch of quads, with
/// none of our engine in between. Under Xvfb the software renderer shares the CPU with everything else on the
/// machine, so only a figure taken in the same run, frame by frame beside the game's, says what the game adds.
/// Its texture goes with the window.
/// </summary>
internal sealed class BareSprites
{
    private readonly record struct Sprite(Vector3 Centre, float Radius, Vector4 Uv, Raylib_cs.Color Tint);

    private readonly GpuTextures textures = new(new Log(null, echoToConsole: false));
    private readonly Texture2DAsset atlas = BallSkins.BuildAtlas();
    private readonly List<Sprite> sprites = new(1024);
    private Camera3D camera;
    private Raylib_cs.Color background;

    public int Count => sprites.Count;

    /// <summary>Takes this frame's balls and camera from <paramref name="world"/> (not part of the timed frame).</summary>
    public void CopyFrom(World world)
    {
        sprites.Clear();
        var balls = world.Visuals.Balls;
        for (int i = 0; i < balls.Count; i++)
        {
            var b = (BallRenderer)balls[i];
            var c = b.Color;
            byte alpha = (byte)Math.Clamp(MathF.Round(c.A * b.Alpha), 0, 255);
            sprites.Add(new Sprite(RaylibConvert.ToRaylib(b.Transform.Position), b.Radius * MathF.Abs(b.Transform.LossyScale.X),
                BallSkins.CellUv(b.Skin), new Raylib_cs.Color(c.R, c.G, c.B, alpha)));
        }
        if (world.MainCamera is { } cam)
        {
            camera = RaylibConvert.ToRaylib(cam);
            background = RaylibConvert.ToRaylib(cam.Background);
        }
    }

    /// <summary>One whole frame: clear, the sprites, the buffer swap.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var texture = textures.Get(atlas);
        const int chunk = 1024;
        for (int start = 0; start < sprites.Count; start += chunk)
        {
            int end = Math.Min(sprites.Count, start + chunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                var (p, r, uv, tint) = sprites[i];
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(p.X - r, p.Y + r, p.Z);
                Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(p.X - r, p.Y - r, p.Z);
                Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(p.X + r, p.Y - r, p.Z);
                Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(p.X + r, p.Y + r, p.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
