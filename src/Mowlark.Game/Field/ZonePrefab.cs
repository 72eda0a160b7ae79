/*
 * Assembles a money zone from a layout entry: the pad, a post with its price board, the point the
 * paid coins fly to and a trigger volume. Build only wires these parts to one ZoneCode, which does
 * the paying. Until that component's Setup is called its status stays 0, so standing on the pad
 * takes no money.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>
/// A money zone ("Zone" + n): a pad of <see cref="LayoutObject.Size"/> with a price board on a post. The
/// layout's "gate" setting names the wall the zone opens once paid.
/// </summary>
public static class ZonePrefab
{
    static readonly Lazy<Mesh> FaceMesh = new(ZoneModels.BoardFace);
    static readonly Lazy<Mesh> FillMesh = new(ZoneModels.Fill);

    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        var p = FieldStyle.Palette;
        // A layout entry without a size gets a 3 by 3 pad, which puts the post at x = z = 3 / 2 -
        // 0.3 = 1.2.
        var size = item.Size == Vector3.Zero ? new Vector3(3, 0.2f, 3) : item.Size;
        Part(o, "Pad", ZoneModels.Pad(p, size));
        var code = o.AddComponent<ZoneCode>();
        code.gate_name = item.Prop("gate");

        var post = Part(o, "Post", ZoneModels.Post(p), new Vector3(size.X / 2 - 0.3f, 1f, size.Z / 2 - 0.3f));
        var board = new SceneObject("Deplay", o);
        board.Transform.LocalPosition = post.Transform.LocalPosition + new Vector3(0, 1.5f, 0);
        board.AddComponent<BillboardCode>();
        ZoneModels.AddDeployClips(board.AddComponent<ClipAnimation>());
        Part(board, "Face", FaceMesh.Value);
        var num = new SceneObject("num", board);
        num.Transform.LocalPosition = new Vector3(-0.15f, 0, -0.07f);
        var text = num.AddComponent<TextMesh3D>();
        text.Size = 0.5f;
        text.Color = Color.White;
        // ZoneCode.Refresh finds "num" and "Fill" by name under the board. The bar's foot sits at
        // -0.4, so scaling y fills it upwards from there.
        Part(board, "Fill", FillMesh.Value, new Vector3(0.8f, -ZoneModels.BAR_HEIGHT / 2, -0.03f));
        code.objectDeplay = board;

        var inPoint = new SceneObject("InPoint", o);
        inPoint.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        code.objectInPoint = inPoint;

        var trigger = new SceneObject("Trigger", o);
        StandingBox(trigger, new Vector3(size.X * 0.8f, 2f, size.Z * 0.8f), trigger: true);
        trigger.AddComponent<ZoneTriggerCode>().zoneCode = code;
        return o;
    }
}
