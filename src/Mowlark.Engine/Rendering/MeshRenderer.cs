namespace Mowlark.Engine;

/// <summary>Draws a mesh with a material at its object's transform while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
    /// <summary>Hides the mesh without deactivating the object (its scripts keep running).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>World-space box of the mesh (the local box's corners transformed).</summary>
    public Bounds WorldBounds =>
        Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.WorldMatrix);
}
