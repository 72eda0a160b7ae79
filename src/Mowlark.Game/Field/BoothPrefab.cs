/*
 * Assembles the booth's scene objects and wires them into the BoothCode component that runs it.
 * Build hangs the stall and its clips under a Base object, while customers, throw points and label
 * go directly under the root, so a clip that moves or scales Base leaves those alone. BoothCode
 * later shows, hides and reads positions from the references stored here, so a replaced part must
 * be assigned to its field again.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>
/// The booth ("Booth"): a market stall whose counter faces local +Z, a customer waiting at it, the pad in
/// front with the ring gauge, and the label with the booth's payout over the awning.
/// </summary>
public static class BoothPrefab
{
    /// <summary>
    /// Shared by FacilityParts.Build and the trigger, so the ring gauge and the area that reacts to
    /// the player stay together when it changes.
    /// </summary>
    public static readonly Vector3 Pad = new(0, 0, 2.6f);

    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        var p = FieldStyle.Palette;
        var code = o.AddComponent<BoothCode>();

        var building = new SceneObject("Base", o);
        var stall = Part(building, "Stall", Stall(p, 3.2f));
        stall.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // Crates of produce beside the stall and a price board on it.
        Part(building, "Crates", Primitives.Merge(
            (Primitives.Box(new Vector3(0.7f, 0.5f, 0.6f)), Primitives.Place(new Vector3(2.1f, 0.25f, 0.2f)), FieldStyle.C(p.Wood)),
            (Primitives.Box(new Vector3(0.6f, 0.45f, 0.55f)), Primitives.Place(new Vector3(2.0f, 0.72f, 0.2f), new Vector3(0, 15, 0)), Shade(FieldStyle.C(p.Wood), 0.85f)),
            (Primitives.Sphere(0.2f, 6, 4), Primitives.Place(new Vector3(2.1f, 0.98f, 0.2f)), FieldStyle.C(p.Accent)),
            (Primitives.Box(new Vector3(1.2f, 0.5f, 0.06f)), Primitives.Place(new Vector3(0, 1.55f, 0.62f), new Vector3(-10, 0, 0)), Color.FromRgb(0x2f3b33)),
            (Primitives.Cylinder(0.16f, 0.05f, 12), Primitives.Place(new Vector3(-0.35f, 1.56f, 0.66f), new Vector3(80, 0, 0)), new Color(1f, 0.82f, 0.2f))));
        FieldModels.StandingBox(building, new Vector3(3.2f, 2.5f, 1.4f));
        // BoothCode returns the first three names as AnimOff, AnimDefault and AnimIn and plays the
        // fourth in LevelUp, so both sides must use the same constants.
        FacilityParts.Clips(building, BoothCode.ANIM_OFF, BoothCode.ANIM_DEFAULT, BoothCode.ANIM_IN, BoothCode.ANIM_LEVEL_UP);
        code.objectBase = building;

        // Both customers stand on the same spot; BoothCode.Setup leaves one visible, this one for
        // HUMAN_TYPE 0 and the old one for other values.
        code.objectCustomer = Customer(o, "Customer", new Color(0.25f, 0.6f, 0.85f), new Color(0.35f, 0.22f, 0.12f));
        code.objectCustomerHumanOld = Customer(o, "CustomerHumanOld", new Color(0.55f, 0.45f, 0.35f), new Color(0.88f, 0.88f, 0.88f));

        // The centre height 1.4 is half of the box's 2.8, which puts its underside at ground
        // level.
        FacilityParts.Build(code, o, Pad, FieldStyle.C(p.Accent), Primitives.Box(new Vector3(3.5f, 2.8f, 1.7f)), new Vector3(0, 1.4f, 0));

        var throwPoint = new SceneObject("ThrowPoint", o);
        throwPoint.Transform.LocalPosition = new Vector3(-0.6f, 1.3f, 0.7f);
        var throwTo = new SceneObject("ThrowToPoint", o);
        // From the throw point a parcel travels 2.5 towards -X, 1.0 down and 1.7 forward in booth
        // space, ending beside the pad.
        throwTo.Transform.LocalPosition = new Vector3(-3.1f, 0.3f, 2.4f);
        code.objectThrowPoint = throwPoint;
        code.objectThrowToPoint = throwTo;

        var info = PlayerModels.BuildLabel(o, "Info", "", Color.White, new Vector3(0, 3.4f, 0.3f), withPopAnimation: false);
        // The text stays empty until BoothCode.Refresh writes it through this same TextMesh3D.
        info.GetComponent<TextMesh3D>()!.Size = 0.5f;
        info.SetActive(true);
        code.objectInfo = info;

        FacilityParts.Trigger(o, "BoothTrigger", Pad).AddComponent<BoothTriggerCode>().boothCode = code;
        return o;
    }

    /// <summary>A customer at the counter's end, facing the stall.</summary>
    static SceneObject Customer(SceneObject parent, string name, Color shirt, Color hair)
    {
        var c = new SceneObject(name, parent);
        c.Transform.LocalPosition = new Vector3(-1.9f, 0, 1.1f);
        c.Transform.LocalEulerAngles = new Vector3(0, 120, 0);
        Part(c, "human", Primitives.Merge(
            (Primitives.Capsule(0.3f, 1.2f, 10, 3), Primitives.Place(new Vector3(0, 0.85f, 0)), shirt),
            (Primitives.Sphere(0.26f, 10, 7), Primitives.Place(new Vector3(0, 1.7f, 0)), new Color(0.96f, 0.8f, 0.65f)),
            (Primitives.Sphere(0.27f, 10, 7), Primitives.Place(new Vector3(0, 1.78f, -0.04f), default, new Vector3(1, 0.65f, 1)), hair),
            (Primitives.Box(new Vector3(0.34f, 0.32f, 0.2f)), Primitives.Place(new Vector3(0.3f, 0.9f, 0.2f)), new Color(0.85f, 0.65f, 0.35f))));
        return c;
    }
}
