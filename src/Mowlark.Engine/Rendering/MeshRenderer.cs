namespace Mowlark.Engine;

/// <summary>Draws a mesh with a material at its object's transform while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
    /// <summary>Hides the mesh without deactivating the object (its scripts keep running).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>World-space box of the mesh (the local box's corners transformed).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, default);
            var b = Mesh.Bounds;
            var m = Transform.WorldMatrix;
            Bounds? r = null;
            for (int i = 0; i < 8; i++)
            {
                var c = new System.Numerics.Vector3(
                    (i & 1) == 0 ? b.Min.X : b.Max.X,
                    (i & 2) == 0 ? b.Min.Y : b.Max.Y,
                    (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var w = System.Numerics.Vector3.Transform(c, m);
                r = r is { } rb ? rb.Encapsulate(w) : new Bounds(w, default);
            }
            return r!.Value;
        }
    }
}
