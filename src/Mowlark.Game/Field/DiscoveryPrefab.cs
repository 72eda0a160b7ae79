/*
 * Builds a discovery object with all three models, since its type is only known when
 * DiscoveryCode.Setup runs. Build hands the models and effects to DiscoveryCode and links the
 * trigger back to it. Everything starts hidden or silent, and DiscoveryCode wakes the parts that
 * fit the type.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>
/// A discovery ("Discovery" + n): three hidden models ("Magnet", "WideCutter", "Ticket"), each
/// "name/base/In..." holding the visible part with its collider and body, the effects and a small trigger.
/// </summary>
public static class DiscoveryPrefab
{
    /// <summary>
    /// The meshes are created on first use, and each later discovery gets the same instances.
    /// </summary>
    static readonly Lazy<Mesh> MagnetMesh = new(DiscoveryModels.Magnet);
    static readonly Lazy<Mesh> WideCutterMesh = new(DiscoveryModels.WideCutter);
    static readonly Lazy<Mesh> TicketMesh = new(DiscoveryModels.Ticket);

    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        var code = o.AddComponent<DiscoveryCode>();
        // The outer and inner names, with "base" between them, must match
        // DiscoveryCode.INNER_PATHS, by which the inner parts are found later.
        code.objectMagnet = Model(o, "Magnet", "InMagnet", MagnetMesh.Value);
        code.objectWideCutter = Model(o, "WideCutter", "InWideCutter", WideCutterMesh.Value);
        code.objectTicket = Model(o, "Ticket", "InTicket", TicketMesh.Value);
        code.effectMagnet = DiscoveryModels.Glow(o, "EffectMagnet", new Color(0.95f, 0.3f, 0.3f));
        code.effectWideCutter = DiscoveryModels.Glow(o, "EffectWideCutter", new Color(1f, 0.85f, 0.2f));
        code.effectTicket = DiscoveryModels.Glow(o, "EffectTicket", new Color(1f, 0.45f, 0.75f));
        code.effectClouds = DiscoveryModels.Clouds(o);

        // Small, so a discovery inside a standing bush cannot be reached through it.
        var trigger = new SceneObject("Trigger", o);
        FieldModels.StandingBox(trigger, new Vector3(1.1f, 2f, 1.1f), trigger: true);
        trigger.AddComponent<DiscoveryTriggerCode>().discoveryCode = code;
        return o;
    }

    /// <summary>
    /// Three levels keep the movers apart: the clip is played on the model, it moves "base", and
    /// physics moves the inner part.
    /// </summary>
    static SceneObject Model(SceneObject root, string name, string innerName, Mesh mesh)
    {
        var model = new SceneObject(name, root);
        var b = new SceneObject("base", model);
        var inner = new SceneObject(innerName, b);
        inner.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        inner.AddComponent<MeshRenderer>().Mesh = mesh;
        var box = inner.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 0.5f, 0.8f);
        // Trigger and kinematic at first, so the clip alone carries the part; Tumble reverses both
        // once the pop-up is over.
        box.IsTrigger = true;
        var rb = inner.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Bounciness = 0.35f;
        model.AddComponent<ClipAnimation>().AddClip(DiscoveryModels.UpClip());
        model.SetActive(false);
        return model;
    }
}
