using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>
/// The request giver ("Request"): a customer by a notice board, the mood bubble over its head and the
/// trigger in front of both that opens the request window. The root holds the <see cref="RequestCode"/>.
/// </summary>
public static class RequestPrefab
{
    public static readonly Vector3 TriggerSize = new(4.2f, 2f, 3.4f);

    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        var code = o.AddComponent<RequestCode>();
        var p = FieldStyle.Palette;

        // The layouts turn the giver toward the lawn; the customer and the board turn back to whoever walks up.
        var front = new SceneObject("Front", o);
        front.Transform.LocalEulerAngles = new Vector3(0, 180, 0);

        var human = new SceneObject("Human", front);
        for (int i = 0; i < RequestModels.FigureCount; i++) RequestModels.BuildFigure(human, i);
        var old = new SceneObject("HumanOld", front);
        RequestModels.BuildOldFigure(old);
        code.objectHuman = human;
        code.objectHumanOld = old;
        code.objectInfo = RequestModels.BuildMoodBubble(front, new Vector3(0.35f, 2.75f, 0));
        // Until the day sets it up, one customer stands there, crying.
        for (int i = 1; i < RequestModels.FigureCount; i++) human.Find("Request" + i)!.SetActive(false);
        code.objectInfo.Find("Happy")!.SetActive(false);
        RequestModels.SetFiguresDrawn(old, false);

        var board = new MeshBuilder();
        board.Add(Primitives.Box(new Vector3(0.12f, 1.8f, 0.12f), FieldStyle.C(p.Wood)), At(1.3f, 0.9f, 0.1f));
        board.Add(Primitives.Box(new Vector3(1.2f, 0.9f, 0.1f), FieldStyle.C(p.Fence)), At(1.3f, 1.7f, 0.02f));
        // Three pinned notes: the day's requests.
        for (int k = 0; k < 3; k++)
            board.Add(Primitives.Box(new Vector3(0.26f, 0.32f, 0.03f), k == 1 ? Color.FromRgb(0xfff59d) : Color.White), At(0.95f + k * 0.35f, 1.7f, -0.05f));
        Part(front, "board", board.ToMesh("board"));

        // Solid where the customer and the board stand, so the character walks up to them, not through.
        var solid = new SceneObject("Body", front);
        solid.Transform.LocalPosition = new Vector3(0.65f, 0, 0.05f);
        StandingBox(solid, new Vector3(2.3f, 2f, 0.7f));

        var trigger = new SceneObject("Trigger", front);
        trigger.Transform.LocalPosition = new Vector3(0.6f, 0, -1.2f);
        StandingBox(trigger, TriggerSize, trigger: true);
        trigger.AddComponent<RequestTriggerCode>().requestCode = code;
        return o;
    }
}
