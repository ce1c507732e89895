using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield;

/// <summary>The one place where balls, pins, boosters and clearing shapes are made. (Placeholder to be completed.)</summary>
public sealed class ItemManager : Manager<ItemManager>
{
    public PhysicsMaterial2D BallMaterial = new() { Friction = 0.2f, Bounciness = 0.1f };
    public Prefab? BallTemplate;
    public Prefab? PinTemplate;
    public Prefab? BoosterTemplate;

    public Ball CreateBall(Vector3 pos, bool isClone = false, int level = 1)
    {
        var ball = World.Instantiate<Ball>(BallTemplate!, pos);
        ball.Level = level;
        return ball;
    }

    public Pin CreatePin(Vector3 pos) => World.Instantiate<Pin>(PinTemplate!, pos);

    public Booster CreateBooster(Vector3 pos) => World.Instantiate<Booster>(BoosterTemplate!, pos);

    public void CreateClipper(Vector3 pos) => Terrain.SandClearing.CreateClipper(World, pos);
}
