namespace Sandpins.Engine;

/// <summary>Draws a <see cref="Mesh"/> with a <see cref="Material"/> at this object's transform.</summary>
public sealed class MeshRenderer : Visual
{
    internal override DrawList ListIn(DrawLists lists) => lists.Geometry;

    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
    /// <summary>Lower draws first; ties keep creation order. Shared with shapes.</summary>
    public int SortOrder { get; set; }
}
