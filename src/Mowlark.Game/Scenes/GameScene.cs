using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>The "game" scene: one day of play.</summary>
public static class GameScene
{
    public const string CANVAS_NAME = "Canvas";
    public const string FRONT_CANVAS_NAME = "CanvasFront";
    public const string BANNER_CANVAS_NAME = "CanvasBanner";
    public const string CARTAIN_NAME = "Cartain";
    public const string DAY_NAME = "Day";
    public const string MUGEN_NAME = "Mugen";
    public const string FIELD_PARENT_NAME = "Field";

    /// <summary>Seconds of the curtain's opening and closing.</summary>
    public const float CARTAIN_TIME = 0.8f;

    static readonly Color CartainColor = Color.FromRgb(0x2e7d32);
    static readonly Color CartainEdgeColor = Color.FromRgb(0x1b5e20);

    public static void Build(Scene scene)
    {
        var gameObject = new SceneObject("GameCode", scene);
        var gameCode = gameObject.AddComponent<GameCode>();

        var canvasObject = new SceneObject(CANVAS_NAME, scene);
        var mainCanvas = canvasObject.AddComponent<Canvas>();
        mainCanvas.ReferenceResolution = new Vector2(1080, 1920);
        // Sized against the short side: a landscape window keeps the portrait HUD size and gains room at the sides.
        mainCanvas.Expand = true;
        var ctx = new GameSceneContext(scene, gameCode, canvasObject);

        var front = new SceneObject(FRONT_CANVAS_NAME, scene);
        var frontCanvas = front.AddComponent<Canvas>();
        frontCanvas.ReferenceResolution = new Vector2(1080, 1920);
        frontCanvas.SortOrder = 100;
        frontCanvas.Expand = true;
        ctx.FrontCanvas = front;

        gameCode.objectUICartain = BuildCartain(front);
        gameCode.objectUIDay = BuildDayBanner(canvasObject);
        gameCode.objectUIMugen = BuildMugen(canvasObject);

        LayoutsSceneParts.Build(ctx);
        PlayerPrefab.Build(ctx);
        PetPrefab.Build(ctx);
        EconomySceneParts.Build(ctx);
        HudBuilder.Build(ctx);
        WindowsBuilder.Build(ctx);
        ConsentSettingsParts.Build(ctx);
        AdsSceneParts.Build(ctx);
        LiftCompleteBanner(scene, gameCode);

        var field = new SceneObject(FIELD_PARENT_NAME, scene);
        gameCode.objectFieldParent = field;
        ctx.FieldParent = field;
    }

    /// <summary>
    /// The day-complete banner gets a canvas of its own above the main one, so the dimmed touch
    /// blocker shown at the end of day one does not draw over it; the curtain still covers both.
    /// Nothing in the banner takes pointer hits, so what the blocker blocks is unchanged.
    /// </summary>
    static void LiftCompleteBanner(Scene scene, GameCode gameCode)
    {
        if (gameCode.objectUIComplete is not { } banner) return;
        var top = new SceneObject(BANNER_CANVAS_NAME, scene);
        var canvas = top.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.SortOrder = 50;
        canvas.Expand = true;
        banner.SetParent(Ui.CreateStretched("HUD", top).SceneObject, keepWorldPosition: false);
    }

    /// <summary>
    /// Two full-height halves that meet in the middle; opening draws each back to its own edge, closing
    /// brings them together again.
    /// </summary>
    static SceneObject BuildCartain(SceneObject canvas)
    {
        var root = Ui.CreateStretched(CARTAIN_NAME, canvas).SceneObject;
        Half(root, "left", new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f));
        Half(root, "right", new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(1, 0.5f));

        var anim = root.AddComponent<ClipAnimation>();
        anim.AddClip(CartainClip(GameCode.ANIM_CARTAIN_DEFAULT, 1f, 1f, 0f, true, true));
        anim.AddClip(CartainClip(GameCode.ANIM_CARTAIN_OPEN, 1f, 0f, CARTAIN_TIME, true, false));
        anim.AddClip(CartainClip(GameCode.ANIM_CARTAIN_CLOSE, 0f, 1f, CARTAIN_TIME, true, true));
        // Closed until the scene's start pose is played.
        anim.GetState(GameCode.ANIM_CARTAIN_DEFAULT)!.Clip.SampleAnimation(root, 0f);
        return root;
    }

    static void Half(SceneObject root, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var rt = Ui.CreateRect(name, root, Vector2.Zero, Vector2.Zero, anchorMin, anchorMax, pivot);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = CartainColor;
        img.OutlineColor = CartainEdgeColor;
        img.OutlineWidth = 12;
        img.RaycastTarget = false;
        // Folds: darker strips across the half, so it reads as cloth when drawn back.
        for (int i = 1; i <= 4; i++)
        {
            var fold = Ui.CreateRect("fold" + i, rt.SceneObject, Vector2.Zero, new Vector2(18, 0),
                new Vector2(i / 5f, 0), new Vector2(i / 5f, 1));
            var f = fold.SceneObject.AddComponent<Image>();
            f.Color = CartainEdgeColor;
            f.RaycastTarget = false;
        }
    }

    static AnimationClip CartainClip(string name, float from, float to, float time, bool activeAtStart, bool activeAtEnd)
    {
        var clip = new AnimationClip(name);
        foreach (var side in new[] { "left", "right" })
        {
            var scale = clip.Track(side, AnimatedProperty.LocalScale);
            scale.Key(0f, new Vector3(from, 1, 1), KeyInterpolation.Smooth);
            scale.Key(time, new Vector3(to, 1, 1), KeyInterpolation.Smooth);
            var active = clip.Track(side, AnimatedProperty.Active);
            active.Key(0f, activeAtStart);
            active.Key(time, activeAtEnd);
        }
        return clip;
    }

    /// <summary>"Day n" banner under the top of the screen: "base/tmp" pops in and shrinks away.</summary>
    static SceneObject BuildDayBanner(SceneObject canvas)
    {
        var root = Ui.CreateRect(DAY_NAME, canvas, new Vector2(0, 380), new Vector2(760, 220)).SceneObject;
        var baseImg = Ui.CreateImage("base", root, Vector2.Zero, new Vector2(760, 220), new Color(1f, 1f, 1f, 0.92f), 60);
        baseImg.RaycastTarget = false;
        baseImg.OutlineColor = Color.FromRgb(0x2e7d32);
        baseImg.OutlineWidth = 8;
        var text = Ui.CreateText("tmp", baseImg.SceneObject, Vector2.Zero, new Vector2(720, 200), "Day 1", 110);
        text.Bold = true;
        text.Color = Color.FromRgb(0x2e7d32);
        baseImg.Transform.LocalScale = new Vector3(0, 0, 1);

        var anim = root.AddComponent<ClipAnimation>();
        var dayIn = new AnimationClip(GameCode.ANIM_DAY_IN);
        var sIn = dayIn.Track("base", AnimatedProperty.LocalScale);
        sIn.Key(0f, new Vector3(0, 0, 1), KeyInterpolation.Smooth);
        sIn.Key(0.25f, new Vector3(1.15f, 1.15f, 1), KeyInterpolation.Smooth);
        sIn.Key(0.4f, new Vector3(1, 1, 1), KeyInterpolation.Smooth);
        sIn.Key(1.2f, new Vector3(1, 1, 1), KeyInterpolation.Smooth);
        anim.AddClip(dayIn);
        var dayOut = new AnimationClip(GameCode.ANIM_DAY_OUT);
        var sOut = dayOut.Track("base", AnimatedProperty.LocalScale);
        sOut.Key(0f, new Vector3(1, 1, 1), KeyInterpolation.Smooth);
        sOut.Key(0.1f, new Vector3(1.1f, 1.1f, 1), KeyInterpolation.Smooth);
        sOut.Key(0.35f, new Vector3(0, 0, 1), KeyInterpolation.Smooth);
        anim.AddClip(dayOut);
        return root;
    }

    /// <summary>The swipe hint: a fingertip tracing a figure of eight over the lower screen until the first touch.</summary>
    static SceneObject BuildMugen(SceneObject canvas)
    {
        // Kept clear of the backpack gauge along the bottom edge.
        var root = Ui.CreateRect(MUGEN_NAME, canvas, new Vector2(0, -380), new Vector2(600, 300)).SceneObject;
        var label = Ui.CreateText("text", root, new Vector2(0, -180), new Vector2(900, 100), "Swipe to move", 56);
        label.Bold = true;
        label.Color = Color.White;
        label.OutlineColor = new Color(0, 0, 0, 0.6f);
        label.OutlineWidth = 4;
        var finger = Ui.CreateImage("finger", root, Vector2.Zero, new Vector2(110, 110), new Color(1f, 1f, 1f, 0.9f), 55);
        finger.RaycastTarget = false;
        finger.OutlineColor = new Color(0, 0, 0, 0.5f);
        finger.OutlineWidth = 6;

        var clip = new AnimationClip("anim_ui_mugen", WrapMode.Loop);
        var track = clip.Track("finger", AnimatedProperty.LocalPosition);
        const int steps = 16;
        const float period = 2.4f;
        for (int i = 0; i <= steps; i++)
        {
            float a = i / (float)steps * MathF.Tau;
            // Lemniscate of Gerono: a sideways eight.
            track.Key(i / (float)steps * period, new Vector3(220f * MathF.Sin(a), 90f * MathF.Sin(2 * a), 0), KeyInterpolation.Smooth);
        }
        var anim = root.AddComponent<ClipAnimation>();
        anim.AddClip(clip);
        anim.PlayAutomatically = true;
        return root;
    }
}
