namespace Sandpins.Engine;

/// <summary>The 2D physics of the world (filled in by the physics module over Aether.Physics2D).</summary>
public sealed partial class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Step(float dt) => StepCore(dt);
    internal void DispatchContacts() => DispatchContactsCore();
    internal void ProcessPointer(InputState input) => ProcessPointerCore(input);

    partial void StepCore(float dt);
    partial void DispatchContactsCore();
    partial void ProcessPointerCore(InputState input);
}
