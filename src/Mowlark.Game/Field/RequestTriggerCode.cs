/*
 * Ties a trigger area to a RequestCode: walking in marks it entered and opens its window, leaving
 * calls HitArea(false), and an unset requestCode is skipped.
 */
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The request board's trigger.</summary>
public sealed class RequestTriggerCode : TriggerRelayCode
{
    public RequestCode? requestCode;

    protected override void Enter()
    {
        if (requestCode == null) return;
        requestCode.in_area = true;
        requestCode.OpenWindowRequest();
    }

    protected override void Exit() => requestCode?.HitArea(false);
}
