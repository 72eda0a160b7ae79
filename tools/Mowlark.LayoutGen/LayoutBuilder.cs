using System.Globalization;
using System.Numerics;
using Mowlark.Game;

namespace Mowlark.LayoutGen;

/// <summary>
/// Lays out one day: the grass patches in the middle, the selling and upgrade spots by the start,
/// carts on rails beside the patches, bush lines behind them with the discoveries further back,
/// zones, items and puzzles in the side strips, energy spots around the patches, a fence round
/// the field and the theme's scenery outside it. Same input, same document.
/// </summary>
public static class LayoutBuilder
{
    const float PatchGap = 5f;
    const float SouthMargin = 15f;
    const float RailLane = 3.5f;
    const float BushRowSpacing = 3f;

    public static LayoutDocument Build(DayInput d, int set)
    {
        for (float grow = 1f; grow < 3f; grow += 0.25f)
        {
            try
            {
                return TryBuild(d, set, grow);
            }
            catch (NoRoomException)
            {
                // Margins too tight for this day's objects: widen and lay out again.
            }
        }
        throw new InvalidOperationException($"day {d.Day}: no layout fits");
    }

    sealed class NoRoomException(string what) : Exception(what);

    static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    static LayoutDocument TryBuild(DayInput d, int set, float grow)
    {
        var rng = new Rng((ulong)(d.Day * 7919 + set * 104729 + 17));
        var theme = Theme.ForDay(d.Day);
        var doc = new LayoutDocument
        {
            Day = d.Index,
            Set = set == 0 ? LayoutSets.FIRST : LayoutSets.SECOND,
            Theme = theme.Key,
            Title = $"{theme.Title} - day {d.Day}" + (set == 1 ? " (B)" : ""),
            Palette = theme.PaletteFor(d.Day),
        };

        // Patch rectangles, arranged around (0, 0) first and moved into the field afterwards.
        var sizes = new List<Vector2>();
        for (int g = 0; g < d.Patches; g++)
        {
            float area = d.BladesPerPatch / theme.Density;
            float aspect = d.Day == 1 ? 1f : 0.75f + rng.Next() * 0.6f;
            float w = MathF.Min(MathF.Sqrt(area * aspect), 88f);
            float depth = MathF.Min(area / w, 88f);
            sizes.Add(new Vector2(MathF.Round(w, 1), MathF.Round(depth, 1)));
        }
        var centres = Arrange(sizes, Arrangement(d, set));
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int g = 0; g < sizes.Count; g++)
        {
            minX = MathF.Min(minX, centres[g].X - sizes[g].X / 2); maxX = MathF.Max(maxX, centres[g].X + sizes[g].X / 2);
            minZ = MathF.Min(minZ, centres[g].Y - sizes[g].Y / 2); maxZ = MathF.Max(maxZ, centres[g].Y + sizes[g].Y / 2);
        }
        float blockW = maxX - minX, blockD = maxZ - minZ;

        int eastLanes = (d.Carts + 1) / 2, westLanes = d.Carts / 2;
        int extras = d.Zones + d.Items + d.Puzzles;
        float extraStrip = extras == 0 ? 0f : 8f * grow;
        float east = 6f * grow + eastLanes * RailLane + extraStrip;
        float west = 6f * grow + westLanes * RailLane + extraStrip;
        float north = 5f * grow + (d.BushLines > 0 ? d.BushLines * BushRowSpacing + 5f : 0f);
        float south = SouthMargin * (d.Booth || d.PetHouse ? grow : 1f);
        float W = MathF.Ceiling(blockW + east + west), D = MathF.Ceiling(blockD + south + north);
        doc.Width = W;
        doc.Depth = D;
        // Move the block: its south edge "south" units in from the field's south edge.
        var shift = new Vector2(-W / 2 + west - minX, -D / 2 + south - minZ);
        minX += shift.X; maxX += shift.X; minZ += shift.Y; maxZ += shift.Y;

        var placer = new Placer(W, D, rng);
        var objects = doc.Objects;

        // Ground and fence.
        objects.Add(new LayoutObject { Name = "Ground", Kind = LayoutKinds.GROUND, Size = new Vector3(W + 1, 1, D + 1) });
        string look = theme.FenceFor(d.Day);
        objects.Add(Wall("WallNorth", new Vector3(0, 0, D / 2 + 0.25f), 0, W + 1, look));
        objects.Add(Wall("WallSouth", new Vector3(0, 0, -D / 2 - 0.25f), 0, W + 1, look));
        objects.Add(Wall("WallEast", new Vector3(W / 2 + 0.25f, 0, 0), 90, D + 1, look));
        objects.Add(Wall("WallWest", new Vector3(-W / 2 - 0.25f, 0, 0), 90, D + 1, look));

        // Grass patches.
        var patchCentres = new List<Vector3>();
        for (int g = 0; g < sizes.Count; g++)
        {
            var c = new Vector3(centres[g].X + shift.X, 0, centres[g].Y + shift.Y);
            patchCentres.Add(c);
            int level = g < d.GrassLevels.Length ? d.GrassLevels[g] : 0;
            var ext = new Vector3(sizes[g].X / 2, 0, sizes[g].Y / 2);
            objects.Add(new LayoutObject
            {
                Name = "GrassTemplate" + g,
                Kind = LayoutKinds.GRASS_PATCH,
                Position = c,
                Grass = new GrassPatchSpec
                {
                    Count = d.BladesPerPatch,
                    Height = 0.45f + 0.05f * level,
                    Size = 0.07f + 0.004f * level,
                    Day = d.Day,
                    Group = g,
                    Type = Math.Min(11, level + d.Index / 8),
                    B = set == 1,
                    BoundsCenter = c,
                    BoundsExtents = ext,
                    Tint = doc.Palette.Grass[Math.Clamp(level, 0, 7)],
                },
            });
            placer.ReserveRect(c.X - ext.X - 0.8f, c.Z - ext.Z - 0.8f, c.X + ext.X + 0.8f, c.Z + ext.Z + 0.8f);
            doc.Environment.Add(new LayoutObject
            {
                Name = "Turf" + g, Kind = LayoutKinds.PROP, Position = c,
                Size = new Vector3(sizes[g].X + 0.8f, 0, sizes[g].Y + 0.8f), Props = { ["model"] = "turf" },
            });
        }
        float blockCx = (minX + maxX) / 2;

        // The start and the service area in front of the patches.
        var start = new Vector3(blockCx, 0, -D / 2 + 4.5f);
        objects.Add(new LayoutObject { Name = "MyselfStartPosition", Kind = LayoutKinds.MARKER, Position = start });
        placer.ReserveCircle(start, 2.5f);

        var dust = placer.Place("DustBox", 3.5f, start + new Vector3(7.5f, 0, 2.5f));
        objects.Add(new LayoutObject { Name = "DustBox", Kind = LayoutKinds.DUST_BOX, Position = dust, Rotation = new Vector3(0, 180, 0) });
        // Payouts land beside the box (turned round, so south-east of it): nothing may stand where they fall.
        placer.ReserveCircle(dust + new Vector3(3.6f, 0, -2.8f), 2.4f);
        var upgrade = placer.Place("Upgrade", 2.2f, start + new Vector3(-6.5f, 0, 2.5f));
        objects.Add(new LayoutObject { Name = "Upgrade", Kind = LayoutKinds.UPGRADE_SPOT, Position = upgrade });
        Vector3? request = null, booth = null;
        if (d.Request)
        {
            request = placer.Place("Request", 2.2f, new Vector3(minX - 1.5f, 0, minZ - 3.5f));
            objects.Add(new LayoutObject { Name = "Request", Kind = LayoutKinds.REQUEST, Position = request.Value, Rotation = new Vector3(0, 180, 0) });
        }
        if (d.Booth)
        {
            booth = placer.Place("Booth", 3.2f, start + new Vector3(15f, 0, 6f));
            objects.Add(new LayoutObject { Name = "Booth", Kind = LayoutKinds.BOOTH, Position = booth.Value, Rotation = new Vector3(0, 180, 0) });
            // A puzzle on the booth's landing point left its parcels out of reach and the day unfinishable.
            placer.ReserveCircle(booth.Value + new Vector3(3.1f, 0, -2.4f), 2.4f);
        }
        if (d.PetHouse)
        {
            var pet = placer.Place("PetHouse", 2.6f, start + new Vector3(-15f, 0, 6f));
            objects.Add(new LayoutObject { Name = "PetHouse", Kind = LayoutKinds.PET_HOUSE, Position = pet, Rotation = new Vector3(0, 180, 0) });
        }

        // Carts: rails running north beside the patches, even carts east, odd carts west.
        var cartStarts = new List<Vector3>();
        for (int i = 0; i < d.Carts; i++)
        {
            bool isEast = i % 2 == 0;
            int lane = i / 2;
            float x = isEast ? maxX + 3f + lane * RailLane : minX - 3f - lane * RailLane;
            float length = d.Day == 2 ? 10f : MathF.Min(blockD - 2f, 12f + d.Day * 0.8f);
            float z0 = minZ + 0.5f, z1 = z0 + length;
            var pts = new List<Vector3> { new(x, 0, z0), new(x, 0, (z0 + z1) / 2), new(x, 0, z1) };
            placer.ReserveRect(x - 1.4f, z0 - 1.8f, x + 1.4f, z1 + 1f);
            cartStarts.Add(pts[0]);
            // Segments of about half a unit whose fractions add up to the whole path, so the rails reach the far end.
            int segments = (int)MathF.Ceiling(length / 0.5f);
            double step = Math.Ceiling(1e6 / segments) / 1e6;
            objects.Add(new LayoutObject
            {
                Name = "Cart" + i, Kind = LayoutKinds.CART, Position = pts[0], Points = pts,
                Props = { ["rail_max"] = segments.ToString(CultureInfo.InvariantCulture), ["rail_step"] = step.ToString("0.######", CultureInfo.InvariantCulture) },
            });
        }

        // Bush lines behind the patches.
        var bushMids = new List<Vector3>();
        var bushFirsts = new List<Vector3>();
        var bushLasts = new List<Vector3>();
        float bushLength = MathF.Min(blockW - 2f, d.Day == 2 ? 10f : 56f);
        for (int k = 0; k < d.BushLines; k++)
        {
            float z = maxZ + 2.6f + k * BushRowSpacing;
            float x0 = blockCx - bushLength / 2 + (k % 2) * 1.5f, x1 = blockCx + bushLength / 2 - ((k + 1) % 2) * 1.5f;
            var pts = new List<Vector3> { new(x0, 0, z), new((x0 + x1) / 2, 0, z + (k % 2 == 0 ? 0.8f : -0.8f)), new(x1, 0, z) };
            placer.ReserveRect(x0 - 1.2f, z - 2f, x1 + 1.2f, z + 2f);
            bushMids.Add(pts[1]);
            bushFirsts.Add(pts[0]);
            bushLasts.Add(pts[2]);
            objects.Add(new LayoutObject
            {
                Name = "SplineForBush#" + (char)('A' + k), Kind = LayoutKinds.BUSH_PATH, Points = pts,
                Props = { ["spacing"] = "1.6" },
            });
        }
        // Discoveries hide in the grass, found as the mower passes; from day 5 every second one sits inside a bush
        // at an end of a bush line (where the first and the last bush of the line stand), to be cut free.
        var bushEnds = bushFirsts.Concat(bushLasts).ToList();
        // A generator of their own, so the scenery drawn after them stays where it was.
        var hide = new Rng((ulong)(d.Day * 31 + set * 7 + 5));
        int inBushes = 0;
        for (int k = 0; k < d.Discoveries; k++)
        {
            Vector3 at;
            if (d.Day >= 5 && k % 2 == 1 && inBushes < bushEnds.Count)
            {
                at = bushEnds[inBushes];
                inBushes++;
            }
            else
            {
                int g = k % patchCentres.Count;
                var c = patchCentres[g];
                at = new Vector3(c.X + (hide.Next() - 0.5f) * sizes[g].X * 0.6f, 0, c.Z + (hide.Next() - 0.5f) * sizes[g].Y * 0.6f);
                at = new Vector3(MathF.Round(at.X, 1), 0, MathF.Round(at.Z, 1));
            }
            objects.Add(new LayoutObject
            {
                Name = "Discovery" + k, Kind = LayoutKinds.DISCOVERY, Position = at, Rotation = new Vector3(0, 180, 0),
                Props = { ["type"] = d.DiscoveryTypes[k].ToString(CultureInfo.InvariantCulture) },
            });
        }

        // Zones, items and puzzles share the outer side strips, spread from south to north.
        float eastStrip = W / 2 - extraStrip / 2 - 1f, westStrip = -W / 2 + extraStrip / 2 + 1f;
        int slot = 0;
        Vector3 SideTarget(int n, int total)
        {
            bool isEast = n % 2 == 0;
            int row = n / 2;
            int rows = Math.Max(1, (total + 1) / 2);
            float z = minZ + 3f + (blockD - 2f) * (row + 0.5f) / rows;
            return new Vector3(isEast ? eastStrip : westStrip, 0, z);
        }
        // Zones and puzzles stand at the gates they open.
        Gates.Place(d, objects, placer, patchCentres, sizes, start);
        for (int k = 0; k < d.Items; k++, slot++)
        {
            var at = placer.Place("Item" + k, 1.6f, SideTarget(slot, extras));
            objects.Add(new LayoutObject
            {
                Name = "Item" + k, Kind = LayoutKinds.ITEM, Position = at,
                Props = { ["type"] = d.ItemTypes[k].ToString(CultureInfo.InvariantCulture) },
            });
        }

        // Energy spots around the patches, evenly along the ring just outside them.
        var energy = new List<Vector3>();
        float phase = rng.Next();
        for (int k = 0; k < d.EnergySpots; k++)
        {
            Vector3 target;
            if (d.Day == 1) target = start + new Vector3(-3f, 0, 5f);
            else if (d.Day == 2 && k == 1) target = new Vector3(maxX + 2f, 0, minZ + 3f);
            else target = Ring(minX - 2.5f, minZ - 2.5f, maxX + 2.5f, maxZ + 2.5f, (k + phase) / d.EnergySpots);
            var at = placer.Place("EnergyPutPoints/" + k, 1.2f, target);
            energy.Add(at);
            objects.Add(new LayoutObject { Name = "EnergyPutPoints/" + k, Kind = LayoutKinds.ENERGY_POINT, Position = at });
        }

        // Tutorial markers.
        if (d.Day == 1)
        {
            objects.Add(Marker("FocusTargetGrass", patchCentres[0]));
            objects.Add(Marker("FocusTargetSell", dust));
            objects.Add(Marker("FocusTargetEnergy", energy[0]));
            objects.Add(Marker("FocusTargetUpgrade", upgrade));
        }
        else if (d.Day == 2)
        {
            objects.Add(Marker("FocusTargetCart", cartStarts[0]));
            objects.Add(Marker("FocusTargetEnergy2", energy[1]));
            objects.Add(Marker("FocusTargetUpgrade2", upgrade));
            objects.Add(Marker("FocusTargetBush", bushMids[0]));
            objects.Add(Marker("FocusTargetRequest", request!.Value));
        }
        if (d.Day == 3 && booth is { } b)
        {
            // The walk from the start to the booth crosses this box, which offers the booth.
            var at = (b + start) / 2 + new Vector3(0, 0, 0.5f);
            objects.Add(new LayoutObject { Name = "AreaInTriggerCode1", Kind = LayoutKinds.TRIGGER, Position = at, Size = new Vector3(7, 3, 6) });
        }

        Scenery.AddStart(doc, theme, d.Day, placer, start, minZ);
        Scenery.AddInside(doc, theme, placer, rng);
        Scenery.AddOutside(doc, theme, d.Day, start.X, W, D, rng);
        return doc;

        LayoutObject Wall(string name, Vector3 at, float yaw, float length, string look) => new()
        {
            Name = name, Kind = LayoutKinds.WALL, Position = at, Rotation = new Vector3(0, yaw, 0),
            Size = new Vector3(length, 2.5f, 0.5f), Props = { ["look"] = look },
        };
        static LayoutObject Marker(string name, Vector3 at) => new() { Name = name, Kind = LayoutKinds.MARKER, Position = at };
    }

    /// <summary>The point at fraction t (0..1) along the rectangle's outline, counter-clockwise from its south-west corner.</summary>
    static Vector3 Ring(float x0, float z0, float x1, float z1, float t)
    {
        t -= MathF.Floor(t);
        float w = x1 - x0, h = z1 - z0, s = t * 2 * (w + h);
        if (s < w) return new Vector3(x0 + s, 0, z0);
        s -= w;
        if (s < h) return new Vector3(x1, 0, z0 + s);
        s -= h;
        if (s < w) return new Vector3(x1 - s, 0, z1);
        s -= w;
        return new Vector3(x0, 0, z1 - s);
    }

    enum Shape { Single, Row, Stack, Offset, Triangle, Ell, Column }

    static Shape Arrangement(DayInput d, int set)
    {
        if (d.Patches == 1) return Shape.Single;
        if (d.Patches == 2) return ((d.Day + set) % 3) switch { 0 => Shape.Row, 1 => Shape.Offset, _ => Shape.Stack };
        return ((d.Day + set * 2) % 4) switch { 0 => Shape.Triangle, 1 => Shape.Row, 2 => Shape.Ell, _ => Shape.Column };
    }

    /// <summary>Centres (x, z) of the patches for a shape, with <see cref="PatchGap"/> between neighbours.</summary>
    static List<Vector2> Arrange(List<Vector2> s, Shape shape)
    {
        var c = new List<Vector2>();
        switch (shape)
        {
            case Shape.Single:
                c.Add(Vector2.Zero);
                break;
            case Shape.Row:
            {
                float x = 0;
                foreach (var p in s) { c.Add(new Vector2(x + p.X / 2, 0)); x += p.X + PatchGap; }
                break;
            }
            case Shape.Stack:
            case Shape.Column:
            {
                float z = 0;
                foreach (var p in s) { c.Add(new Vector2(shape == Shape.Column ? (c.Count % 2) * 4f : 0, z + p.Y / 2)); z += p.Y + PatchGap; }
                break;
            }
            case Shape.Offset:
                c.Add(Vector2.Zero);
                c.Add(new Vector2(s[0].X / 2 + PatchGap + s[1].X / 2, s[0].Y * 0.45f));
                break;
            case Shape.Triangle:
                c.Add(Vector2.Zero);
                c.Add(new Vector2(s[0].X / 2 + PatchGap + s[1].X / 2, 0));
                float back = MathF.Max(s[0].Y, s[1].Y) / 2 + PatchGap + s[2].Y / 2;
                c.Add(new Vector2((c[1].X) / 2, back));
                break;
            case Shape.Ell:
                c.Add(Vector2.Zero);
                c.Add(new Vector2(s[0].X / 2 + PatchGap + s[1].X / 2, 0));
                c.Add(new Vector2(0, s[0].Y / 2 + PatchGap + s[2].Y / 2));
                break;
        }
        return c;
    }

    /// <summary>Free spots on a grid over the field, taken one circle at a time.</summary>
    internal sealed class Placer
    {
        readonly float halfW, halfD;
        readonly Rng rng;
        readonly List<(float X0, float Z0, float X1, float Z1)> rects = new();
        readonly List<(Vector3 C, float R)> circles = new();

        public Placer(float width, float depth, Rng rng)
        {
            halfW = width / 2;
            halfD = depth / 2;
            this.rng = rng;
        }

        public void ReserveRect(float x0, float z0, float x1, float z1) => rects.Add((x0, z0, x1, z1));
        public void ReserveCircle(Vector3 c, float r) => circles.Add((c, r));

        public bool IsFree(Vector3 p, float r)
        {
            if (p.X - r < -halfW + 0.8f || p.X + r > halfW - 0.8f || p.Z - r < -halfD + 0.8f || p.Z + r > halfD - 0.8f) return false;
            foreach (var (x0, z0, x1, z1) in rects)
            {
                float cx = Math.Clamp(p.X, x0, x1), cz = Math.Clamp(p.Z, z0, z1);
                if ((p.X - cx) * (p.X - cx) + (p.Z - cz) * (p.Z - cz) < r * r) return false;
            }
            foreach (var (c, cr) in circles)
                if (Vector3.DistanceSquared(c, p) < (r + cr) * (r + cr)) return false;
            return true;
        }

        /// <summary>The free spot nearest <paramref name="target"/> (grid of half units), reserved at once.</summary>
        public Vector3 Place(string what, float r, Vector3 target)
        {
            Vector3? best = null;
            float bestD = float.MaxValue;
            for (float x = -halfW + r + 1; x <= halfW - r - 1; x += 0.5f)
            for (float z = -halfD + r + 1; z <= halfD - r - 1; z += 0.5f)
            {
                var p = new Vector3(x, 0, z);
                float dist = Vector3.DistanceSquared(p, target);
                if (dist >= bestD || !IsFree(p, r)) continue;
                best = p;
                bestD = dist;
            }
            if (best is not { } found) throw new NoRoomException(what);
            circles.Add((found, r));
            return found;
        }

        /// <summary>A random free spot, or null after a few tries.</summary>
        public Vector3? Scatter(float r)
        {
            for (int i = 0; i < 20; i++)
            {
                var p = new Vector3((rng.Next() * 2 - 1) * halfW, 0, (rng.Next() * 2 - 1) * halfD);
                if (!IsFree(p, r)) continue;
                circles.Add((p, r));
                return p;
            }
            return null;
        }
    }
}

/// <summary>A small fixed generator, so the layouts do not depend on the runtime's Random.</summary>
internal sealed class Rng(ulong seed)
{
    ulong state = seed * 0x9E3779B97F4A7C15UL + 1;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (state >> 40) * (1f / (1 << 24));
    }

    public int Range(int n) => Math.Min(n - 1, (int)(Next() * n));
}
