using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using QV.CMP;
using QV.PTT;

namespace Mowlark.Game;

/// <summary>
/// The privacy row of the config window: the tracking toggle where the consent dialog decided, the privacy-options
/// button where the consent form did. They share one place, since at most one of them shows.
/// </summary>
public static class ConsentSettingsParts
{
    public const string ROW_NAME = "Privacy";
    public static readonly Vector2 RowPosition = new(0, -500);

    public static void Build(GameSceneContext ctx)
    {
        if (ctx.GameCode.objectUIWindowConfig?.Find("mat") is { } mat) Build(mat);
    }

    public static SceneObject Build(SceneObject mat)
    {
        var row = Ui.CreateRect(ROW_NAME, mat, RowPosition, new Vector2(860, 120)).SceneObject;

        var toggle = Ui.CreateRect("Tracking", row, Vector2.Zero, new Vector2(860, 120)).SceneObject;
        var label = Ui.CreateText("Label", toggle, new Vector2(-200, 0), new Vector2(440, 110), "Tracking", 44, TextAlignment.MiddleLeft);
        label.Color = WindowKit.Ink;
        var button = Ui.CreateButton("Button", toggle, new Vector2(250, 0), new Vector2(300, 110), WindowKit.RowFace, null, 40, 55);
        var on = Ui.CreateImage("On", button.SceneObject, Vector2.Zero, new Vector2(300, 110), WindowKit.MoneyFace, 55);
        Ui.CreateText("num", on.SceneObject, Vector2.Zero, new Vector2(300, 110), "ON", 44).Color = Color.White;
        var off = Ui.CreateImage("Off", button.SceneObject, Vector2.Zero, new Vector2(300, 110), WindowKit.Grey, 55);
        Ui.CreateText("num", off.SceneObject, Vector2.Zero, new Vector2(300, 110), "OFF", 44).Color = Color.White;
        on.RaycastTarget = off.RaycastTarget = false;
        var approve = row.AddComponent(new ApproveTrackingButton { _btnOnObject = on.SceneObject, _btnOffObject = off.SceneObject, _toggleObject = toggle });
        button.OnClick += approve.OnClick;

        var cmp = Ui.CreateButton("PrivacyOptions", row, Vector2.Zero, new Vector2(620, 110), WindowKit.RowFace, "Privacy options", 42, 55);
        cmp.SceneObject.Find("num")!.GetComponent<Text>()!.Color = WindowKit.Ink;
        // Both components sit on the row, so they still run while what they hide is hidden.
        row.AddComponent(new CmpButton { _contentsObject = cmp.SceneObject, _btn = cmp });
        return row;
    }
}
