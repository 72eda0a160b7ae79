/*
 * Builds the item meshes from coloured primitives, along with the money box's animator controller
 * and the sparkle emitters. ItemPrefab assembles the results under one object, and ItemCode later
 * switches models, plays the controller's states and starts the emitters. Body and lid are
 * separate meshes because the clips move them separately, so their offsets here and in ItemPrefab
 * have to agree.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>Procedural models of the items: boots, glove, the money box with its lid, the pedestal and sparkles.</summary>
public static class ItemModels
{
    static readonly Color Gold = new(1f, 0.82f, 0.2f);

    /// <summary>
    /// The rock disc reaches y 0.3 and the accent disc about 0.345, so models placed above must
    /// start near that height.
    /// </summary>
    public static Mesh Pedestal(LayoutPalette p)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(1.1f, 0.3f, 16, FieldStyle.C(p.Rock)), At(0, 0.15f, 0));
        b.Add(Primitives.Cylinder(0.9f, 0.05f, 16, FieldStyle.C(p.Accent)), At(0, 0.32f, 0));
        return b.ToMesh("item_pedestal");
    }

    public static Mesh Boots()
    {
        var boot = new Color(0.85f, 0.3f, 0.25f);
        var wing = new Color(0.95f, 0.95f, 1f);
        var b = new MeshBuilder();
        // Both boots share one set of shapes, mirrored only in the wings; the toes point to -Z.
        foreach (float x in new[] { -0.25f, 0.25f })
        {
            b.Add(Primitives.Box(new Vector3(0.35f, 0.7f, 0.35f), boot), At(x, 0.7f, 0));
            b.Add(Primitives.Box(new Vector3(0.35f, 0.2f, 0.6f), boot), At(x, 0.45f, -0.15f));
            // The sole is 0.02 wider and longer than the foot, so its sides stand proud instead of
            // lying in the same plane.
            b.Add(Primitives.Box(new Vector3(0.37f, 0.08f, 0.62f), Color.White), At(x, 0.36f, -0.15f));
            // Little wings: these boots run.
            b.Add(Primitives.Box(new Vector3(0.05f, 0.22f, 0.4f), wing), Primitives.Place(new Vector3(x + (x < 0 ? -0.2f : 0.2f), 0.95f, 0.1f), new Vector3(-20, 0, 0)));
        }
        return b.ToMesh("item_boots");
    }

    public static Mesh Glove()
    {
        var glove = new Color(0.95f, 0.8f, 0.3f);
        var b = new MeshBuilder();
        b.Add(Primitives.Box(new Vector3(0.6f, 0.7f, 0.25f), glove), At(0, 0.8f, 0));
        // Fingers stand at x -0.22, -0.07, 0.08 and 0.23; at 0.12 wide they leave gaps of 0.03.
        // Their lower ends sink 0.025 into the palm, which ends at y 1.15.
        for (int i = 0; i < 4; i++) b.Add(Primitives.Box(new Vector3(0.12f, 0.35f, 0.2f), glove), At(-0.22f + i * 0.15f, 1.3f, 0));
        b.Add(Primitives.Box(new Vector3(0.15f, 0.3f, 0.2f), glove), Primitives.Place(new Vector3(0.4f, 0.9f, 0), new Vector3(0, 0, -40)));
        b.Add(Primitives.Box(new Vector3(0.66f, 0.18f, 0.3f), new Color(0.8f, 0.25f, 0.2f)), At(0, 0.45f, 0));
        return b.ToMesh("item_glove");
    }

    public static Mesh BoxBody()
    {
        var wood = new Color(0.62f, 0.38f, 0.2f);
        var b = new MeshBuilder();
        b.Add(Primitives.Box(new Vector3(1.2f, 0.7f, 0.9f), wood), At(0, 0.35f, 0));
        // The gold bands are slightly larger than the wood (1.24 against 1.2 wide), which keeps
        // them visible on its faces.
        b.Add(Primitives.Box(new Vector3(1.24f, 0.1f, 0.94f), Gold), At(0, 0.68f, 0));
        b.Add(Primitives.Box(new Vector3(0.12f, 0.72f, 0.94f), Gold), At(-0.4f, 0.36f, 0));
        b.Add(Primitives.Box(new Vector3(0.12f, 0.72f, 0.94f), Gold), At(0.4f, 0.36f, 0));
        // Coins heaped inside, seen once the lid is up.
        for (int i = 0; i < 5; i++)
            b.Add(Primitives.Cylinder(0.16f, 0.05f, 10, Gold), At(-0.3f + i * 0.15f, 0.74f + (i % 2) * 0.04f, (i % 3 - 1) * 0.15f));
        return b.ToMesh("item_box");
    }

    /// <summary>The lid, hinged at its back edge (the lid object's origin).</summary>
    public static Mesh BoxLid()
    {
        var b = new MeshBuilder();
        // Centred at z -0.47 with depth 0.94, the lid runs from z 0 to -0.94, so turning the
        // object about X swings it on its back edge.
        b.Add(Primitives.Box(new Vector3(1.24f, 0.28f, 0.94f), new Color(0.7f, 0.44f, 0.24f)), At(0, 0.14f, -0.47f));
        b.Add(Primitives.Box(new Vector3(0.26f, 0.22f, 0.06f), Gold), At(0, 0.08f, -0.96f));
        return b.ToMesh("item_lid");
    }

    /// <summary>"BoostBox_open": the lid swings up and stays; "BoostBox_done": open and emptied.</summary>
    public static AnimatorController MoneyBoxController()
    {
        var c = new AnimatorController("money_box");
        // Shut until the first touch.
        var shut = new AnimationClip("BoostBox_shut", WrapMode.ClampForever);
        // Track names address the "Lid" and "Body" children that ItemPrefab makes under the
        // animator's object; renaming one there breaks the clips.
        shut.Track("Lid", AnimatedProperty.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.1f, Vector3.Zero);
        c.AddState("BoostBox_shut", shut, loop: false);
        c.DefaultState = "BoostBox_shut";
        var open = new AnimationClip(ItemCode.STATE_BOOST_BOX_OPEN, WrapMode.ClampForever);
        // The lid overshoots to 125 degrees at 0.35 s and settles back to 105 by 0.5 s, while the
        // body springs from a squashed shape to full size by 0.25 s.
        open.Track("Lid", AnimatedProperty.LocalEulerAngles)
            .Key(0f, Vector3.Zero, KeyInterpolation.Smooth).Key(0.35f, new Vector3(125, 0, 0), KeyInterpolation.Smooth)
            .Key(0.5f, new Vector3(105, 0, 0), KeyInterpolation.Smooth);
        open.Track("Body", AnimatedProperty.LocalScale).Key(0f, new Vector3(1.1f, 0.9f, 1.1f)).Key(0.25f, Vector3.One);
        var done = new AnimationClip(ItemCode.STATE_BOOST_BOX_DONE, WrapMode.ClampForever);
        // Two equal keys hold a fixed pose. It starts at the 105 degrees where the opening clip
        // ends, so the lid does not jump between the states.
        done.Track("Lid", AnimatedProperty.LocalEulerAngles).Key(0f, new Vector3(105, 0, 0)).Key(0.1f, new Vector3(105, 0, 0));
        done.Track("Body", AnimatedProperty.LocalScale).Key(0f, new Vector3(1f, 0.96f, 1f)).Key(0.1f, new Vector3(1f, 0.96f, 1f));
        c.AddState(ItemCode.STATE_BOOST_BOX_OPEN, open, loop: false);
        c.AddState(ItemCode.STATE_BOOST_BOX_DONE, done, loop: false);
        return c;
    }

    /// <summary>Gold sparkles rising round an item, with a soft ring of glints as a child effect.</summary>
    public static ParticleEmitter Sparkles(SceneObject parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var e = o.AddComponent<ParticleEmitter>();
        // Neither emitter starts by itself; ItemCode plays and stops them as the item's status
        // changes.
        e.PlayOnAwake = false;
        // At 14 a second living 1.2 s, about 17 sparkles are alive at once; the ring below keeps
        // about 5.
        e.EmissionRate = 14f;
        e.StartLifetime = 1.2f;
        e.StartSpeed = 1.2f;
        e.StartSize = 0.14f;
        e.ShapeRadius = 0.8f;
        e.SpreadAngle = 10f;
        e.StartColor = color;
        e.ColorOverLife = Gradient.FadeOut(color);
        // Parenting the ring under the returned emitter's object lets ItemCode reach both through
        // that single reference.
        var ring = new SceneObject("Glints", o).AddComponent<ParticleEmitter>();
        ring.PlayOnAwake = false;
        ring.EmissionRate = 6f;
        ring.StartLifetime = 0.8f;
        ring.StartSpeed = 0.3f;
        ring.StartSize = 0.22f;
        ring.ShapeRadius = 1.1f;
        ring.StartColor = Color.White;
        ring.ColorOverLife = Gradient.FadeOut(Color.White);
        return e;
    }
}
