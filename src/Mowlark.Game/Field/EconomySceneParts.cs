/*
 * Creates the scene objects and canvas widgets the field economy relies on and stores them in the
 * game controller's fields and arrays, where other code picks them up. Build is the entry point:
 * it makes the air object and the money target, makes sure the character has a StackCode, then has
 * the coin flights, boost icons and energy banner built on the canvas. The context must already
 * carry a game controller with its slot arrays allocated, since these are filled in place. The
 * flights, icons and banner all start out of sight, by being inactive, scaled to zero or both.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>AirCode, pickup templates, coin-flight pools, boost icons, energy banner.</summary>
public static class EconomySceneParts
{
    /// <summary>Icon colours and letters of the boosts: speed, capacity, magnet, wide cutter.</summary>
    static readonly (int Color, string Letter)[] BoostLook =
    [
        (0x3fa7ff, "S"),
        (0xff9a3c, "C"),
        (0xe0455a, "M"),
        (0xf2d23c, "W"),
    ];

    // Where the coin flights end, in canvas units from the centre: the money and ticket counters
    // at the top left, the progress gauge at the top.
    public static readonly Vector2 MoneyCounterTarget = new(-360, 860);
    public static readonly Vector2 TicketCounterTarget = new(-360, 760);
    public static readonly Vector2 ProgressGaugeTarget = new(0, 700);

    public static void Build(GameSceneContext ctx)
    {
        var g = ctx.GameCode;
        var scene = ctx.Scene;

        var air = new SceneObject("AirCode", scene).AddComponent<AirCode>();
        air.gameCode = g;
        air.objectMyselfInner = g.myselfCode?.objectMyselfInner;
        g.airCode = air;

        g.objectWorldMoneyTarget = new SceneObject("WorldMoneyTarget", scene);

        // Prefers the character already wired to the game controller and otherwise takes the first
        // one found under the scene's roots. With none at all the stack step is skipped and the
        // rest is still built.
        var myself = g.myselfCode ?? scene.Roots.Select(r => r.GetComponentInChildren<MyselfCode>(true)).FirstOrDefault(m => m != null);
        // The check keeps a character that already has a StackCode from getting a second one.
        if (myself != null && myself.GetComponent<StackCode>() == null)
        {
            var stack = myself.SceneObject.AddComponent<StackCode>();
            stack.myselfCode = myself;
        }

        BuildCoinPools(ctx);
        BuildBoostIcons(ctx);
        BuildEnergyBanner(ctx);
    }

    static void BuildCoinPools(GameSceneContext ctx)
    {
        var g = ctx.GameCode;
        // One stretched parent holds all the flights, so the targets can be given in canvas units
        // from the centre.
        var root = Ui.CreateStretched("CoinAttraction", ctx.Canvas).SceneObject;
        Pool(root, "CoinAttractionMoney", g.objectCoinAttractionForMoney, Color.FromRgb(0xf5c531), 56f, 8, MoneyCounterTarget, g);
        Pool(root, "CoinAttractionTicket", g.objectCoinAttractionForTicket, Color.FromRgb(0xff6fae), 50f, 6, TicketCounterTarget, g);
        Pool(root, "CoinAttractionStar", g.objectCoinAttractionForStar, Color.FromRgb(0xfff27a), 40f, 4, ProgressGaugeTarget, g);
    }

    static void Pool(SceneObject root, string name, SceneObject?[] slots, Color color, float size, int count, Vector2 target, GameCode g)
    {
        // The pool size comes from the controller's array, so a longer array gets more flights
        // without a change here.
        for (int i = 0; i < slots.Length; i++)
        {
            var o = Ui.CreateStretched(name + i, root).SceneObject;
            var image = Ui.CreateRect("Particle Image", o, Vector2.Zero, new Vector2(size)).SceneObject;
            // Switched off before the effect is added, so the effect is never attached to an
            // active image.
            image.SetActive(false);
            var fx = new CoinAttractionEffect { gameCode = g, target = target, pieceColor = color, pieceSize = size, pieceCount = count };
            image.AddComponent(fx);
            // The slot keeps the stretched wrapper, not the image; code that starts a flight has
            // to go down to the inactive child carrying the effect.
            slots[i] = o;
        }
    }

    static void BuildBoostIcons(GameSceneContext ctx)
    {
        var g = ctx.GameCode;
        for (int i = 0; i < GameCode.EQUIPMENT_TIMER_MAX; i++)
        {
            // BoostLook has four entries, so EQUIPMENT_TIMER_MAX must not exceed four or this
            // index fails.
            var (rgb, letter) = BoostLook[i];
            var color = Color.FromRgb(rgb);
            // Anchored to the top right corner, each icon sitting one step below the previous:
            // icon 2 is at the top Y minus twice the step.
            var rt = Ui.CreateRect("EquipmentTimer" + i, ctx.Canvas,
                new Vector2(-120, GameCode.EQUIPMENT_TIMER_TOP_Y - GameCode.EQUIPMENT_TIMER_STEP_Y * i),
                new Vector2(200, 68), new Vector2(1, 1), new Vector2(1, 1));
            var o = rt.SceneObject;
            var back = o.AddComponent<Image>();
            back.Color = new Color(0.08f, 0.1f, 0.14f, 0.75f);
            back.CornerRadius = 34;
            var icon = Ui.CreateImage("Icon", o, new Vector2(-66, 0), new Vector2(60, 60), color, 30);
            icon.OutlineColor = Color.White;
            icon.OutlineWidth = 3;
            Ui.CreateText("Letter", icon.SceneObject, Vector2.Zero, new Vector2(60, 60), letter, 36).Bold = true;
            var gaugeBack = Ui.CreateImage("GaugeBack", o, new Vector2(28, -20), new Vector2(120, 12), new Color(1, 1, 1, 0.25f), 6);
            gaugeBack.RaycastTarget = false;
            // Lies exactly over the pale track behind it, so as the fill amount drops the track
            // shows through: 0.5 leaves 60 of the 120 units coloured.
            var gauge = Ui.CreateImage("Gauge", o, new Vector2(28, -20), new Vector2(120, 12), color, 6);
            gauge.Type = ImageType.Filled;
            gauge.FillMethod = FillMethod.Horizontal;
            gauge.FillAmount = 1f;
            var mat = Ui.CreateRect("mat", o, new Vector2(28, 8), new Vector2(120, 40)).SceneObject;
            var timer = Ui.CreateText("Timer", mat, Vector2.Zero, new Vector2(120, 40), "0:00", 34);
            timer.Bold = true;

            var anim = o.AddComponent<ClipAnimation>();
            var clipIn = new AnimationClip("anim_ui_equipment_timer_in");
            // Grows from nothing, overshoots to 1.15 at 0.18 s and settles at full size at 0.3 s.
            // Z stays at 1, as only the flat size matters.
            clipIn.Track("", AnimatedProperty.LocalScale).Key(0f, new Vector3(0, 0, 1)).Key(0.18f, new Vector3(1.15f, 1.15f, 1)).Key(0.3f, Vector3.One);
            anim.AddClip(clipIn);
            var clipOut = new AnimationClip("anim_ui_equipment_timer_out");
            // Ends at the same zero scale the icon starts with, so the opening clip can follow it
            // without a jump.
            clipOut.Track("", AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(0.1f, new Vector3(1.1f, 1.1f, 1)).Key(0.25f, new Vector3(0, 0, 1));
            anim.AddClip(clipOut);
            // Hidden until its boost starts.
            o.Transform.LocalScale = new Vector3(0, 0, 1);
            // The index is the boost's number, shared with BoostLook, so reordering one without
            // the other would show the wrong icon.
            g.objectUIEquipmentTimer[i] = o;
        }
    }

    static void BuildEnergyBanner(GameSceneContext ctx)
    {
        var g = ctx.GameCode;
        var rt = Ui.CreateRect("GetEnergy", ctx.Canvas, new Vector2(0, -520), new Vector2(560, 120), new Vector2(0.5f, 1));
        var o = rt.SceneObject;
        var bg = o.AddComponent<Image>();
        bg.Color = Color.FromRgb(0x1c3f66, 0.9f);
        bg.CornerRadius = 60;
        bg.OutlineColor = Color.FromRgb(0x4fe3ff);
        bg.OutlineWidth = 5;
        bg.RaycastTarget = false;
        var bolt = Ui.CreateImage("Icon", o, new Vector2(-200, 0), new Vector2(84, 84), Color.FromRgb(0x4fe3ff), 42);
        bolt.RaycastTarget = false;
        Ui.CreateText("Bolt", bolt.SceneObject, Vector2.Zero, new Vector2(84, 84), "\u26a1", 52).Color = Color.FromRgb(0xfff36b);
        var text = Ui.CreateText("tmp", o, new Vector2(50, 0), new Vector2(400, 100), "ENERGY +1", 56);
        text.Bold = true;
        text.Color = Color.FromRgb(0xfff36b);

        var controller = new AnimatorController("GetEnergy");
        // A single key at zero scale keeps the banner invisible while the animator rests in this
        // state.
        var idle = new AnimationClip("STATE_DEFAULT");
        idle.Track("", AnimatedProperty.LocalScale).Key(0f, new Vector3(0, 0, 1));
        controller.AddState("STATE_DEFAULT", idle);
        // Pops up within 0.32 s, holds full size until 1.6 s and is back at zero by 1.85 s, so the
        // banner hides itself with no separate closing clip.
        var show = new AnimationClip("STATE_IN");
        show.Track("", AnimatedProperty.LocalScale)
            .Key(0f, new Vector3(0, 0, 1)).Key(0.2f, new Vector3(1.12f, 1.12f, 1)).Key(0.32f, Vector3.One)
            .Key(1.6f, Vector3.One).Key(1.85f, new Vector3(0, 0, 1));
        controller.AddState("STATE_IN", show, 1f, false);
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        o.Transform.LocalScale = new Vector3(0, 0, 1);
        // Both inactive and at zero scale: whoever shows it must activate the object and play
        // STATE_IN, as activating alone leaves it in the zero-scale default state.
        o.SetActive(false);
        g.objectUIGetEnergy = o;
    }
}
