/*
 * Assembles a cart object from a layout item: path, sleepers, station, moving wagon, lock sign,
 * trigger and rail builder. The root stands at the first path point, and path and sleepers use
 * points relative to it. Only the "CartMachine" child rides the path; the rest stays put under the
 * root. CartCode receives references to the wagon, its stock offsets and the lock. The rails have
 * no mesh yet when Build returns: BuildRail only wires up a CreateRailCode, which makes them in
 * its Start.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>
/// A cart on its rail ("Cart" + n). The path runs through <see cref="LayoutObject.Points"/> (field
/// coordinates, the first one the loading end); the rails themselves are built along it when the scene
/// starts. The layout's "rail_max" and "rail_step" set how many segments of which path fraction they take.
/// </summary>
public static class CartPrefab
{
    /// <summary>
    /// Distance of each rail's centre from the middle of the track, so the two rails are 1.1 apart.
    /// </summary>
    const float RailGauge = 0.55f;
    /// <summary>
    /// Half the side of the square rail section. With the centre at height 0.2, a rail spans 0.13
    /// to 0.27.
    /// </summary>
    const float RailHalf = 0.07f;
    const float RailHeight = 0.2f;

    /// <summary>
    /// Created when the first cart is built; later carts get the same mesh instance.
    /// </summary>
    static readonly Lazy<Mesh> Padlock = new(CartModels.LockMesh);

    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var root = new SceneObject(item.Name, parent);
        var origin = item.Points.Count > 0 ? item.Points[0] : item.Position;
        root.Transform.LocalPosition = origin;
        var p = FieldStyle.Palette;
        // Fewer than two points give a straight track of 10 units along Z, so the end heading
        // below can count on two entries. Otherwise the points (5, 0, 3) and (5, 0, 13) become (0,
        // 0, 0) and (0, 0, 10).
        var local = item.Points.Count > 1 ? item.Points.Select(q => q - origin).ToList() : [Vector3.Zero, new Vector3(0, 0, 10)];

        var pathObject = new SceneObject("Path", root);
        var path = pathObject.AddComponent<SplinePath>();
        path.Mode = SplineMode.Centripetal;
        path.SetPoints(local);

        Part(root, "Sleepers", CartModels.SleeperMesh(p, local));
        var station = Part(root, "Station", CartModels.StationMesh(p), local[^1]);
        // The last straight segment sets the station's heading. Atan2 takes X first because yaw 0
        // faces +Z: an end running along +X gives 90 degrees.
        var dEnd = local[^1] - local[^2];
        station.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(dEnd.X, dEnd.Z) * MathUtil.Rad2Deg, 0);

        var machine = new SceneObject("CartMachine", root);
        var follower = machine.AddComponent<SplineFollower>();
        follower.Path = path;
        follower.Playing = false;
        Part(machine, "Body", CartModels.CartMesh(p));
        var code = root.AddComponent<CartCode>();
        code.objectCartMachine = machine;
        // Four load positions in two rows: 0 and 1 at z -0.45, 2 and 3 at z 0.45, even numbers on
        // the negative X side. As children of the machine they travel with it.
        for (int c = 0; c < 4; c++)
        {
            var a = new SceneObject("StockOffset" + c, machine);
            a.Transform.LocalPosition = new Vector3(c % 2 == 0 ? -0.34f : 0.34f, 1.36f, c < 2 ? -0.45f : 0.45f);
            code.objectCartMachineStockOffset[c] = a;
        }
        // Needs the path assigned above; it sets the wagon at the loading end, where it stays
        // because the follower isn't playing.
        follower.SetNormalizedPosition(0f);

        var lockSign = new SceneObject("Lock", root);
        lockSign.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var lockModel = Part(lockSign, "Padlock", Padlock.Value);
        lockModel.AddComponent<SpotBobCode>();
        lockSign.SetActive(false);
        code.objectLock = lockSign;

        // Hangs from the root, not the machine, so the area stays at the loading end while the
        // wagon is away. It reaches 1.7 to each side and from the ground to height 2.
        var trigger = new SceneObject("Trigger", root);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1f, 0);
        box.Size = new Vector3(3.4f, 2f, 3.4f);
        trigger.AddComponent<CartTriggerCode>().cartCode = code;

        BuildRail(root, follower.Path, item);
        return root;
    }

    static void BuildRail(SceneObject root, SplinePath path, LayoutObject item)
    {
        var rail = new SceneObject("Rail", root);
        var create = rail.AddComponent<CreateRailCode>();
        // The component's own values serve as defaults: 30 segments of 0.03 cover 0.9 of the path.
        // At least one segment is forced.
        create.MAX = Math.Max(1, item.PropInt("rail_max", create.MAX));
        create.STEP = item.PropFloat("rail_step", create.STEP);
        create.objectCart = root;
        create.leftMeshCreateCode = Builder(rail, "LeftMeshCreateCode");
        create.rightMeshCreateCode = Builder(rail, "RightMeshCreateCode");
        create.objectCurrent = Walker(rail, "Current", path);
        create.objectCurrentForward = Walker(rail, "CurrentForward", path);
    }

    static MeshCreateCode Builder(SceneObject rail, string name)
    {
        var o = new SceneObject(name, rail);
        // MeshCreateCode looks for a renderer on its own object and only sets the mesh, so the
        // material given here stays in use.
        var r = o.AddComponent<MeshRenderer>();
        r.Material = new Material(CartModels.RailSteel) { Name = "rail", DoubleSided = true };
        return o.AddComponent<MeshCreateCode>();
    }

    /// <summary>A follower carrying the rails' cross-sections: "Left" and "Right", each with corners A (top left) to D (bottom left).</summary>
    static SplineFollower Walker(SceneObject rail, string name, SplinePath path)
    {
        var o = new SceneObject(name, rail);
        var f = o.AddComponent<SplineFollower>();
        f.Path = path;
        f.Playing = false;
        // CreateRailCode finds "Left" and "Right" by name, and MeshCreateCode does the same with
        // "A" to "D". With a side renamed its segments are skipped; with a corner renamed the
        // side's centre is used instead.
        foreach (var (side, x) in new[] { ("Left", -RailGauge), ("Right", RailGauge) })
        {
            var s = new SceneObject(side, o);
            s.Transform.LocalPosition = new Vector3(x, RailHeight, 0);
            Corner(s, "A", -RailHalf, RailHalf);
            Corner(s, "B", RailHalf, RailHalf);
            Corner(s, "C", RailHalf, -RailHalf);
            Corner(s, "D", -RailHalf, -RailHalf);
        }
        return f;
    }

    /// <summary>
    /// All corners have z 0, so a cross-section is flat. Corner A of the left rail, for example,
    /// lies at x -0.62, y 0.27 from the follower.
    /// </summary>
    static void Corner(SceneObject parent, string name, float x, float y) =>
        new SceneObject(name, parent).Transform.LocalPosition = new Vector3(x, y, 0);
}
