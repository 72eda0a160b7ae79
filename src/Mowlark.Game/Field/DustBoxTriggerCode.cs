using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The dust box's trigger pad: passes the character's inner body entering and leaving.</summary>
public class DustBoxTriggerCode : Component
{
    public DustBoxCode? dustBoxCode;

    protected override void Awake() => dustBoxCode ??= SceneObject.GetComponentInParent<DustBoxCode>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Name == "MyselfInner") dustBoxCode?.HitArea(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Name == "MyselfInner") dustBoxCode?.HitArea(false);
    }
}
