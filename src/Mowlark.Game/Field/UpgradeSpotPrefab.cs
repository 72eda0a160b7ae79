using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Builds the upgrade spot with its trigger relay.</summary>
public static class UpgradeSpotPrefab
{
    public const float PAD_RADIUS = 1.6f;

    static readonly Color PadBase = Color.FromRgb(0x3b4a5c);
    static readonly Color PadTop = Color.FromRgb(0x2f7fd6);
    static readonly Color PadRing = Color.FromRgb(0xffd23f);
    static readonly Color Arrow = Color.FromRgb(0x45d16b);

    /// <summary>
    /// A round platform with a glowing rim, a floating up-arrow and an "UPGRADE" label; the child "Trigger"
    /// carries the trigger volume and its relay. The root holds the <see cref="UpgradeCode"/>.
    /// </summary>
    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var root = new SceneObject(item.Name, parent);
        root.Transform.LocalPosition = item.Position;
        root.Transform.LocalEulerAngles = item.Rotation;
        root.Transform.LocalScale = item.Scale;
        var code = root.AddComponent<UpgradeCode>();

        Part(root, "Base", Primitives.Cylinder(PAD_RADIUS, 0.16f, 40), PadBase, new Vector3(0, 0.08f, 0));
        Part(root, "Top", Primitives.Cylinder(PAD_RADIUS * 0.86f, 0.04f, 40), PadTop, new Vector3(0, 0.18f, 0));
        var ring = Part(root, "Ring", Primitives.Torus(PAD_RADIUS * 0.92f, 0.07f, 40, 8), PadRing, new Vector3(0, 0.18f, 0));
        ring.GetComponent<MeshRenderer>()!.Material.Unlit = true;

        // The up-arrow floats over the pad and bobs so the spot is seen from afar.
        var sign = new SceneObject("Arrow", root);
        sign.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        Part(sign, "Shaft", Primitives.Box(new Vector3(0.36f, 0.8f, 0.36f)), Arrow, new Vector3(0, -0.3f, 0));
        Part(sign, "Head", Primitives.Cone(0.5f, 0.55f, 24), Arrow, new Vector3(0, 0.1f, 0));
        sign.AddComponent<SpotBobCode>();

        var label = new SceneObject("Label", root);
        label.Transform.LocalPosition = new Vector3(0, 0.45f, -0.75f);
        var text = label.AddComponent<TextMesh3D>();
        text.Text = "UPGRADE";
        text.Size = 0.42f;
        text.Color = Color.White;

        var trigger = new SceneObject("Trigger", root);
        trigger.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(PAD_RADIUS * 1.8f, 1.5f, PAD_RADIUS * 1.8f);
        trigger.AddComponent<UpgradeTriggerCode>().upgradeCode = code;
        return root;
    }

    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position) =>
        FieldModels.Part(parent, name, mesh, color, position);
}

/// <summary>Slow bob and turn of a floating sign.</summary>
public sealed class SpotBobCode : Component
{
    Vector3 origin;
    float t;

    protected override void Start() => origin = Transform.LocalPosition;

    protected override void Update()
    {
        t += Time.deltaTime;
        Transform.LocalPosition = origin + new Vector3(0, 0.15f * MathF.Sin(t * 2.4f), 0);
        Transform.LocalEulerAngles = new Vector3(0, t * 60f % 360f, 0);
    }
}
