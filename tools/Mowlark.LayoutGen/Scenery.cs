using System.Globalization;
using System.Numerics;
using Mowlark.Game;

namespace Mowlark.LayoutGen;

/// <summary>The props that frame a field: a band of scenery outside the fence and a few small ones inside.</summary>
internal static class Scenery
{
    static readonly HashSet<string> Big = ["house", "barn", "stall", "windmill", "fountain"];

    public static void AddInside(LayoutDocument doc, Theme theme, LayoutBuilder.Placer placer, Rng rng)
    {
        // Flowers and shrubs in the free corners, sparse enough to leave the walkways open.
        int n = (int)(doc.Width * doc.Depth / 260f);
        for (int i = 0; i < n; i++)
        {
            if (placer.Scatter(1.6f) is not { } at) continue;
            bool flower = rng.Next() < 0.7f;
            doc.Environment.Add(new LayoutObject
            {
                Name = "Inner" + i, Kind = LayoutKinds.PROP, Position = at, Rotation = new Vector3(0, rng.Range(360), 0),
                Props =
                {
                    ["model"] = flower ? "flowers" : "shrub",
                    ["height"] = F(flower ? 0.9f + rng.Next() * 0.5f : 0.8f + rng.Next() * 0.5f),
                    ["variant"] = rng.Range(8).ToString(CultureInfo.InvariantCulture),
                },
            });
        }
    }

    public static void AddOutside(LayoutDocument doc, Theme theme, float W, float D, Rng rng)
    {
        float hw = W / 2, hd = D / 2;
        var env = doc.Environment;
        int count = 0;
        var taken = new List<(Vector3 C, float R)>();

        if (theme.Key == "riverside")
        {
            // A river along the far side with a bridge across it.
            float z = hd + 9f;
            env.Add(new LayoutObject { Name = "River", Kind = LayoutKinds.PROP, Position = new Vector3(0, 0, z), Size = new Vector3(LayoutsSceneParts.OUTSIDE_HALF_SIZE * 2, 0, 9), Props = { ["model"] = "water" } });
            float bx = (rng.Next() - 0.5f) * W * 0.5f;
            env.Add(new LayoutObject { Name = "Bridge", Kind = LayoutKinds.PROP, Position = new Vector3(bx, 0, z), Size = new Vector3(3.5f, 0, 11), Props = { ["model"] = "bridge" } });
            taken.Add((new Vector3(0, 0, z), 0));
        }
        // A road in from the south leads to the start.
        env.Add(new LayoutObject { Name = "Road", Kind = LayoutKinds.PROP, Position = new Vector3(0, 0, -hd - 8f), Size = new Vector3(3.2f, 0, 16f), Props = { ["model"] = "path" } });

        float step = 4.6f;
        for (float x = -hw - 16f; x <= hw + 16f; x += step)
        for (float z = -hd - 16f; z <= hd + 18f; z += step)
        {
            var p = new Vector3(x + (rng.Next() - 0.5f) * 2.6f, 0, z + (rng.Next() - 0.5f) * 2.6f);
            float outX = MathF.Abs(p.X) - hw, outZ = p.Z > 0 ? p.Z - hd : -p.Z - hd;
            float outside = MathF.Max(outX, outZ);
            if (outside < 2.2f) continue;
            if (MathF.Abs(p.X) < 3.5f && p.Z < -hd) continue; // keep the road clear
            if (theme.Key == "riverside" && MathF.Abs(p.Z - (hd + 9f)) < 6f) continue;
            // Thinner further out; the far side (behind the field, in view) stays fuller.
            float keep = p.Z > hd ? 0.85f : 0.6f;
            if (rng.Next() > keep - outside * 0.02f) continue;
            string model = Pick(theme, rng);
            bool big = Big.Contains(model);
            float r = big ? 4.5f : 1.8f;
            if (big && outside < 5.5f) { model = "tree"; big = false; r = 1.8f; }
            if (taken.Any(t => Vector3.DistanceSquared(t.C, p) < (t.R + r) * (t.R + r))) continue;
            taken.Add((p, r));
            // Buildings face the field.
            float yaw = big ? MathF.Atan2(-p.X, -p.Z) * 180f / MathF.PI + 180f : rng.Range(360);
            var o = new LayoutObject
            {
                Name = "Scenery" + count++, Kind = LayoutKinds.PROP, Position = p, Rotation = new Vector3(0, MathF.Round(yaw), 0),
                Props = { ["model"] = model, ["variant"] = rng.Range(6).ToString(CultureInfo.InvariantCulture) },
            };
            switch (model)
            {
                case "tree": o.Props["height"] = F(3.2f + rng.Next() * 2.5f); break;
                case "shrub": o.Props["height"] = F(1.1f + rng.Next() * 0.8f); break;
                case "rock": o.Props["height"] = F(0.9f + rng.Next() * 1.4f); break;
                case "flowers": o.Props["height"] = F(1.2f + rng.Next() * 0.6f); break;
                case "windmill": o.Props["height"] = F(8f + rng.Next() * 3f); break;
                case "fountain": o.Props["height"] = F(1.8f); break;
                case "house": o.Size = new Vector3(MathF.Round(4.5f + rng.Next() * 2.5f, 1), MathF.Round(3f + rng.Next() * 1.5f, 1), MathF.Round(4f + rng.Next() * 2f, 1)); break;
                case "barn": o.Size = new Vector3(MathF.Round(6f + rng.Next() * 2f, 1), 4.2f, MathF.Round(6.5f + rng.Next() * 2f, 1)); break;
                case "stall": o.Size = new Vector3(MathF.Round(2.8f + rng.Next() * 1.2f, 1), 2.5f, 1.4f); break;
            }
            env.Add(o);
        }
    }

    static string Pick(Theme theme, Rng rng)
    {
        int total = theme.Scenery.Sum(s => s.Weight);
        int k = rng.Range(total);
        foreach (var (model, weight) in theme.Scenery)
        {
            if (k < weight) return model;
            k -= weight;
        }
        return theme.Scenery[0].Model;
    }

    static string F(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
