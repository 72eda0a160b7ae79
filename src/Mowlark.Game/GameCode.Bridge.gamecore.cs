using System.Reflection;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Reaches the player's smooth look-at component on the guide arrow's "base" without naming its type,
/// which comes with the player: the first component with a settable "lookTransform" gets the target.
/// </summary>
public static class GameCodeBridgeGamecore
{
    public static bool SetArrowLookTarget(this GameCode _, SceneObject arrowBase, Transform? target)
    {
        foreach (var c in arrowBase.Components)
        {
            var t = c.GetType();
            if (t.GetField("lookTransform", BindingFlags.Public | BindingFlags.Instance) is { } f && f.FieldType.IsAssignableFrom(typeof(Transform)))
            {
                f.SetValue(c, target);
                return true;
            }
            if (t.GetProperty("lookTransform", BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true } p && p.PropertyType.IsAssignableFrom(typeof(Transform)))
            {
                p.SetValue(c, target);
                return true;
            }
        }
        return false;
    }
}
