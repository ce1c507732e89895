using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield.Prefabs;

/// <summary>
/// The ball template: a dynamic 1 kg disc tagged "Ball", one skin object per level (pattern and colour), and a
/// hidden trail for booster pushes.
/// </summary>
public static class BallPrefab
{
    /// <summary>Ball radius, world units.</summary>
    public const float Radius = 0.15f;

    /// <summary>The looks by level, level 1 first: a pattern of the ball atlas and a colour.</summary>
    public static readonly (int Pattern, Color Color)[] Skins =
    [
        (0, new Color(255, 92, 92)),    // plain coral
        (1, new Color(255, 160, 40)),   // orange stripes
        (3, new Color(255, 215, 60)),   // yellow dots
        (2, new Color(140, 210, 60)),   // lime rings
        (5, new Color(40, 200, 185)),   // teal swirl
        (6, new Color(70, 140, 255)),   // blue checker
        (7, new Color(150, 90, 245)),   // violet star
        (8, new Color(255, 70, 150)),   // pink band
        (9, new Color(235, 235, 245)),  // white marble
        (10, new Color(255, 195, 0)),   // gold halves
        (4, new Color(20, 220, 160)),   // mint gradient
        (11, new Color(220, 130, 255)), // orchid glow
    ];

    public static Prefab Create(PhysicsMaterial2D? surface = null) => new("Ball", root =>
    {
        var world = root.World;
        root.Tag = GameTags.Ball;
        root.AddComponent<Rigidbody2D>(rb => rb.Mass = 1f);
        root.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = Radius;
            c.SharedMaterial = surface;
        });
        var skins = new GameObject[Skins.Length];
        for (int i = 0; i < Skins.Length; i++)
        {
            var (pattern, color) = Skins[i];
            var skin = world.CreateObject("Skin" + (i + 1), root.Transform);
            skin.AddComponent<BallRenderer>(r => r.Radius = Radius);
            skin.AddComponent<BallSkin>(s =>
            {
                s.Pattern = pattern;
                s.Material = BallSkin.MaterialFor(pattern, color);
            });
            skin.SetActive(i == 0);
            skins[i] = skin;
        }
        var trail = world.CreateObject("BoosterTrail", root.Transform);
        trail.AddComponent<TrailRenderer>(t =>
        {
            t.Width = Radius * 1.6f;
            t.EndWidth = 0f;
            t.Time = 0.35f;
            t.StartColor = Skins[0].Color.WithAlpha(Ball.TrailAlpha);
            t.EndColor = Skins[0].Color.WithAlpha(Ball.TrailAlpha);
        });
        trail.SetActive(false);
        root.AddComponent<Ball>(b =>
        {
            b.levelSkins = skins;
            b.BoosterTrail = trail;
        });
    });
}
