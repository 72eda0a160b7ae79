using Mowlark.Engine;

namespace Mowlark.Game.Testing;

public sealed partial class PlaytestBot
{
    /// <summary>Frames the solid outlines are kept for: bushes fall and power rows are bought far more rarely.</summary>
    const int SolidsFrames = 30;

    List<GateRoute.Footprint> solids = [];
    int solidsFrame = int.MinValue;
    SceneObject? solidsField;

    /// <summary>The field's solids for the route, looked up again every half second or on a new field.</summary>
    List<GateRoute.Footprint> Solids(GameCode g)
    {
        int frame = runtime.Clock.FrameCount;
        if (frame - solidsFrame >= SolidsFrames || frame < solidsFrame || solidsField != g.objectField)
        {
            solids = GateRoute.Solids(g);
            solidsFrame = frame;
            solidsField = g.objectField;
        }
        return solids;
    }
}
