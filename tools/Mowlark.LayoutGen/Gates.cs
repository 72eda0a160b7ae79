using System.Globalization;
using System.Numerics;
using Mowlark.Game;

namespace Mowlark.LayoutGen;

/// <summary>
/// What money zones and rotate puzzles are for: they open gates. A patch behind a hedge can only be
/// mown once one of its gates is open; each zone or puzzle stands outside its own gate. Zones fence the
/// patches after the first (so a player without money can always earn some on the first); puzzles take
/// the gates that are left, and on the days with every gate in use the first patch too, free to solve.
/// A second gate into a patch already open is a shorter way in.
/// </summary>
internal static class Gates
{
    /// <summary>Distance of the hedge from the grass edge.</summary>
    const float HedgeMargin = 1.0f;
    const float GateWidth = 3f;
    const float HedgeHeight = 1.2f;

    // Outward normals of the four sides: south, east, west, north.
    static readonly Vector3[] Normals = [-Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ];

    public static void Place(DayInput d, List<LayoutObject> objects, LayoutBuilder.Placer placer,
        List<Vector3> centres, List<Vector2> sizes, Vector3 start)
    {
        int patches = centres.Count;
        if (d.Zones + d.Puzzles == 0 || patches == 0) return;

        // Sides of each patch, the one facing the start first.
        var sides = new int[patches][];
        for (int g = 0; g < patches; g++)
        {
            var toStart = start - centres[g];
            sides[g] = Enumerable.Range(0, 4).OrderByDescending(s => Vector3.Dot(Normals[s], toStart)).ToArray();
        }
        var zoneSlots = new List<(int Patch, int Side)>();
        var firstSlots = new List<(int Patch, int Side)>();
        for (int rank = 0; rank < 4; rank++)
        {
            for (int g = patches - 1; g >= 1; g--) zoneSlots.Add((g, sides[g][rank]));
            firstSlots.Add((0, sides[0][rank]));
        }
        // With one patch only, the zones fence that one.
        var slots = patches > 1 ? zoneSlots.Concat(firstSlots).ToList() : firstSlots;
        int gates = Math.Min(slots.Count, d.Zones + d.Puzzles);
        var used = slots.Take(gates).ToList();

        var gateAt = new Dictionary<(int, int), string>();
        for (int k = 0; k < used.Count; k++)
            gateAt[used[k]] = k < d.Zones ? "ZoneGate" + k : "PuzzleGate" + (k - d.Zones);

        // Hedges round the fenced patches, with a gap where each gate stands.
        foreach (int g in used.Select(u => u.Patch).Distinct())
        {
            var c = centres[g];
            var ext = new Vector3(sizes[g].X / 2 + HedgeMargin, 0, sizes[g].Y / 2 + HedgeMargin);
            placer.ReserveRect(c.X - ext.X - 0.6f, c.Z - ext.Z - 0.6f, c.X + ext.X + 0.6f, c.Z + ext.Z + 0.6f);
            for (int s = 0; s < 4; s++)
            {
                bool alongX = s is 0 or 3;
                float half = alongX ? ext.X : ext.Z;
                var mid = c + Normals[s] * (alongX ? ext.Z : ext.X);
                var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
                float yaw = alongX ? 0 : 90;
                char side = "SEWN"[s];
                if (!gateAt.TryGetValue((g, s), out var gate))
                {
                    objects.Add(Hedge($"Hedge{g}{side}", mid, yaw, half * 2 + 0.9f));
                    continue;
                }
                float piece = half - GateWidth / 2;
                // Each piece reaches 0.45 past the corner so it meets the side across.
                float off = GateWidth / 2 + (piece + 0.45f) / 2;
                objects.Add(Hedge($"Hedge{g}{side}a", mid - along * off, yaw, piece + 0.45f));
                objects.Add(Hedge($"Hedge{g}{side}b", mid + along * off, yaw, piece + 0.45f));
                objects.Add(new LayoutObject
                {
                    Name = gate, Kind = LayoutKinds.WALL, Position = mid, Rotation = new Vector3(0, yaw, 0),
                    Size = new Vector3(GateWidth, 1.6f, 0.5f), Props = { ["look"] = "gate" },
                });
            }
        }

        // Each zone and puzzle outside its gate.
        for (int k = 0; k < used.Count; k++)
        {
            var (g, s) = used[k];
            bool alongX = s is 0 or 3;
            var gatePos = centres[g] + Normals[s] * ((alongX ? sizes[g].Y : sizes[g].X) / 2 + HedgeMargin);
            if (k < d.Zones)
            {
                var at = placer.Place("Zone" + k, 1.7f, gatePos + Normals[s] * 2.2f);
                objects.Add(new LayoutObject
                {
                    Name = "Zone" + k, Kind = LayoutKinds.ZONE, Position = at, Size = new Vector3(3, 0.2f, 3),
                    Props = { ["gate"] = gateAt[(g, s)] },
                });
            }
            else
            {
                int p = k - d.Zones;
                var at = placer.Place("RotatePuzzle" + p, 3.1f, gatePos + Normals[s] * 3.6f);
                objects.Add(new LayoutObject
                {
                    Name = "RotatePuzzle" + p, Kind = LayoutKinds.ROTATE_PUZZLE, Position = at,
                    Props = { ["gate"] = gateAt[(g, s)], ["variant"] = p.ToString(CultureInfo.InvariantCulture) },
                });
            }
        }
    }

    static LayoutObject Hedge(string name, Vector3 at, float yaw, float length) => new()
    {
        Name = name, Kind = LayoutKinds.WALL, Position = at, Rotation = new Vector3(0, yaw, 0),
        Size = new Vector3(length, HedgeHeight, 0.9f), Props = { ["look"] = "hedge" },
    };
}
