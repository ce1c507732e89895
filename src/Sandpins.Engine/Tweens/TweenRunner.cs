namespace Sandpins.Engine;

/// <summary>Advances every running tween once per frame (filled in by the tween module).</summary>
public sealed partial class TweenRunner
{
    private readonly World world;

    internal TweenRunner(World world) => this.world = world;

    internal void Tick(float dt) => TickTweens(dt);

    partial void TickTweensCore(float dt);

    private void TickTweens(float dt) => TickTweensCore(dt);
}
