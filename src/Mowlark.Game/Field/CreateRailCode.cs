using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Builds the two rails of a cart when the scene starts, by walking two followers along the cart's path and
/// joining the corner markers of their "Left" and "Right" cross-sections into tube segments.
/// </summary>
public class CreateRailCode : Component
{
    /// <summary>Number of rail segments.</summary>
    public int MAX = 30;
    /// <summary>Path fraction per segment; MAX × STEP is how far along the path the rails reach.</summary>
    public float STEP = 0.03f;

    /// <summary>The cart whose position anchors the rail meshes.</summary>
    public SceneObject? objectCart;
    public SplineFollower? objectCurrent;
    public SplineFollower? objectCurrentForward;
    public MeshCreateCode? leftMeshCreateCode;
    public MeshCreateCode? rightMeshCreateCode;

    public bool built;

    protected override void Start() => Build();

    public void Build()
    {
        if (built || objectCurrent == null || objectCurrentForward == null) return;
        built = true;
        BuildSide(leftMeshCreateCode, "Left");
        BuildSide(rightMeshCreateCode, "Right");
        objectCurrent.SceneObject.Destroy();
        objectCurrentForward.SceneObject.Destroy();
        objectCurrent = objectCurrentForward = null;
    }

    void BuildSide(MeshCreateCode? builder, string side)
    {
        if (builder == null) return;
        builder.setVecsCount(MAX);
        for (int i = 0; i < MAX; i++)
        {
            objectCurrent!.SetNormalizedPosition(MathF.Min(STEP * i, 1f));
            objectCurrentForward!.SetNormalizedPosition(MathF.Min(STEP * (i + 1), 1f));
            builder.addVecs(i, objectCurrent.SceneObject.Find(side), objectCurrentForward.SceneObject.Find(side));
        }
        builder.createAndShowMesh();
        // The vertices are world positions: the builder sits where the cart waits, so this puts it at the origin.
        var t = builder.Transform;
        t.Position = t.Position - (objectCart?.Transform.Position ?? Vector3.Zero);
    }
}

/// <summary>One rail's mesh: 24 loose vertices (8 triangles round a square tube) per segment.</summary>
public class MeshCreateCode : Component
{
    public const int SEGMENT_VERTICES = 24;

    public int vecs_count;
    public int tris_max;
    public Vector3[] vecs = [];
    public int[] tris = [];

    public void setVecsCount(int count)
    {
        int n = Math.Max(0, count) * SEGMENT_VERTICES;
        vecs = new Vector3[n];
        tris = new int[n];
        vecs_count = 0;
        tris_max = 0;
    }

    /// <summary>The segment between the cross-sections <paramref name="go0"/> and <paramref name="go1"/> (corners "A".."D").</summary>
    public void addVecs(int count, SceneObject? go0, SceneObject? go1)
    {
        if (go0 == null || go1 == null) return;
        int at = count * SEGMENT_VERTICES;
        if (at < 0 || at + SEGMENT_VERTICES > vecs.Length) return;
        Vector3 P(SceneObject go, string corner) => go.Find(corner)?.Transform.Position ?? go.Transform.Position;
        Vector3 a0 = P(go0, "A"), b0 = P(go0, "B"), c0 = P(go0, "C"), d0 = P(go0, "D");
        Vector3 a1 = P(go1, "A"), b1 = P(go1, "B"), c1 = P(go1, "C"), d1 = P(go1, "D");
        Span<Vector3> v =
        [
            a0, a1, b1,
            a0, b1, b0,
            d0, d1, a1,
            d0, a1, a0,
            d1, d0, c0,
            d1, c0, c1,
            c1, c0, b0,
            c1, b0, b1,
        ];
        v.CopyTo(vecs.AsSpan(at));
        vecs_count = Math.Max(vecs_count, at + SEGMENT_VERTICES);
        tris_max = vecs_count;
    }

    public void createAndShowMesh()
    {
        for (int i = 0; i < tris_max; i++) tris[i] = i;
        var mesh = new Mesh
        {
            Name = "rail",
            Positions = vecs[..tris_max],
            Indices = tris[..tris_max].Select(i => (uint)i).ToArray(),
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var r = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
    }
}
