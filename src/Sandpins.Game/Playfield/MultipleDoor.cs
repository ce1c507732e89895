using Sandpins.Engine;

namespace Sandpins.Game.Playfield;

/// <summary>A multiplier gate. (Placeholder to be completed.)</summary>
public sealed class MultipleDoor : Behaviour
{
    public int Count = 2;
}
