/*
 * Shows a money amount and credits it at the end of its flight. Init writes the text and enters
 * STATUS_UP, in which the label homes for one second to a point 2.5 units above its start. Update
 * then switches to STATUS_STICK, follows the counter's position and calls gameCode.HitMoney on
 * arrival. LateUpdate separately keeps the billboard turned like the camera.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>"+" and the amount: rises from a collected parcel, then flies to the money counter, where it is credited.</summary>
public sealed class MoneyCode : HomingPickupCode
{
    public const int STATUS_NULL = 0;
    public const int STATUS_UP = 1000;
    public const int STATUS_STICK = 2000;
    public const float HOMING_K = 7.5f;

    public int money;
    public float timer;



    public void Init(Vector3 _vec, int _money)
    {
        status = STATUS_NULL;
        money = _money;
        Transform.Position = _vec;
        var rnd = Runtime.Random;
        // The random shift moves only the billboard child, so labels born at one spot do not cover
        // each other while the homing path stays exact.
        if (SceneObject.Find("billboard") is { } billboard)
            billboard.Transform.LocalPosition += new Vector3(rnd.Range(-0.75f, 0.75f), rnd.Range(-0.75f, 0.75f), 0f);
        if (SceneObject.Find("billboard/base/num")?.GetComponent<TextMesh3D>() is { } text)
            text.Text = "+" + _money.ToString(CultureInfo.InvariantCulture);
        status = STATUS_UP;
        flag = true;
        timer = 1f;
        vecTargetPosition = Transform.Position + new Vector3(0f, 2.5f, 0f);
        PickupCommon.PlayClip(SceneObject, "anim_money_up");
    }

    protected override void Update()
    {
        switch (status)
        {
            case STATUS_UP:
                timer -= Time.deltaTime;
                if (timer <= 0f)
                {
                    status = STATUS_STICK;
                    // Squared distance, so arrival means closer than 1.5 units.
                    limit = 2.25f;
                }
                break;
            case STATUS_STICK:
                var target = gameCode?.objectWorldMoneyTarget;
                // Without a counter to fly to, credit at once rather than lose the money.
                if (target == null || target.IsDestroyed || Vector3.DistanceSquared(Transform.Position, target.Transform.Position) < limit)
                {
                    // Leaving STATUS_STICK before crediting means no later Update of this object
                    // can credit the same money again.
                    status = STATUS_NULL;
                    gameCode?.HitMoney(money);
                    SceneObject.Destroy();
                    return;
                }
                // Refreshed each frame, so the label keeps tracking a counter that moves.
                vecTargetPosition = target.Transform.Position;
                break;
        }
        // The smooth time is 7.5 times the frame time: at 60 frames per second about 0.125 s.
        if (flag) Transform.Position = PickupCommon.Home(Transform.Position, vecTargetPosition, ref velocityForPosition, HOMING_K, Time.deltaTime);
    }

    // Looked up once, not every frame; looked up again only while missing or destroyed.
    SceneObject? billboardObject;
    SceneObject? billboardCamera;

    protected override void LateUpdate()
    {
        if (billboardObject == null || billboardObject.IsDestroyed) billboardObject = SceneObject.Find("billboard");
        if (billboardObject is not { } billboard) return;
        if (billboardCamera == null || billboardCamera.IsDestroyed) billboardCamera = Runtime.Scenes.FindObject("Billboard Camera");
        // The main camera is used without being stored, so "Billboard Camera" is still searched
        // for on later frames and takes over once it exists.
        var cam = billboardCamera ?? Camera.GetMain(Runtime)?.SceneObject;
        if (cam != null) billboard.Transform.Rotation = cam.Transform.Rotation;
    }
}
