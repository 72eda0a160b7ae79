using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.EndToEnd;

/// <summary>Finger-driven walking with a look at every frame, for flows that must be watched as they happen.</summary>
static class Play
{
    /// <summary>
    /// Holds a finger at the screen centre and pushes it the way <paramref name="target"/> lies on screen, one frame
    /// at a time, until within <paramref name="arrive"/> units, <paramref name="stop"/> holds or the time is up.
    /// </summary>
    public static bool Walk(GameHarness h, Vector3 target, float seconds, Action? eachFrame = null, Func<bool>? stop = null, float arrive = 0.5f)
    {
        var centre = new Vector2(h.Runtime.Input.ScreenWidth / 2f, h.Runtime.Input.ScreenHeight / 2f);
        h.PointerDown(centre);
        h.Step();
        eachFrame?.Invoke();
        bool done = false;
        for (int f = 0; f < (int)(seconds * 60f) && !done; f++)
        {
            var p = h.PlayerPosition;
            if (new Vector2(target.X - p.X, target.Z - p.Z).Length() <= arrive || (stop?.Invoke() ?? false)) { done = true; break; }
            h.PointerMove(centre + ScreenDirection(h, p, target) * 160f);
            h.Step();
            eachFrame?.Invoke();
        }
        h.PointerUp();
        h.Step();
        eachFrame?.Invoke();
        return done;
    }

    static Vector2 ScreenDirection(GameHarness h, Vector3 from, Vector3 to)
    {
        var cam = h.GameCode.myselfCode.objectMainCamera!.GetComponent<Camera>()!;
        var a = cam.WorldToScreenPoint(from);
        var b = cam.WorldToScreenPoint(to);
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        return d.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(d);
    }

    /// <summary>Mows back and forth across the first grass area until <paramref name="until"/> holds; false when time ran out.</summary>
    public static bool Mow(GameHarness h, Func<bool> until, float maxSeconds = 8f, Action? eachFrame = null)
    {
        var area = h.GameCode.grassTemplate.First(t => t != null)!;
        var root = area._grassSimulator!.Grasses.ToArray()[area._grassCount / 2].BaseRoot;
        var middle = new Vector3(root.X, 0, root.Z) + area.Transform.Position;
        float spent = 0f;
        for (int k = 0; spent < maxSeconds; k++)
        {
            if (until()) return true;
            var leg = middle + new Vector3(k % 2 == 0 ? 6 : -6, 0, (k % 8) - 2);
            int before = h.FrameCount;
            Walk(h, leg, 1f, eachFrame, until);
            spent += (h.FrameCount - before) / 60f;
        }
        return until();
    }
}
