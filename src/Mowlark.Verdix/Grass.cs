using System.Numerics;
using System.Runtime.InteropServices;
using Mowlark.Engine;

namespace Verdix;

/// <summary>
/// One grass blade. The jobs walk these records as a flat native array through raw pointers, so the
/// layout is sequential with no gaps and the field order is fixed.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Grass
{
    public float ProgressCoefficient;
    public Vector3 BaseRoot;
    public Vector3 Tip;
    public float FlutteringProgress;
    public float CuttingProgress;
    public Vector3 Root1;
    public Vector3 Root2;
    public Vector3 Root3;
    public Vector3 FlutteringFrom;
    public Vector3 FlutteringTo;
    public ushort Enabled;
    public ushort Cutting;
    public Vector3 CuttingTargetTip;
    public Vector3 CuttingTargetRoot;

    /// <summary>A standing blade; draws its swing and speed from the ambient random source.</summary>
    public Grass(Vector3 baseRoot, Vector3 tip, Vector3 flutteringDirection, Vector3 root1, Vector3 root2, Vector3 root3)
        : this(baseRoot, tip, flutteringDirection, root1, root2, root3, VerdixRandom.Current)
    {
    }

    /// <summary>A standing blade drawing from <paramref name="random"/>: swing out, swing back, speed.</summary>
    public Grass(Vector3 baseRoot, Vector3 tip, Vector3 flutteringDirection, Vector3 root1, Vector3 root2, Vector3 root3, GameRandom random)
    {
        BaseRoot = baseRoot;
        Tip = tip;
        Root1 = root1;
        Root2 = root2;
        Root3 = root3;
        FlutteringProgress = 0f;
        CuttingProgress = 0f;
        FlutteringFrom = tip + flutteringDirection * (random.Value * 0.3f + 0.2f);
        FlutteringTo = tip - flutteringDirection * (random.Value * 0.3f + 0.2f);
        Enabled = 1;
        Cutting = 0;
        ProgressCoefficient = random.Value * 0.4f + 0.3f;
        CuttingTargetTip = Vector3.Zero;
        CuttingTargetRoot = Vector3.Zero;
    }
}
