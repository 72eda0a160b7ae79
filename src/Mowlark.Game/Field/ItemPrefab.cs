/*
 * Assembles an item's scene object: pedestal, three hidden models, sparkles and a trigger box, all
 * wired to one ItemCode. The type is not chosen here; the models stay hidden until ItemCode.Setup
 * or ChangeStatus refreshes them with an open or done status.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>An item on a pedestal ("Item" + n) with all three models; its controller shows the one of its type.</summary>
public static class ItemPrefab
{
    /// <summary>
    /// Built on first use and then shared by all items, so changing one of these meshes changes
    /// every item. The pedestal is built per item because it takes the current palette.
    /// </summary>
    static readonly Lazy<Mesh> BootsMesh = new(ItemModels.Boots);
    static readonly Lazy<Mesh> GloveMesh = new(ItemModels.Glove);
    static readonly Lazy<Mesh> BoxMesh = new(ItemModels.BoxBody);
    static readonly Lazy<Mesh> LidMesh = new(ItemModels.BoxLid);
    static readonly Lazy<AnimatorController> BoxController = new(ItemModels.MoneyBoxController);

    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        Part(o, "Pedestal", ItemModels.Pedestal(FieldStyle.Palette));
        var code = o.AddComponent<ItemCode>();
        code.objectSpeedBoots = Part(o, "SpeedBoots", BootsMesh.Value, new Vector3(0, 0.1f, 0));
        code.objectSpeedBoots.AddComponent<SpotBobCode>();
        code.objectPowerGlove = Part(o, "PowerGlove", GloveMesh.Value, new Vector3(0, 0.1f, 0));
        code.objectPowerGlove.AddComponent<SpotBobCode>();
        var box = new SceneObject("MoneyBox", o);
        box.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        Part(box, "Body", BoxMesh.Value);
        // This places the hinge at the body's top back edge, so the closed lid spans z 0.47 to
        // -0.47.
        Part(box, "Lid", LidMesh.Value, new Vector3(0, 0.7f, 0.47f));
        box.AddComponent<Animator>().Controller = BoxController.Value;
        code.objectMoneyBox = box;
        code.effect = ItemModels.Sparkles(o, "Effect", new Color(1f, 0.9f, 0.35f));
        foreach (var m in new[] { code.objectSpeedBoots, code.objectPowerGlove, box }) m.SetActive(false);

        var trigger = new SceneObject("Trigger", o);
        FieldModels.StandingBox(trigger, new Vector3(2.2f, 2f, 2.2f), trigger: true);
        // The trigger reports to ItemCode through this reference; without it, entering and leaving
        // do nothing.
        trigger.AddComponent<ItemTriggerCode>().itemCode = code;
        return o;
    }
}
