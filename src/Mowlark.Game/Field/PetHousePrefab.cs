/*
 * Assembles the pet house: a PetHouseCode on the root, a "Base" child holding the merged kennel
 * mesh, its box and clips, and a pad with a trigger in front. The code component is created first
 * because the later steps fill its fields or hand it to the trigger.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>The pet house ("PetHouse"): a kennel with its door to local +Z, a bowl and a bone, the pad in front.</summary>
public static class PetHousePrefab
{
    /// <summary>
    /// Shared by the facility parts and the trigger, so what is drawn and what reacts stay at the
    /// same place.
    /// </summary>
    public static readonly Vector3 Pad = new(0, 0, 2.4f);

    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        var p = FieldStyle.Palette;
        var code = o.AddComponent<PetHouseCode>();

        var building = new SceneObject("Base", o);
        var b = new MeshBuilder();
        b.Add(House(p, new Vector3(2.2f, 1.5f, 2.2f), false), Matrix4x4.Identity);
        b.Add(Primitives.Box(new Vector3(0.9f, 1.0f, 0.1f), new Color(0.15f, 0.12f, 0.1f)), At(0, 0.5f, 1.13f));
        // Turned 90 degrees about X, the flat disc faces forward. Centred on the door's top edge
        // at y 1, its upper half forms the arch.
        b.Add(Primitives.Cylinder(0.5f, 0.06f, 16, new Color(0.15f, 0.12f, 0.1f)), Primitives.Place(new Vector3(0, 1.0f, 1.14f), new Vector3(90, 0, 0)));
        b.Add(Primitives.Box(new Vector3(1.0f, 0.24f, 0.08f), FieldStyle.C(p.Accent)), At(0, 1.75f, 1.16f));
        b.Add(Primitives.Cylinder(0.35f, 0.15f, 12, FieldStyle.C(p.Accent)), At(1.5f, 0.08f, 1.3f));
        b.Add(Primitives.Sphere(0.25f, 8, 5, new Color(0.6f, 0.4f, 0.2f)), Primitives.Place(new Vector3(1.5f, 0.14f, 1.3f), default, new Vector3(1, 0.3f, 1)));
        // A bone by the door.
        var bone = new Color(0.96f, 0.94f, 0.88f);
        b.Add(Primitives.Cylinder(0.06f, 0.5f, 8, bone), Primitives.Place(new Vector3(-1.3f, 0.07f, 1.4f), new Vector3(0, 30, 90)));
        // The knobs sit 0.22 from the middle along the shaft, which is turned 30 degrees: 0.866
        // and 0.5 are that angle's cosine and sine. For s = 1 this gives x -1.11 and z 1.29.
        foreach (float s in new[] { -1f, 1f })
            b.Add(Primitives.Sphere(0.09f, 6, 4, bone), At(-1.3f + s * 0.22f * 0.866f, 0.07f, 1.4f - s * 0.22f * 0.5f));
        Draw(building, b.ToMesh("pet_house"));
        FieldModels.StandingBox(building, new Vector3(2.2f, 2.2f, 2.2f));
        // Uses the same constants that PetHouseCode returns as its clip names, so a renamed clip
        // is still found.
        FacilityParts.Clips(building, PetHouseCode.ANIM_OFF, PetHouseCode.ANIM_DEFAULT, PetHouseCode.ANIM_IN, null);
        code.objectBase = building;

        FacilityParts.Build(code, o, Pad, FieldStyle.C(p.Flower), Primitives.Box(new Vector3(2.6f, 2.6f, 2.6f)), new Vector3(0, 1.3f, 0));
        FacilityParts.Trigger(o, "PetHouseTrigger", Pad).AddComponent<PetHouseTriggerCode>().petHouseCode = code;
        return o;
    }
}
