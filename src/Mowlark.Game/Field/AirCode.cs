using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Sixteen pooled flights of bundles and coins between the character, the dust box, carts and zones.
/// A flight only shows a booking that has already happened, so with every slot busy it is skipped.
/// </summary>
public class AirCode : Component
{
    public const int AIR_SUPER_TYPE_NULL = 0;
    public const int AIR_SUPER_TYPE_STOCK = 1000;
    public const int AIR_SUPER_TYPE_MONEY = 2000;
    public const int AIR_MAX = 16;
    public const float AIR_SPEED = 0.35f;
    /// <summary>Hop height of a flight.</summary>
    public const float AIR_JUMP_POWER = 3f;

    public SceneObject?[] objectAir = new SceneObject?[AIR_MAX];
    public int[] air_on = new int[AIR_MAX];
    public int[] air_super_type = new int[AIR_MAX];
    public SceneObject? objectMyselfInner;
    public GameCode? gameCode;

    /// <summary>Flights refused because all slots were busy (for the debug overlay and tests).</summary>
    public int skipped_count;

    protected override void Awake()
    {
        gameCode ??= GameCode.Find(Runtime);
        // The sixteen slots look alike until a flight gives its bundle mesh: one pair of meshes serves them all.
        Mesh? stockMesh = null, coinMesh = null;
        for (int i = 0; i < AIR_MAX; i++)
        {
            if (objectAir[i] != null) continue;
            stockMesh ??= PickupModels.CreateLotMesh(0);
            coinMesh ??= PickupModels.CreateCoinMesh(0.3f);
            var o = PickupModels.CreateAirObject(null, "Air" + i, stockMesh, coinMesh);
            o.SetActive(false);
            objectAir[i] = o;
            air_on[i] = 0;
            air_super_type[i] = AIR_SUPER_TYPE_NULL;
        }
    }

    /// <summary>Slots in flight now.</summary>
    public int CountBusy()
    {
        int n = 0;
        foreach (var on in air_on) if (on != 0) n++;
        return n;
    }

    public void SetAirWorld(int _super_type, int _type, Transform _start_transform, Transform _end_transform)
    {
        int slot = Take(_super_type, _type, _start_transform);
        if (slot < 0) return;
        var o = objectAir[slot]!;
        var t = o.Transform;
        var seq = Tweens.Sequence();
        seq.Append(t.DoJump(_end_transform.Position, AIR_JUMP_POWER, 1, AIR_SPEED))
            .Join(t.DoRotate(_end_transform.EulerAngles, AIR_SPEED))
            .SetTarget(o)
            .OnComplete(() => Release(slot));
    }

    public void SetAirWorldToMyself(int _super_type, int _type, Transform _start_transform, Transform _end_transform)
    {
        var inner = objectMyselfInner ?? PickupCommon.Inner(gameCode);
        if (inner == null)
        {
            SetAirWorld(_super_type, _type, _start_transform, _end_transform);
            return;
        }
        int slot = Take(_super_type, _type, _start_transform);
        if (slot < 0) return;
        var o = objectAir[slot]!;
        var t = o.Transform;
        o.SetParent(inner, keepWorldPosition: true);
        t.LocalScale = Vector3.One;
        // Aimed in the character's space, so the bundle keeps landing on its slot while the character walks.
        var localEnd = inner.Transform.InverseTransformPoint(_end_transform.Position);
        var seq = Tweens.Sequence();
        seq.Append(t.DoLocalJump(localEnd, AIR_JUMP_POWER, 1, AIR_SPEED))
            .Join(t.DoLocalRotate(_end_transform.EulerAngles, AIR_SPEED))
            .SetTarget(o)
            .OnComplete(() => Release(slot));
    }

    int Take(int superType, int type, Transform start)
    {
        int slot = Array.IndexOf(air_on, 0);
        if (slot < 0 || objectAir[slot] is not { IsDestroyed: false } o)
        {
            skipped_count++;
            return -1;
        }
        air_on[slot] = 1;
        air_super_type[slot] = superType;
        o.SetParent(null, keepWorldPosition: false);
        o.Transform.Position = start.Position;
        o.Transform.Rotation = start.Rotation;
        o.Transform.LocalScale = Vector3.One;
        o.SetActive(true);
        var stock = o.Find("Stock");
        var coin = o.Find("Coin");
        if (superType == AIR_SUPER_TYPE_MONEY)
        {
            coin?.SetActive(true);
            stock?.SetActive(false);
            PickupCommon.PlayClip(o, "anim_air_zoom_out");
        }
        else
        {
            coin?.SetActive(false);
            stock?.SetActive(true);
            var meshes = gameCode?.meshStockType;
            if (stock?.GetComponent<MeshRenderer>() is { } r && meshes != null && (uint)type < (uint)meshes.Length && meshes[type] != null)
                r.Mesh = meshes[type];
        }
        return slot;
    }

    void Release(int slot)
    {
        if (objectAir[slot] is { IsDestroyed: false } o)
        {
            o.SetParent(null, keepWorldPosition: false);
            o.SetActive(false);
        }
        air_on[slot] = 0;
        air_super_type[slot] = AIR_SUPER_TYPE_NULL;
    }

    protected override void OnDestroy()
    {
        // The pool lives at the scene root; it goes with the controller.
        foreach (var o in objectAir) o?.Destroy();
    }
}
