/*
 * Passes the character's entering and leaving of the pad on to its ZoneCode.
 */
namespace Mowlark.Game;

/// <summary>The money zone's pad.</summary>
public sealed class ZoneTriggerCode : TriggerRelayCode
{
    public ZoneCode? zoneCode;

    protected override void Enter() => zoneCode?.HitArea(true);

    protected override void Exit() => zoneCode?.HitArea(false);
}
