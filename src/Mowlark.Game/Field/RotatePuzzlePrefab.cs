using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>
/// A rotate puzzle ("RotatePuzzle" + n): a 3 x 3 platform whose track tiles, laid at their solution, wind
/// from the south edge to the north edge; the controller scrambles them. The layout's
/// "gate" setting names the wall the puzzle keeps shut, and "variant" mirrors the track.
/// </summary>
public static class RotatePuzzlePrefab
{
    public const int GRID = 3;

    static readonly Lazy<Mesh> StraightMesh = new(RotatePuzzleModels.Straight);
    static readonly Lazy<Mesh> CurveMesh = new(RotatePuzzleModels.Curve);

    static readonly Vector3 S = -Vector3.UnitZ, N = Vector3.UnitZ, E = Vector3.UnitX, W = -Vector3.UnitX;

    // The winding track of the plain variant, by grid cell (x east, z north): the two open sides of each tile.
    static readonly (int X, int Z, Vector3 A, Vector3 B)[] TrackPath =
    [
        (1, 0, S, W), (0, 0, E, N), (0, 1, S, N), (0, 2, S, E), (1, 2, W, N),
    ];

    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        var p = FieldStyle.Palette;
        bool mirror = item.PropInt("variant") % 2 == 1;
        float span = GRID * RotatePuzzleModels.TILE + 0.6f;
        Part(o, "Platform", RotatePuzzleModels.Platform(p, span));
        var code = o.AddComponent<RotatePuzzleCode>();
        code.gate_name = item.Prop("gate");

        // Only the track's tiles turn; the other cells are plain paving.
        var onTrack = new bool[GRID, GRID];
        for (int n = 0; n < TrackPath.Length; n++)
        {
            var (tx, tz, a, b) = TrackPath[n];
            int x = mirror ? GRID - 1 - tx : tx;
            var (ma, mb) = mirror ? (Flip(a), Flip(b)) : (a, b);
            onTrack[x, tz] = true;
            bool curve = Vector3.Dot(ma, mb) > -0.5f;
            var tile = new SceneObject(RotatePuzzleCode.BLOCK_NAME + n, o);
            tile.Transform.LocalPosition = Cell(x, tz, 0.3f);
            tile.Transform.LocalEulerAngles = new Vector3(0, YawJoining(curve, ma, mb), 0);
            Part(tile, "Base", RotatePuzzleModels.TileBase(p, (x + tz) % 2 == 1), new Vector3(0, 0.06f, 0));
            var piece = Part(tile, curve ? RotatePuzzleCode.PIECE_CURVE : RotatePuzzleCode.PIECE_STRAIGHT, curve ? CurveMesh.Value : StraightMesh.Value);
            foreach (int at in new[] { 0, 90, 180, 270 }) RotatePuzzleModels.Sparkle(piece, RotatePuzzleCode.EFFECT_NAME + at);
            var hit = new SceneObject(RotatePuzzleCode.BLOCK_COLLIDER_NAME, tile);
            StandingBox(hit, new Vector3(RotatePuzzleModels.TILE * 0.94f, 0.3f, RotatePuzzleModels.TILE * 0.94f), trigger: true);
        }
        for (int z = 0; z < GRID; z++)
        for (int x = 0; x < GRID; x++)
            if (!onTrack[x, z]) Part(o, "Paving", RotatePuzzleModels.Paving(p), Cell(x, z, 0.3f));
        // Where the track leaves the grid: the way it opens.
        Part(o, "Entry", RotatePuzzleModels.Marker(), Cell(1, -1, 0.3f) + new Vector3(0, 0, 0.55f));
        Part(o, "Exit", RotatePuzzleModels.Marker(), Cell(1, GRID, 0.3f) - new Vector3(0, 0, 0.55f));

        var target = new SceneObject("Target", o);
        target.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        code.objectTarget = target;

        var area = new SceneObject("Area", o);
        StandingBox(area, new Vector3(span, 2f, span), trigger: true);
        area.AddComponent<RotatePuzzleTriggerCode>().rotatePuzzleCode = code;
        return o;
    }

    static Vector3 Cell(int x, int z, float y) =>
        new((x - (GRID - 1) / 2f) * RotatePuzzleModels.TILE, y, (z - (GRID - 1) / 2f) * RotatePuzzleModels.TILE);

    static Vector3 Flip(Vector3 d) => new(-d.X, d.Y, d.Z);

    /// <summary>
    /// The quarter turn that takes the piece's own openings (straight S to N, curve S-E) onto <paramref name="a"/>
    /// and <paramref name="b"/>. A straight carries an arrow from entry to exit, so only one of its two look-alike
    /// turns fits; a bend's four turns all look different.
    /// </summary>
    static int YawJoining(bool curve, Vector3 a, Vector3 b)
    {
        var (o1, o2) = curve ? (S, E) : (S, N);
        for (int yaw = 0; yaw < 360; yaw += 90)
        {
            var q = Rotation.Euler(0, yaw, 0);
            var r1 = Vector3.Transform(o1, q);
            var r2 = Vector3.Transform(o2, q);
            if ((Near(r1, a) && Near(r2, b)) || (curve && Near(r1, b) && Near(r2, a))) return yaw;
        }
        return 0;
    }

    static bool Near(Vector3 u, Vector3 v) => Vector3.DistanceSquared(u, v) < 0.01f;
}
