/*
 * Replays the blade passes one blade at a time, as the yardstick for the simulator's jobs. The
 * constructor lays out four vertices per blade, tip first and then three roots; Simulate moves
 * them and Cut sets the targets that the next Simulate flies towards. Results are compared without
 * tolerance, so even the order of the float operations matters here.
 */
using System.Numerics;
using Verdix;

namespace Mowlark.Verdix.Tests;

/// <summary>The blade passes written as plain sequential loops over managed arrays.</summary>
sealed class ReferenceSimulation
{
    public readonly Grass[] Grasses;
    public readonly Vector3[] Vertices;
    public bool ActiveCut = true;

    public ReferenceSimulation(Grass[] grasses)
    {
        Grasses = (Grass[])grasses.Clone();
        Vertices = new Vector3[grasses.Length * 4];
        for (int k = 0; k < grasses.Length; k++)
        {
            Vertices[4 * k] = grasses[k].Tip;
            Vertices[4 * k + 1] = grasses[k].Root1;
            Vertices[4 * k + 2] = grasses[k].Root2;
            Vertices[4 * k + 3] = grasses[k].Root3;
        }
    }

    public void Simulate(float deltaTime)
    {
        // A cut gains 2 * dt, which is 4 * deltaTime, so it ends after 0.25 s.
        float dt = 2f * deltaTime;
        for (int i = 0; i < Grasses.Length; i++)
        {
            ref var g = ref Grasses[i];
            if (g.Enabled == 0) continue;
            if (g.Cutting != 1) { g.FlutteringProgress += g.ProgressCoefficient * dt; continue; }
            float e = g.CuttingProgress + 2f * dt;
            Vertices[4 * i] = g.Tip + (g.CuttingTargetTip - g.Tip) * e;
            Vertices[4 * i + 1] = g.Root1 + (g.CuttingTargetRoot - g.Root1) * e;
            Vertices[4 * i + 2] = g.Root2 + (g.CuttingTargetRoot - g.Root2) * e;
            Vertices[4 * i + 3] = g.Root3 + (g.CuttingTargetRoot - g.Root3) * e;
            if (e >= 1f)
            {
                g.Enabled = 0;
                for (int j = 0; j < 4; j++) Vertices[4 * i + j] = new Vector3(0, -10000, 0);
            }
            g.CuttingProgress = e;
        }
        for (int i = 0; i < Grasses.Length; i++)
        {
            ref var g = ref Grasses[i];
            if (g.Cutting == 1) continue;
            // Folds the phase into a swing there and back with period 2: 3.7 leaves 1.7, which
            // becomes 0.3.
            float t = g.FlutteringProgress % 2f;
            if (t > 1f) t = 2f - t;
            Vertices[4 * i] = g.FlutteringFrom + (g.FlutteringTo - g.FlutteringFrom) * t;
        }
    }

    public void Cut(Vector3 c, float radius)
    {
        if (!ActiveCut) return;
        for (int i = 0; i < Grasses.Length; i++)
        {
            ref var g = ref Grasses[i];
            if (g.Enabled == 0) continue;
            float dx = g.BaseRoot.X - c.X, dz = g.BaseRoot.Z - c.Z;
            if (dx * dx + dz * dz > radius * radius) continue;
            g.Cutting = 1;
            var v = new Vector3(dx, g.BaseRoot.Y - c.Y + 0.5f, dz);
            float len = MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
            // A centre exactly 0.5 above the root gives length 0; without this case the division
            // would put NaN into both targets.
            var d = len > 1e-5f ? new Vector3(v.X / len, v.Y / len, v.Z / len) : Vector3.Zero;
            g.CuttingTargetTip = g.Tip + 3f * d;
            g.CuttingTargetRoot = g.Tip + 2f * d;
        }
    }
}
