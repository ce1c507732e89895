/*
 * Checks that World.ReducedMotion stops particles, the money text's rise and pop, and the scale
 * tween of a new item, while the text's fade goes on. Each test sets the flag before it starts the
 * effect.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.View;

/// <summary>Reduced motion is one flag of the world; every effect that moves reads it.</summary>
public class ReducedMotionTests
{
    [Fact]
    public void With_reduced_motion_no_particle_is_born()
    {
        var world = new World { ReducedMotion = true };
        var emitter = world.CreateObject("Sparks").AddComponent<ParticleEmitter>();
        emitter.Burst(30);
        emitter.Play();
        // Burst spawns at once and Play spawns as time is simulated, so both ways of making
        // particles are covered.
        emitter.Simulate(1f);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_money_text_rises_and_pops_unless_motion_is_reduced_and_fades_either_way(bool reduced)
    {
        var world = TestWorlds.Create();
        world.ReducedMotion = reduced;
        var text = world.Instantiate(MoneyTextPrefab.Create(), Vector3.Zero);
        var label = text.GetComponentInChildren<TextMesh>()!.Transform;
        world.Frames(6);
        float lifted = label.LocalPosition.Y, scale = label.LocalScale.X;
        world.Frames(50);
        // With reduced motion both values must still be exactly at rest after six frames; without
        // it, at least one must have moved.
        Assert.Equal(reduced, lifted == 0f && scale == 1f);
        Assert.True(text.GetComponentInChildren<TextMesh>()!.Color.A < 200, "it fades");
    }

    [Fact]
    public void A_new_item_is_simply_there_with_reduced_motion()
    {
        var world = TestWorlds.Create();
        world.ReducedMotion = true;
        var manager = world.CreateObject("inc").AddComponent<IncrementalManager>();
        var item = world.CreateObject("item");
        manager.PopAnim(item.Transform);
        // No frame is stepped after PopAnim, so full scale must be set inside the call itself.
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.False(world.Tweens.IsTweening(item.Transform));
    }
}
