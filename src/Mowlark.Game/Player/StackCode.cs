using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Stacks the character's stock objects into a column on its back: each piece trails the one below,
/// the top ones loosest, and the column leans back while the character walks.
/// </summary>
public sealed class StackCode : Component
{
    public Vector2 rateRange = new(1f, 0.5f);
    /// <summary>Lean per piece while walking, in degrees.</summary>
    public float VendBase = 1f;
    public float stackDistance = 0.5f;
    public MyselfCode? myselfCode;

    protected override void Awake()
    {
        myselfCode ??= SceneObject.GetComponentInParent<MyselfCode>() ?? SceneObject.GetComponentInChildren<MyselfCode>(true);
    }

    protected override void LateUpdate() => Step();

    /// <summary>One frame of the column; runs after the character has moved.</summary>
    public void Step()
    {
        stackDistance = 0.5f;
        var m = myselfCode;
        if (m == null || m.objectStockOffset == null) return;
        var stock = m.objectStock;
        if (stock.Length == 0 || stock[0] is not { } first) return;
        first.Transform.Position = m.objectStockOffset.Transform.Position;
        first.Transform.Rotation = m.objectStockOffset.Transform.Rotation;
        bool walking = m.swipeAngleCode != null && !m.swipeAngleCode.IsDestroyed && m.swipeAngleCode.CheckInputFlag();
        int n = Math.Min(stock.Length, MyselfCode.STOCK_MAX);
        for (int i = 0; i + 1 < n; i++)
        {
            var below = stock[i];
            var piece = stock[i + 1];
            if (below == null || piece == null) break;
            float t = MathUtil.LerpUnclamped(rateRange.X, rateRange.Y, (i + 1) / 64f);
            float tc = MathUtil.Clamp01(t);
            var bt = below.Transform;
            var pt = piece.Transform;
            var goal = bt.Position + bt.Up * stackDistance;
            pt.Position = Vector3.Lerp(pt.Position, goal, tc);
            var rot = Quaternion.Slerp(pt.Rotation, bt.Rotation, tc);
            if (walking) rot *= Rotation.AngleAxis(-t * VendBase, Vector3.UnitX);
            pt.Rotation = rot;
        }
    }
}
