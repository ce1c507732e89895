/*
 * Checks how a ball looks, what it pays and how it leaves and rejoins the physics, together with
 * what the ball factory hands out. Each test builds its own rig with PlayfieldRig.Create, makes
 * balls through rig.Ball or rig.Items.CreateBall, steps frames where time matters, and reads the
 * ball's state back. The paying test leaves the game playing, since pins pay only then; the others
 * pass playing: false. Expected colours come from the BallPrefab.Skins table.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Tests.Playfield;

public sealed class BallTests
{
    /// <summary>A ball template with only five skins, as an authored template might have.</summary>
    private static readonly Prefab FiveSkins = new("Ball5", root =>
    {
        root.Tag = "Ball";
        root.AddComponent<Rigidbody2D>();
        root.AddComponent<CircleCollider2D>(c => c.Radius = 0.15f);
        var skins = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            // The skins are the first five entries of the shared table, so the last one here
            // carries the colour of Skins[4]. The pair is declared inside the loop, so each lambda
            // below captures its own values.
            var (pattern, color) = BallPrefab.Skins[i];
            skins[i] = root.World.CreateObject("Skin" + (i + 1), root.Transform);
            skins[i].AddComponent<BallRenderer>();
            skins[i].AddComponent<BallSkin>(s => { s.Pattern = pattern; s.Material = BallSkin.MaterialFor(pattern, color); });
        }
        var trail = root.World.CreateObject("Trail", root.Transform);
        trail.AddComponent<TrailRenderer>();
        // The ball is added last because it is handed the finished skin array and trail.
        root.AddComponent<Ball>(b => { b.levelSkins = skins; b.BoosterTrail = trail; });
    });

    [Fact]
    public void A_level_7_ball_on_a_five_skin_template_shows_the_fifth_skin_and_pays_13()
    {
        var rig = PlayfieldRig.Create(gravity: false);
        rig.Items.BallTemplate = FiveSkins;
        long coins = rig.Data.Coin;
        var pin = rig.Pin(Vector3.Zero);
        rig.Frames(1);
        // Level 7 would be index 6, past the end of five skins, so the ball must settle on index
        // 4. At 0.1 from the pin its 0.15 disc covers the pin's centre, and without gravity it
        // stays there.
        var ball = rig.Ball(new Vector3(0.1f, 0, 0), level: 7);

        Assert.Equal(4, ball.SkinIndex);
        Assert.Equal([false, false, false, false, true], ball.levelSkins.Select(s => s.ActiveSelf));
        var trail = ball.BoosterTrail!.GetComponent<TrailRenderer>()!;
        Assert.Equal(BallPrefab.Skins[4].Color.WithAlpha(0.3f), trail.StartColor);
        Assert.Equal(trail.StartColor, trail.EndColor);
        rig.Frames(3);
        // The price follows the level, not the skin that had to stand in for it. These tests
        // expect 1, 3 and 13 for levels 1, 2 and 7, which fits 2 × level − 1; a price read from
        // the fifth skin would be 9.
        Assert.Equal(13, ball.Price);
        Assert.Equal(coins + 13, rig.Data.Coin);
        _ = pin;
    }

    [Fact]
    public void Every_level_up_to_the_last_skin_has_its_own_look()
    {
        var rig = PlayfieldRig.Create(playing: false);
        var looks = new HashSet<(int, Color)>();
        // Running three levels past the table adds looks the set already holds, so the final count
        // proves both that the skins differ and that higher levels repeat the last.
        for (int level = 1; level <= BallPrefab.Skins.Length + 3; level++)
        {
            var ball = rig.Ball(new Vector3(0, 0, 0), level);
            // Single throws unless exactly one skin is active, so a ball showing two skins or none
            // fails here.
            var shown = ball.levelSkins.Single(s => s.ActiveSelf).GetComponent<BallSkin>()!;
            var renderer = shown.GameObject.GetComponent<BallRenderer>()!;
            Assert.Equal(shown.Material.Color, renderer.Color);
            looks.Add((renderer.Skin, renderer.Color));
            rig.World.DestroyImmediate(ball.GameObject);
        }
        Assert.True(BallPrefab.Skins.Length >= 10);
        Assert.Equal(BallPrefab.Skins.Length, looks.Count); // levels past the last keep the last look
    }

    [Fact]
    public void A_clone_gets_a_fresh_translucent_copy_of_the_clone_material_with_the_skin_tiling()
    {
        var rig = PlayfieldRig.Create(playing: false);
        var ball = rig.Items.CreateBall(Vector3.Zero, true, 3);
        ball.isClone = true;
        var skin = ball.levelSkins[2].GetComponent<BallSkin>()!;
        var opaque = skin.Material;
        var baseMaterial = ColorManager.Instance.CloneBallMaterial;

        // Called twice with the same base, so the first result can be compared with the second:
        // each call must build a new material.
        ball.ChangeMateriaColor(baseMaterial);
        var first = skin.Material;
        ball.ChangeMateriaColor(baseMaterial);

        Assert.NotSame(opaque, first);
        Assert.NotSame(baseMaterial, first);
        Assert.NotSame(first, skin.Material);
        Assert.Equal(0.35f, first.Color.Alpha, 2);
        // The hue comes from the skin's own opaque material; only the alpha differs.
        Assert.Equal((opaque.Color.R, opaque.Color.G, opaque.Color.B), (first.Color.R, first.Color.G, first.Color.B));
        Assert.Equal(opaque.TextureOffset, first.TextureOffset);
        Assert.Equal(opaque.TextureScale, first.TextureScale);
        Assert.Equal(first.Color, skin.GameObject.GetComponent<BallRenderer>()!.Color);
        // The opaque material must keep its full alpha, so the tint may not be written into it.
        Assert.Equal(255, opaque.Color.A);
    }

    [Fact]
    public void Deactive_takes_a_ball_out_of_the_simulation_and_Active_puts_it_back()
    {
        var rig = PlayfieldRig.Create(playing: false);
        var ball = rig.Ball(new Vector3(0, 2, 0), velocity: new Vector2(1, 0));
        rig.Frames(2);
        ball.Deactive();
        rig.Frames(30);
        Assert.Equal(BodyType.Kinematic, ball.Body!.BodyType);
        Assert.Equal(RigidbodyConstraints.FreezeAll, ball.Body.Constraints);
        Assert.False(ball.GetComponent<Collider2D>()!.Enabled);
        // Sampled after 30 frames of being held and compared 30 frames later, so even a slow drift
        // would show.
        var held = ball.Transform.Position;
        rig.Frames(30);
        Assert.Equal(held, ball.Transform.Position);

        ball.Active();
        rig.Frames(30);
        Assert.Equal(BodyType.Dynamic, ball.Body.BodyType);
        // Thirty frames are half a second, enough for gravity to carry a released ball more than
        // 0.5 down.
        Assert.True(ball.Transform.Position.Y < held.Y - 0.5f);
    }

    [Fact]
    public void The_factory_signals_new_balls_that_are_not_clones_and_makes_level_1_by_default()
    {
        var rig = PlayfieldRig.Create(playing: false);
        var signalled = new List<Ball>();
        rig.Items.NonCloneBallCreated += signalled.Add;
        var plain = rig.Items.CreateBall(new Vector3(0, 1, 0));
        var clone = rig.Items.CreateBall(new Vector3(0, 1, 0), isClone: true, level: 4);
        Assert.Equal([plain], signalled);
        Assert.Equal(1, plain.Level);
        Assert.Equal(4, clone.Level);
        Assert.False(clone.isClone); // the caller marks its clones
        Assert.Null(plain.Transform.Parent);
        Assert.Equal("Ball", plain.GameObject.Tag);
    }
}
