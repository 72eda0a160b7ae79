using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The tutorial's pointing fingers on the power row's pay button of the upgrade window and on the cart
/// window's pay button (the request window builds its own). Both start hidden; the tutorial shows them.
/// </summary>
public static class TutorialFingersBuilder
{
    static readonly Color Ink = Color.FromRgb(0x2b2b33);
    static readonly Color Alert = Color.FromRgb(0xe2553f);

    public static void Build(GameCode gc)
    {
        // Under the power row's button, pointing up at it.
        if (gc.objectUIWindowUpgrade?.FindDeep("Item0") is { } row)
            gc.objectUIFingerUpgrade = Finger(row, "FingerUpgrade", new Vector2(460 - 170, -115), "↑", new Vector3(0, 16, 0));
        // Right of the cart's pay buttons, pointing left at them.
        if (gc.objectUIWindowCart is { } cart)
        {
            var f = Finger(cart, "FingerCart", new Vector2(300, -800), "◀", new Vector3(-16, 0, 0));
            if (f.GetComponent<RectTransform>() is { } rt) rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            gc.objectUIFingerCart = f;
        }
    }

    static SceneObject Finger(SceneObject parent, string name, Vector2 at, string arrow, Vector3 bob)
    {
        var finger = Ui.CreateRect(name, parent, at, new Vector2(90, 90)).SceneObject;
        var hand = Ui.CreateImage("hand", finger, Vector2.Zero, new Vector2(76, 76), Color.White);
        hand.Sprite = "circle";
        hand.OutlineColor = Ink;
        hand.OutlineWidth = 4;
        hand.RaycastTarget = false;
        var mark = Ui.CreateText("arrow", hand.SceneObject, new Vector2(0, 2), new Vector2(76, 76), arrow, 50);
        mark.Color = Alert;
        mark.Bold = true;
        var anim = finger.AddComponent<ClipAnimation>();
        var clip = new AnimationClip("anim_ui_finger", WrapMode.Loop);
        clip.Track("hand", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero, KeyInterpolation.Smooth)
            .Key(0.4f, bob, KeyInterpolation.Smooth).Key(0.8f, Vector3.Zero, KeyInterpolation.Smooth);
        anim.AddClip(clip);
        anim.PlayAutomatically = true;
        finger.SetActive(false);
        return finger;
    }
}
