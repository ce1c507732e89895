namespace Sandpins.Engine;

/// <summary>Screen-space interface: routes the pointer to controls (filled in by the UI module).</summary>
public sealed partial class UiSystem
{
    private readonly World world;

    internal UiSystem(World world) => this.world = world;

    /// <summary>True when the pointer press of this frame began on a UI control (digging ignores it).</summary>
    public bool PointerOverControl { get; internal set; }

    internal void ProcessPointer(InputState input) => ProcessPointerCore(input);

    partial void ProcessPointerCore(InputState input);
}
