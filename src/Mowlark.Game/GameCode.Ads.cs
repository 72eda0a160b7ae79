using Mowlark.Engine;

namespace Mowlark.Game;

public partial class GameCode
{
    /// <summary>HUD base of the break-time notice: child "Breaktime" (states "STATE_DEFAULT", "STATE_SHOW") and its label "Breaktime/num".</summary>
    public SceneObject? objectUIBreaktimeBase;
}
