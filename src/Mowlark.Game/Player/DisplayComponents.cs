using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Turns its object to the rotation of "Billboard Camera" after everything else has moved.</summary>
public class BillboardCode : Component
{
    public SceneObject? objectBillBoardCamera;

    protected override void Awake()
    {
        objectBillBoardCamera = Runtime.Scenes.FindObject("Billboard Camera") ?? FindDeep("Billboard Camera");
    }

    SceneObject? FindDeep(string name)
    {
        foreach (var root in Runtime.Scenes.AllRoots)
        {
            if (root.IsDestroyed) continue;
            if (root.FindDeep(name) is { } o) return o;
        }
        return null;
    }

    protected override void LateUpdate()
    {
        // The camera rig may be built after the label; look again now and then until it exists.
        if ((objectBillBoardCamera == null || objectBillBoardCamera.IsDestroyed) && Runtime.Clock.FrameCount % 30 == 0) Awake();
        if (objectBillBoardCamera != null) Transform.Rotation = objectBillBoardCamera.Transform.Rotation;
    }
}

/// <summary>Keeps a child at a fixed world offset from its parent and at its first world rotation.</summary>
public class LockChildRotationCode : Component
{
    public bool fixPosition = true;
    public bool fixRotation = true;
    public Vector3 own_initialRot;
    public Vector3 own_initialLocalPos;
    public Vector3 parent_pos;

    protected override void Awake()
    {
        own_initialRot = Transform.EulerAngles;
        own_initialLocalPos = Transform.LocalPosition;
    }

    protected override void Update()
    {
        parent_pos = Transform.Parent?.Position ?? Vector3.Zero;
        if (fixPosition) Transform.Position = parent_pos + own_initialLocalPos;
        if (fixRotation) Transform.EulerAngles = own_initialRot;
    }
}

/// <summary>Turns smoothly, in the ground plane, toward <see cref="lookTransform"/> as seen from <see cref="baseTransform"/>.</summary>
public class LookAtSmoothXZCode : Component
{
    public bool active = true;
    public float time = 5f;
    public Transform? baseTransform;
    public Transform? lookTransform;

    protected override void Update()
    {
        if (!active || lookTransform == null) return;
        var from = (baseTransform ?? Transform).Position;
        var to = lookTransform.Position;
        if (Vector3.Distance(from, to) < 0.01f) return;
        var dir = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        if (dir.LengthSquared() < 1e-10f) return;
        var target = Rotation.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, MathUtil.Clamp01(Runtime.Clock.DeltaTime * time));
    }
}
