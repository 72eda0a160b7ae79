using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Base of the relays on field objects' trigger volumes: only the character's inner body counts.</summary>
public abstract class TriggerRelayCode : Component
{
    public const string MYSELF_INNER = "MyselfInner";

    public static bool IsMyself(Collider other) => other.SceneObject.Name == MYSELF_INNER;

    protected sealed override void OnTriggerEnter(Collider other)
    {
        if (IsMyself(other)) Enter();
    }

    protected sealed override void OnTriggerExit(Collider other)
    {
        if (IsMyself(other)) Exit();
    }

    protected abstract void Enter();
    protected virtual void Exit() { }
}

/// <summary>The upgrade spot's trigger.</summary>
public sealed class UpgradeTriggerCode : TriggerRelayCode
{
    public UpgradeCode? upgradeCode;

    protected override void Enter()
    {
        if (upgradeCode == null) return;
        upgradeCode.in_area = true;
        if (upgradeCode.status == UpgradeCode.STATUS_OPEN) upgradeCode.OpenWindowUpgrade();
    }

    protected override void Exit() => upgradeCode?.HitArea(false);
}

/// <summary>A named area that starts a story event when the character first walks in.</summary>
public sealed class AreaInTriggerCode : TriggerRelayCode
{
    protected override void Enter()
    {
        if (GameCode.Find(Runtime) is { } game) game.HitAreaIn(SceneObject.Name);
    }
}
