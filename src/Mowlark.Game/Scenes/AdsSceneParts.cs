/*
 * Builds the notice panel with its text and an animator that shows or hides it purely by scale.
 * Build leaves it in the default state at zero scale and gives the root object to GameCode;
 * playing STATE_SHOW on the child's animator makes it appear.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>The break-time notice of the HUD.</summary>
public static class AdsSceneParts
{
    public const string STATE_DEFAULT = "STATE_DEFAULT";
    public const string STATE_SHOW = "STATE_SHOW";

    public static void Build(GameSceneContext ctx)
    {
        var root = Ui.CreateRect("BreaktimeBase", ctx.Canvas, new Vector2(0, -330), new Vector2(640, 110),
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)).SceneObject;
        var notice = Ui.CreateImage("Breaktime", root, Vector2.Zero, new Vector2(640, 110), new Color(0.1f, 0.12f, 0.1f, 0.78f), 55);
        // Keeps the panel image from catching the pointer, as SwipeAngleCode ignores presses that
        // begin on UI.
        notice.RaycastTarget = false;
        var label = Ui.CreateText("num", notice.SceneObject, Vector2.Zero, new Vector2(600, 100), "", 48);
        label.Color = Color.White;
        var animator = notice.SceneObject.AddComponent<Animator>();
        animator.Controller = Controller();
        // Lets the pop play even while game time is slowed or stopped.
        animator.UseUnscaledTime = true;
        animator.Play(STATE_DEFAULT);
        ctx.GameCode.objectUIBreaktimeBase = root;
    }

    static AnimatorController Controller()
    {
        var hidden = new AnimationClip(STATE_DEFAULT);
        hidden.Track("", AnimatedProperty.LocalScale).Key(0f, Vector3.Zero);
        var shown = new AnimationClip(STATE_SHOW);
        // Grows from 0.2 to 1.08 by 0.18 s, then settles at full size by 0.3 s.
        shown.Track("", AnimatedProperty.LocalScale)
            .Key(0f, new Vector3(0.2f)).Key(0.18f, new Vector3(1.08f)).Key(0.3f, Vector3.One);
        var c = new AnimatorController("breaktime") { DefaultState = STATE_DEFAULT };
        c.AddState(STATE_DEFAULT, hidden, loop: false);
        c.AddState(STATE_SHOW, shown, loop: false);
        return c;
    }
}
