using System.Numerics;

namespace Mowlark.Engine.UI;

/// <summary>One active UI object as met in draw order, with everything inherited from above resolved.</summary>
public readonly record struct UiNode(
    SceneObject Object,
    RectTransform? Rect,
    UiRect ScreenRect,
    Vector2 ScreenScale,
    UiRect? Clip,
    float Alpha,
    bool BlocksRaycasts,
    float Rotation,
    int Depth);

/// <summary>Walks a canvas' active objects back to front (parents before children, later siblings on top).</summary>
public static class UiTree
{
    public static List<UiNode> Collect(Canvas canvas)
    {
        var list = new List<UiNode>();
        Collect(canvas, list);
        return list;
    }

    /// <summary>Fills <paramref name="list"/> (cleared first), for callers that walk the tree every frame.</summary>
    public static void Collect(Canvas canvas, List<UiNode> list)
    {
        list.Clear();
        var root = canvas.SceneObject;
        float s = canvas.ScaleFactor;
        var frame = new RectTransform.Frame(new Vector2(s), Vector2.Zero, canvas.Rect);
        var screen = new UiRect(0, 0, canvas.ScreenSize.X, canvas.ScreenSize.Y);
        Visit(root, frame, screen, null, 1f, true, 0f, 0, list, isCanvas: true);
    }

    static void Visit(SceneObject o, RectTransform.Frame frame, UiRect screenRect, UiRect? clip, float alpha, bool blocks,
        float rotation, int depth, List<UiNode> list, bool isCanvas)
    {
        var rt = isCanvas ? null : o.GetComponent<RectTransform>();
        if (!isCanvas && rt != null)
        {
            var rect = rt.LayoutIn(frame.Rect);
            var ls = rt.Transform.LocalScale;
            var sc = new Vector2(ls.X, ls.Y) * rt.FeedbackScale;
            var pivot = rect.Min + rect.Size * rt.Pivot;
            frame = new RectTransform.Frame(frame.A * sc, frame.A * (pivot - sc * pivot) + frame.B, rect);
            screenRect = UiRect.FromMinMax(frame.ToScreen(rect.Min), frame.ToScreen(rect.Max));
            rotation += rt.Transform.LocalEulerAngles.Z;
        }
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } g)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }
        list.Add(new UiNode(o, rt, screenRect, frame.A, clip, alpha, blocks, rotation, depth));
        if (o.GetComponent<RectMask>() is { Enabled: true })
        {
            clip = clip is { } c ? c.Intersect(screenRect) : screenRect;
        }
        // By index: a foreach over the read-only list boxes an enumerator per node.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (!ch.ActiveSelf || ch.IsDestroyed) continue;
            // A nested canvas draws with its parent tree.
            Visit(ch, frame, screenRect, clip, alpha, blocks, rotation, depth + 1, list, isCanvas: false);
        }
    }
}
