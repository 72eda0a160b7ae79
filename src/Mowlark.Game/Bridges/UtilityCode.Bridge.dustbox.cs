using System.Reflection;
using Mowlark.Engine;

namespace Mowlark.Game.Bridges.Dustbox;

/// <summary>
/// Members the dust box and the HUD call on other owners' classes that their files do not have yet.
/// Kept in a namespace of their own so that the owners' real members win once they exist.
/// </summary>
public static class DustboxBridge
{
    /// <summary>Cross-fade of an object's state machine with a 0.1 s transition.</summary>
    public static void CrossFade(this UtilityCode _, SceneObject? obj, string state)
    {
        if (obj?.GetComponent<Animator>() is not { } animator || animator.Controller == null) return;
        animator.CrossFadeInFixedTime(state, 0.1f);
    }

    /// <summary>Restarts clip <paramref name="name"/> of the object's clip animation at speed 1.</summary>
    public static void SetAnimation(this UtilityCode _, SceneObject? obj, string name)
    {
        if (obj?.GetComponent<ClipAnimation>() is not { } anim || anim.GetState(name) is not { } s) return;
        s.Speed = 1f;
        s.Time = 0f;
        anim.Play(name);
    }

    public static bool CheckIsPlayAnimation(this UtilityCode _, SceneObject? obj, string name) =>
        obj?.GetComponent<ClipAnimation>() is { } anim && anim.IsPlaying(name);

    static readonly FieldInfo? MeshStockTypeField = typeof(GameCode).GetField("meshStockType");

    /// <summary>
    /// The lot mesh of a stock type: the game's own table once the economy's field is there, our own
    /// bundle otherwise.
    /// </summary>
    public static Mesh StockMesh(this GameCode gameCode, int type)
    {
        if (MeshStockTypeField?.GetValue(gameCode) is Mesh?[] meshes && (uint)type < (uint)meshes.Length && meshes[type] is { } m)
            return m;
        return DustBoxPrefab.BundleMesh(type);
    }
}
