namespace Mowlark.Game;

/// <summary>The booth's area: walking in marks the character inside and, once the booth is open, opens its window.</summary>
public sealed class BoothTriggerCode : TriggerRelayCode
{
    public BoothCode? boothCode;

    protected override void Enter()
    {
        if (boothCode == null) return;
        boothCode.in_area = true;
        if (boothCode.status == BoothCode.STATUS_OPEN) boothCode.OpenWindowBooth();
    }

    protected override void Exit() => boothCode?.HitArea(false);
}

/// <summary>The pet house's area, as the booth's.</summary>
public sealed class PetHouseTriggerCode : TriggerRelayCode
{
    public PetHouseCode? petHouseCode;

    protected override void Enter()
    {
        if (petHouseCode == null) return;
        petHouseCode.in_area = true;
        if (petHouseCode.status == PetHouseCode.STATUS_OPEN) petHouseCode.OpenWindowPetHouse();
    }

    protected override void Exit() => petHouseCode?.HitArea(false);
}
