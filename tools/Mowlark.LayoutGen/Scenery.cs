/*
 * Builds the decorative props of a field layout and appends them to the document's Environment
 * list. AddStart dresses the walk from the start to the patches, AddInside scatters small items
 * within the fence, and AddOutside fills the surroundings. Inside the fence, positions are checked
 * against the shared Placer; outside, a local list of occupied circles does that job. Random
 * choices come from the Rng passed in, so adding, removing or reordering a draw changes what later
 * draws decide. The generator compares the resulting text with the committed layouts, so even a
 * small change here shows up as a stale document.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Game;

namespace Mowlark.LayoutGen;

/// <summary>
/// The props that frame a field: the start area's path and decoration, a few small ones inside the fence,
/// the place's set piece in the strip beyond the south fence (in the opening view), and a band of scenery
/// with the day's landmark round the rest.
/// </summary>
internal static class Scenery
{
    /// <summary>
    /// Models that AddOutside gives a wide clearance and turns relative to the field; near the
    /// fence it replaces them with a tree.
    /// </summary>
    static readonly HashSet<string> Big = ["house", "barn", "stall", "windmill", "fountain", "townhouse", "silo", "church", "clocktower", "bandstand", "greenhouse", "pylon"];

    /// <summary>How far the south set piece reaches either side of the start and beyond the fence.</summary>
    const float SouthHalfWidth = 22f, SouthDepth = 9.5f;

    /// <summary>The walk from the start to the patches and what lines and frames it; all kept off the gameplay spots.</summary>
    public static void AddStart(LayoutDocument doc, Theme theme, int day, LayoutBuilder.Placer placer, Vector3 start, float patchZ)
    {
        var env = doc.Environment;
        // Day counted from the theme's first day. It shifts variants and positions so that days
        // sharing a theme differ, and it must not be negative because it takes part in the index
        // into spots below.
        int k = day - theme.FirstDayOfTheme;
        float cx = start.X;
        // With the centre on the next line, the path runs from 2.5 before the start to 0.5 past
        // the patch line. For start.Z = -10 and patchZ = 0 the length is 13 and the centre -6,
        // giving -12.5 to 0.5.
        float pathLen = patchZ - start.Z + 3;
        var pathAt = new Vector3(cx, 0, (start.Z + patchZ) / 2 - 1);
        var look = theme.StartLook(day);
        env.Add(Prop("PathStart", look.Path, pathAt, size: new Vector3(look.PathWidth, 0, pathLen), variant: k));
        if (look.Plaza)
        {
            // Paving under the whole service area, from the south fence to the patches.
            float z0 = -doc.Depth / 2 + 0.3f, z1 = patchZ - 0.6f;
            env.Add(Prop("Plaza", "plaza", new Vector3(cx, 0, (z0 + z1) / 2), size: new Vector3(MathF.Min(doc.Width - 1, 34f), 0, z1 - z0), variant: k));
        }
        // An arch or bunting over the path where it meets the patches: the way in.
        if (look.Arch is { } arch)
        {
            // Its posts keep off the spots the player walks to (an energy spot, a rail's end): a little nearer the
            // start, narrower or none where those stand.
            float widest = arch == "bunting" ? MathF.Min(doc.Width - 2, 16f) / 2 : look.PathWidth / 2 + 0.6f;
            // Candidates are tried in order: full width, then three quarters, at each distance
            // before moving back. An 8-unit half width is tried at 1.4, then 6 at 1.4, then 8 at
            // 2.2. Take(1) stops at the first whose two posts are both free, so the list holds one
            // entry or none, and none means no arch.
            var fits = (from back in new[] { 1.4f, 2.2f, 4.2f, 5f }
                        from w in new[] { widest, widest * 0.75f }
                        let c = new Vector3(cx, 0, patchZ - back)
                        where placer.IsFree(c + new Vector3(-w, 0, 0), 0.4f) && placer.IsFree(c + new Vector3(w, 0, 0), 0.4f)
                        select (At: c, Half: w)).Take(1).ToList();
            if (fits is [var (at, half)])
            {
                var left = at + new Vector3(-half, 0, 0);
                var right = at + new Vector3(half, 0, 0);
                // Only the posts are reserved, not the span, so the walk between them stays open
                // while the side pairs and borders placed later keep off them.
                placer.ReserveCircle(left, 0.4f);
                placer.ReserveCircle(right, 0.4f);
                if (arch == "bunting")
                    env.Add(Prop("Bunting", "bunting", at, size: new Vector3(half * 2, 0, 0), height: 3.4f));
                else
                    env.Add(new LayoutObject { Name = "Arch", Kind = LayoutKinds.PROP, Position = at, Size = new Vector3(half * 2, 0, 0), Props = { ["model"] = "arch", ["look"] = arch } });
            }
        }
        // Pairs beside the path, every few units from the start to the patches.
        int n = 0;
        for (float z = start.Z + 3f; z < patchZ - 1.5f; z += look.SideStep)
        foreach (float side in new[] { -1f, 1f })
        {
            var at = new Vector3(cx + side * (look.PathWidth / 2 + 0.9f), 0, z);
            if (!placer.IsFree(at, 0.6f)) continue;
            placer.ReserveCircle(at, 0.6f);
            // n counts placed props, not positions tried, so two neighbours share a model while
            // nothing is blocked. If one side is skipped, the pairing shifts: with n = 2 on the
            // right, the next left prop has n = 3 and gets the same model.
            string model = look.Side[(n / 2) % look.Side.Length];
            // The name takes n before the increment and the variant takes it after, because
            // arguments are evaluated left to right: PathSide0 has variant k + 1. The border loop
            // continues the same counter.
            env.Add(Prop("PathSide" + n++, model, at, side > 0 ? 270 : 90, height: SideHeight(model), variant: k + n));
        }
        // A border just inside the south fence, open where the road comes in.
        float zb = -doc.Depth / 2 + 1.5f;
        for (float x = cx - 15f; x <= cx + 15f; x += look.BorderStep)
        {
            // Leaves a gap 5.2 wide, centred on the start's x, for the road.
            if (MathF.Abs(x - cx) < 2.6f) continue;
            var at = new Vector3(x, 0, zb);
            if (!placer.IsFree(at, 0.55f)) continue;
            placer.ReserveCircle(at, 0.55f);
            // The model depends on the number of steps from the centre, so both halves follow the
            // same sequence outwards when the step divides 15. With a step of 3, x = cx - 6 and x
            // = cx + 6 both give 2.
            string model = look.Border[(int)MathF.Abs(MathF.Round((x - cx) / look.BorderStep)) % look.Border.Length];
            env.Add(Prop("Border" + n++, model, at, x < cx ? 0 : 180, height: SideHeight(model), variant: k + n));
        }
        // A few larger pieces round the start, where the gameplay spots leave room.
        Vector3[] spots = [new(-3.6f, 0, -2.2f), new(3.8f, 0, -2.4f), new(-11f, 0, -1.8f), new(11.2f, 0, -2f), new(-10.5f, 0, 2.8f), new(11f, 0, 1.5f), new(-4f, 0, 6f), new(4.2f, 0, 6.5f)];
        int s = 0;
        // s advances only when a piece is placed, so an accent whose spot is blocked tries the
        // next spot. Accents still waiting after the last spot are left out.
        for (int i = 0; i < spots.Length && s < look.Accents.Length; i++)
        {
            var (model, r) = look.Accents[s];
            // k rotates the starting spot: with k = 1 the first accent tries the second offset,
            // (3.8, -2.4).
            var at = start + spots[(i + k) % spots.Length];
            if (!placer.IsFree(at, r)) continue;
            placer.ReserveCircle(at, r);
            env.Add(Prop("StartProp" + s++, model, at, (i * 67 + k * 40) % 360, height: SideHeight(model), variant: k + i));
        }
        if (look.Specks is { } specks)
        {
            float z0 = -doc.Depth / 2 + 0.6f, z1 = patchZ - 0.4f;
            // The day goes in as the variant, and Prop folds it into 0 to 7, so day 11 becomes 3.
            var o = Prop("Specks", "specks", new Vector3(cx, 0, (z0 + z1) / 2), size: new Vector3(MathF.Min(doc.Width - 2, 30f), 0, z1 - z0), variant: day);
            o.Props["tint"] = specks;
            env.Add(o);
        }
    }

    /// <summary>
    /// Base heights for props inside the fence. An unlisted model gets 1, which Prop leaves out of
    /// the properties.
    /// </summary>
    static float SideHeight(string model) => model switch
    {
        "flowers" => 1.1f, "shrub" => 0.9f, "topiary" => 1.3f, "reeds" => 1.5f, "flowerbed" => 0.9f, "rock" => 0.8f,
        "fruit_tree" => 2.4f, "haystack" => 1.8f, "tree" => 3.5f, _ => 1f,
    };

    public static void AddInside(LayoutDocument doc, Theme theme, LayoutBuilder.Placer placer, Rng rng)
    {
        // The theme's small things in the free corners, sparse enough to leave the walkways open.
        int n = (int)(doc.Width * doc.Depth / 260f);
        // The number of attempts follows the area: a 40 by 26 field gives 1040 / 260 = 4, rounded
        // down. The theme's list must not be empty, since an entry is picked from it by index.
        var kinds = theme.Inside;
        for (int i = 0; i < n; i++)
        {
            // A failed search uses up its attempt, so fewer than n props may appear and the Inner
            // numbers can have gaps.
            if (placer.Scatter(1.6f) is not { } at) continue;
            string model = kinds[rng.Range(kinds.Length)];
            doc.Environment.Add(new LayoutObject
            {
                Name = "Inner" + i, Kind = LayoutKinds.PROP, Position = at, Rotation = new Vector3(0, rng.Range(360), 0),
                Props =
                {
                    ["model"] = model,
                    ["height"] = F(SideHeight(model) * (0.85f + rng.Next() * 0.4f)),
                    ["variant"] = rng.Range(8).ToString(CultureInfo.InvariantCulture),
                },
            });
        }
    }

    /// <summary>
    /// The order matters: the river, set pieces and landmarks come first, then the random scatter
    /// fills what they leave. The field is centred on the origin, so hw and hd are the fence
    /// positions.
    /// </summary>
    public static void AddOutside(LayoutDocument doc, Theme theme, int day, float startX, float W, float D, Rng rng)
    {
        float hw = W / 2, hd = D / 2;
        var env = doc.Environment;
        int count = 0;
        int k = day - theme.FirstDayOfTheme;
        // Occupied circles on the ground, shared by Landmarks and the scatter loop. The south set
        // piece is not recorded here; the scatter loop avoids its strip with a rectangle test
        // instead.
        var taken = new List<(Vector3 C, float R)>();

        if (theme.Key == "riverside")
        {
            // A river along the far side with a bridge across it.
            float z = hd + 9f;
            env.Add(new LayoutObject { Name = "River", Kind = LayoutKinds.PROP, Position = new Vector3(0, 0, z), Size = new Vector3(LayoutsSceneParts.OUTSIDE_HALF_SIZE * 2, 0, 9), Props = { ["model"] = "water" } });
            // The bridge stays within the middle part of the river, and the reeds below leave 3
            // units free on either side of it. They stand 4.6 from the river's centre line, just
            // beyond its half width of 4.5.
            float bx = (rng.Next() - 0.5f) * W * 0.5f;
            env.Add(new LayoutObject { Name = "Bridge", Kind = LayoutKinds.PROP, Position = new Vector3(bx, 0, z), Size = new Vector3(3.5f, 0, 11), Props = { ["model"] = "bridge" } });
            taken.Add((new Vector3(0, 0, z), 0));
            for (float x = -hw - 20; x < hw + 20; x += 3.1f)
                if (MathF.Abs(x - bx) > 3f && rng.Next() < 0.6f)
                    env.Add(Prop("Reeds" + count++, "reeds", new Vector3(x, 0, z + (rng.Next() < 0.5f ? -4.6f : 4.6f)), rng.Range(360), height: 1.4f + rng.Next() * 0.6f, variant: rng.Range(6)));
        }
        // A road in from the south leads to the start.
        env.Add(new LayoutObject { Name = "Road", Kind = LayoutKinds.PROP, Position = new Vector3(startX, 0, -hd - 8f), Size = new Vector3(3.2f, 0, 16f), Props = { ["model"] = theme.Key is "farmyard" or "countryside" or "great_fields" ? "track" : "path" } });

        // Both calls return how many props they placed, so the Scenery numbering continues after
        // them.
        count += SouthSetPiece(doc, theme, k, startX, hd, rng);
        count += Landmarks(doc, theme, k, hw, hd, rng, taken);

        float step = 4.6f;
        for (float x = -hw - 16f; x <= hw + 16f; x += step)
        for (float z = -hd - 16f; z <= hd + 18f; z += step)
        {
            // Each grid cell is 4.6 wide and its point is moved at random, which hides the grid.
            // These draws come before the skips below, while later draws happen only for surviving
            // points, so changing a skip changes the scenery after it.
            var p = new Vector3(x + (rng.Next() - 0.5f) * 2.6f, 0, z + (rng.Next() - 0.5f) * 2.6f);
            // Distance beyond the fence on each axis, negative inside; the larger one decides.
            // With hw = 20 and hd = 13, the point (23, -10) gives 3 and -3, so it counts as 3
            // outside.
            float outX = MathF.Abs(p.X) - hw, outZ = p.Z > 0 ? p.Z - hd : -p.Z - hd;
            float outside = MathF.Max(outX, outZ);
            if (outside < 2.2f) continue;
            if (MathF.Abs(p.X - startX) < 3.5f && p.Z < -hd) continue; // keep the road clear
            if (MathF.Abs(p.X - startX) < SouthHalfWidth && p.Z < -hd && p.Z > -hd - SouthDepth - 1f) continue; // the set piece's
            if (theme.Key == "riverside" && MathF.Abs(p.Z - (hd + 9f)) < 6f) continue;
            // Thinner further out; the far side (behind the field, in view) stays fuller.
            float keep = p.Z > hd ? 0.85f : 0.6f;
            // At 10 units out the chance threshold is 0.85 - 0.2 = 0.65 on the far side and 0.4
            // elsewhere.
            if (rng.Next() > keep - outside * 0.02f) continue;
            string model = Pick(theme, rng);
            bool big = Big.Contains(model);
            float r = big ? 4.5f : 1.8f;
            // A large model needs room for its 4.5 radius, so close to the fence a tree takes its
            // place. This must come before the overlap test, which then uses the smaller radius.
            if (big && outside < 5.5f) { model = theme.Key == "orchard" ? "fruit_tree" : "tree"; big = false; r = 1.8f; }
            // Circles may touch but not overlap. Two small props need 3.6 between centres, and a
            // large one beside a small one needs 6.3. Squared distances avoid a square root.
            if (taken.Any(t => Vector3.DistanceSquared(t.C, p) < (t.R + r) * (t.R + r))) continue;
            taken.Add((p, r));
            // Buildings face the field.
            float yaw = big ? MathF.Atan2(-p.X, -p.Z) * 180f / MathF.PI + 180f : rng.Range(360);
            var o = new LayoutObject
            {
                Name = "Scenery" + count++, Kind = LayoutKinds.PROP, Position = p, Rotation = new Vector3(0, MathF.Round(yaw), 0),
                Props = { ["model"] = model, ["variant"] = rng.Range(6).ToString(CultureInfo.InvariantCulture) },
            };
            Shape(o, model, rng);
            env.Add(o);
        }
    }

    static void Shape(LayoutObject o, string model, Rng rng)
    {
        // A model gets either a random height or a random size; one not listed keeps what it has.
        // The number of draws differs by model, so changing a case also affects the props
        // generated after it.
        switch (model)
        {
            case "tree": o.Props["height"] = F(3.2f + rng.Next() * 2.5f); break;
            case "fruit_tree": o.Props["height"] = F(2.6f + rng.Next() * 1.2f); break;
            case "willow": o.Props["height"] = F(4.5f + rng.Next() * 2f); break;
            case "shrub": o.Props["height"] = F(1.1f + rng.Next() * 0.8f); break;
            case "rock": o.Props["height"] = F(0.9f + rng.Next() * 1.4f); break;
            case "flowers": o.Props["height"] = F(1.2f + rng.Next() * 0.6f); break;
            case "reeds": o.Props["height"] = F(1.3f + rng.Next() * 0.6f); break;
            case "haystack": o.Props["height"] = F(2f + rng.Next() * 1f); break;
            case "windmill": o.Props["height"] = F(8f + rng.Next() * 3f); break;
            case "silo": o.Props["height"] = F(8f + rng.Next() * 4f); break;
            case "pylon": o.Props["height"] = F(16f + rng.Next() * 6f); break;
            case "fountain": o.Props["height"] = F(1.8f); break;
            case "bandstand": o.Props["height"] = F(3f); break;
            case "clocktower": o.Props["height"] = F(10f + rng.Next() * 3f); break;
            case "church": o.Props["height"] = F(12f + rng.Next() * 3f); break;
            case "house": o.Size = new Vector3(R(4.5f + rng.Next() * 2.5f), R(3f + rng.Next() * 1.5f), R(4f + rng.Next() * 2f)); break;
            case "townhouse": o.Size = new Vector3(R(3.6f + rng.Next() * 1.4f), R(5f + rng.Next() * 2f), R(4.5f + rng.Next())); break;
            case "barn": o.Size = new Vector3(R(6f + rng.Next() * 2f), 4.2f, R(6.5f + rng.Next() * 2f)); break;
            case "stall": o.Size = new Vector3(R(2.8f + rng.Next() * 1.2f), 2.5f, 1.4f); break;
            case "greenhouse": o.Size = new Vector3(R(4f + rng.Next()), 2.6f, R(3f + rng.Next())); break;
        }
    }

    /// <summary>The low strip beyond the south fence, seen at the foot of the opening view: each place its own.</summary>
    static int SouthSetPiece(LayoutDocument doc, Theme theme, int k, float cx, float hd, Rng rng)
    {
        var env = doc.Environment;
        int n = 0;
        float z0 = -hd - 1.4f; // just past the fence
        void Add(string model, float x, float z, float yaw = 0, Vector3 size = default, float height = 1f, string? tint = null, string? crop = null)
        {
            // Unsized props are dropped near the road, while sized ones pass. That is how the
            // water, bridge, plaza and crossing can span it, and why loops placing sized props
            // need their own gap if the road is to stay open.
            if (MathF.Abs(x - cx) < 2.4f && size == default) return; // the road
            var o = Prop("South" + n++, model, new Vector3(x, 0, z), yaw, size, height, variant: k + n);
            if (tint != null) o.Props["tint"] = tint;
            if (crop != null) o.Props["crop"] = crop;
            env.Add(o);
        }
        void Row(string model, float z, float step, float height = 1f, float jitter = 0f)
        {
            // A step of 5 tries offsets -22, -17 and so on up to 18; without jitter, the one at -2
            // falls on the road and Add drops it. The random arguments are drawn even for dropped
            // props.
            for (float x = cx - SouthHalfWidth; x <= cx + SouthHalfWidth; x += step)
                Add(model, x + (rng.Next() - 0.5f) * jitter, z + (rng.Next() - 0.5f) * jitter, rng.Range(360), height: height);
        }
        // Crops either side of the road: the day's own crop where the theme has one.
        void Fields(string crop, string tint, float depth)
        {
            // Right up to the fence: only a few units past it are in view.
            float w = SouthHalfWidth - 2.4f;
            // Each patch is 19.6 wide and runs from 2.4 to 22 units from the road's centre. Its
            // near edge stays 0.7 past the fence, so a larger depth extends it only away from the
            // field.
            Add("field_patch", cx - 2.4f - w / 2, z0 + 0.7f - depth / 2, size: new Vector3(w, 0, depth), tint: tint, crop: crop);
            Add("field_patch", cx + 2.4f + w / 2, z0 + 0.7f - depth / 2, size: new Vector3(w, 0, depth), tint: tint, crop: crop);
        }
        // A theme key without a case of its own, such as great_fields, gets the crop fields and
        // tractor of the default case.
        switch (theme.Key)
        {
            case "lawn":
                Row("flowerbed", z0 - 1.5f, 5f, 1.1f);
                Row("tree", z0 - 7.5f, 6f, 3.5f, 1.5f);
                break;
            case "garden":
                Row("flowers", z0 - 1.2f, 2.2f, 1.2f, 0.4f);
                Add("greenhouse", cx - 9f, z0 - 5.5f, 0, new Vector3(5f, 2.6f, 3.4f));
                Add("birdbath", cx + 6f, z0 - 4f);
                Row("topiary", z0 - 8f, 4f, 1.4f);
                break;
            case "market":
                // The backs of stalls on the street outside, parasols between them.
                for (float x = cx - 19f; x <= cx + 19f; x += 6.5f)
                {
                    // The stalls have a size, so Add would not keep them off the road. Of the
                    // offsets -19, -12.5, -6, 0.5, 7 and 13.5, this skips 0.5.
                    if (MathF.Abs(x - cx) < 3f) continue;
                    Add("stall", x, z0 - 2.2f, 180, new Vector3(3.4f, 2.5f, 1.4f));
                    Add("parasol", x + 3.2f, z0 - 5f, 0);
                    Add("crates", x + 1.2f, z0 - 4.6f, rng.Range(360));
                }
                break;
            case "farmyard":
                // A paddock with cows and hens at a trough.
                Add("field_patch", cx - 12f, z0 - 4.5f, size: new Vector3(18f, 0, 8f), tint: "#8E7A4A", crop: "plough");
                Add("cow", cx - 15f, z0 - 3.5f, 70);
                Add("cow", cx - 9f, z0 - 5.8f, 200);
                Add("trough", cx + 7f, z0 - 2.2f);
                for (int i = 0; i < 5; i++) Add("hen", cx + 5f + i * 1.6f, z0 - 4f - (i % 2) * 1.2f, i * 70);
                Add("haystack", cx + 16f, z0 - 5f, height: 2.4f);
                break;
            case "orchard":
                // Young fruit trees in rows, apples picked into crates.
                for (float x = cx - 20f; x <= cx + 20f; x += 4.2f)
                    if (MathF.Abs(x - cx) > 3f) { Add("fruit_tree", x, z0 - 2.2f, height: 2.2f); Add("fruit_tree", x + 2.1f, z0 - 6.6f, height: 2.6f); }
                // The crates and the ladder stand midway between the tree rows at z0 - 2.2 and z0
                // - 6.6.
                Add("crates", cx + 4f, z0 - 4.4f, 20);
                Add("ladder", cx - 4.5f, z0 - 4.4f, 180);
                break;
            case "park":
                Add("pond", cx - 10f, z0 - 5f, 0, new Vector3(9f, 0, 6f));
                Add("flowerbed", cx + 8f, z0 - 3f, height: 1.6f);
                Add("bench", cx + 14f, z0 - 2f, 180);
                Add("bench", cx - 4.5f, z0 - 2f, 180);
                Row("lamp", z0 - 0.8f, 7f);
                break;
            case "riverside":
                // A stream just past the fence, crossed by planks to the road.
                Add("water", cx, z0 - 4f, 0, new Vector3(SouthHalfWidth * 2 + 10f, 0, 4.5f));
                // The bridge is 5.5 long over a stream 4.5 wide, so it rests half a unit on each
                // bank.
                Add("bridge", cx, z0 - 4f, 0, new Vector3(3.4f, 0, 5.5f));
                for (float x = cx - SouthHalfWidth; x <= cx + SouthHalfWidth; x += 2.6f)
                    if (MathF.Abs(x - cx) > 3f && rng.Next() < 0.7f) Add("reeds", x, z0 - 1.4f - rng.Next() * 0.6f, rng.Range(360), height: 1.3f + rng.Next() * 0.5f);
                Add("boat", cx + 9f + k * 3f, z0 - 4.2f, 80 + k * 30);
                Add("jetty", cx - 8f, z0 - 2.8f, 0, new Vector3(2f, 0, 3.6f));
                Add("willow", cx - 16f, z0 - 7.5f, height: 5.5f);
                break;
            case "towns":
                // Pavement, the street with its crossing, bollards; shops on the far side.
                Add("plaza", cx, z0 - 1.3f, 0, new Vector3(SouthHalfWidth * 2, 0, 2.2f));
                Add("crossing", cx, z0 - 4.6f, 0, new Vector3(SouthHalfWidth * 2 + 8f, 0, 4.2f));
                Add("bollards", cx - 9f, z0 - 2.2f, 0, new Vector3(9f, 0, 0));
                Add("bollards", cx + 9f, z0 - 2.2f, 0, new Vector3(9f, 0, 0));
                // The houses have a size, so the row also closes the view straight across the
                // road. Heights come from the position rather than a random draw: offsets -18,
                // -12.8 and -7.6 give 5.5, 7.7 and 6.9.
                for (float x = cx - 18f; x <= cx + 18f; x += 5.2f)
                    Add("townhouse", x, z0 - 10.5f, 0, new Vector3(4.6f, 5.5f + (x - cx + 18f) % 3f, 4.6f));
                break;
            case "countryside":
            {
                var (crop, tint) = theme.CropFor(k);
                Fields(crop, tint, 7f);
                Add("sheep", cx + 3.6f, z0 - 8.5f, 30);
                Add("signpost", cx - 3.2f, z0 - 1.2f, 180);
                break;
            }
            default:
            {
                var (crop, tint) = theme.CropFor(k);
                Fields(crop, tint, 8.5f);
                Add("tractor", cx + 4.2f + (k % 3), z0 - 7.5f, 90 + k * 25);
                break;
            }
        }
        return n;
    }

    /// <summary>The day's landmark and the theme's set pieces on the far side, behind the patches.</summary>
    static int Landmarks(LayoutDocument doc, Theme theme, int k, float hw, float hd, Rng rng, List<(Vector3 C, float R)> taken)
    {
        var env = doc.Environment;
        int n = 0;
        void Add(string model, Vector3 at, float r, float yaw = 180, Vector3 size = default, float height = 1f, string? tint = null, string? crop = null)
        {
            // The first prop to claim a place keeps it, and a later one that overlaps is silently
            // dropped, so the order of calls sets the priority.
            if (taken.Any(t => Vector3.DistanceSquared(t.C, at) < (t.R + r) * (t.R + r))) return;
            taken.Add((at, r));
            var o = Prop("Landmark" + n++, model, at, yaw, size, height, variant: k + n);
            // A caller that passes a size has fixed the model's dimensions, so Shape is skipped
            // and draws nothing.
            if (size == default) Shape(o, model, rng);
            if (tint != null) o.Props["tint"] = tint;
            if (crop != null) o.Props["crop"] = crop;
            env.Add(o);
        }
        float north = hd + 8f;
        // The landmark changes sides from one day to the next, at half of hw but at most 14 from
        // the middle. With hw = 20, k = 0 gives 10 and k = 1 gives -10; the cases below use -side
        // for the opposite side.
        float side = (k % 2 == 0 ? 1 : -1) * MathF.Min(hw * 0.5f, 14f);
        string landmark = theme.LandmarkFor(k);
        // The river reaches hd + 13.5, so the landmark moves to hd + 21, where its radius of 6
        // stays clear of the water.
        if (theme.Key == "riverside") north = hd + 19f;
        // Placed before the theme's own pieces so that these give way to it. A market stall, for
        // example, is dropped if it stands within about 3 units sideways of the landmark.
        Add(landmark, new Vector3(side, 0, north + 2f), 6f);
        switch (theme.Key)
        {
            case "market":
                for (float x = -hw + 2f; x < hw - 2f; x += 5.5f) Add("stall", new Vector3(x, 0, hd + 3.2f), 1.5f, 180, new Vector3(3.4f, 2.5f, 1.4f));
                Add("bunting", new Vector3(0, 0, hd + 5.5f), 0.5f, 0, new Vector3(MathF.Min(hw * 2, 30f), 0, 0), 3.6f);
                break;
            case "farmyard":
                // Barn and landmark need 11 units between centres. With hw = 10 they are only
                // about 10 apart, so a narrow field gets no barn.
                Add("barn", new Vector3(-side, 0, north + 3f), 5f, 180, new Vector3(8f, 4.4f, 8f));
                Add("haystack", new Vector3(-side + 7f, 0, north - 2f), 1.8f, height: 2.6f);
                break;
            // Three rows, at hd + 4, 8.5 and 13. The spacing of 4.5 exceeds the 3.6 two trees
            // need, so trees do not block each other; odd k shifts the grid by 2.2.
            case "orchard":
                // Rows of trees behind the field, a grid rather than a scatter.
                for (float x = -hw - 10f; x <= hw + 10f; x += 4.5f)
                for (float z = hd + 4f; z <= hd + 16f; z += 4.5f)
                    Add("fruit_tree", new Vector3(x + (k % 2) * 2.2f, 0, z), 1.8f, rng.Range(360));
                break;
            case "park":
                Add("pond", new Vector3(-side, 0, north), 4f, 0, new Vector3(10f, 0, 7f));
                for (float x = -hw + 3f; x < hw - 3f; x += 8f) Add("lamp", new Vector3(x, 0, hd + 2.6f), 0.5f);
                break;
            case "towns":
                // The step of 5.4 only just exceeds the 5.2 that two radii of 2.6 need; a smaller
                // step or larger radius could drop every other house. The landmark, needing 8.6,
                // opens a gap in the row.
                for (float x = -hw - 6f; x <= hw + 6f; x += 5.4f) Add("townhouse", new Vector3(x, 0, hd + 5.5f), 2.6f, 180, new Vector3(4.8f, 5.2f + MathF.Abs(x) % 2.5f, 5f));
                break;
            case "countryside":
            case "great_fields":
            {
                // Patchwork of fields beyond the far fence, with hedgerows between them.
                var (crop, tint) = theme.CropFor(k + 3);
                // Three equal patches with 1.5 between them, the middle one using a different crop
                // lookup. With hw = 21 they are 12.5 wide, centred at -14, 0 and 14. The 0.1
                // radius covers only the centre, so scattered props can still land on them.
                for (int i = 0; i < 3; i++)
                {
                    float x = -hw + (i + 0.5f) * (2 * hw / 3f);
                    var c = i == 1 ? theme.CropFor(k + 5) : (crop, tint);
                    Add("field_patch", new Vector3(x, 0, hd + 9f), 0.1f, 0, new Vector3(2 * hw / 3f - 1.5f, 0, 10f), tint: c.Item2, crop: c.Item1);
                }
                // Two to four silos depending on k, 4.5 apart, where two radii of 2.2 need 4.4.
                if (theme.Key == "great_fields")
                    for (int i = 0; i < 2 + k % 3; i++) Add("silo", new Vector3(-side + i * 4.5f, 0, north + 6f), 2.2f, 0, height: 9f + i * 1.5f);
                break;
            }
        }
        return n;
    }

    /// <summary>
    /// Common constructor for most props. It puts them on the ground whatever at.Y is, rounds
    /// positions to two decimals and yaw to whole degrees, and folds the variant into 0 to 7,
    /// negative values included.
    /// </summary>
    static LayoutObject Prop(string name, string model, Vector3 at, float yaw = 0, Vector3 size = default, float height = 1f, int variant = 0)
    {
        var o = new LayoutObject
        {
            Name = name, Kind = LayoutKinds.PROP, Position = new Vector3(MathF.Round(at.X, 2), 0, MathF.Round(at.Z, 2)),
            Rotation = new Vector3(0, MathF.Round(yaw), 0), Size = size,
            Props = { ["model"] = model, ["variant"] = Math.Abs(variant % 8).ToString(CultureInfo.InvariantCulture) },
        };
        // A height of exactly 1 is not written, so a missing height property can mean 1.
        if (height != 1f) o.Props["height"] = F(height);
        return o;
    }

    static string Pick(Theme theme, Rng rng)
    {
        int total = theme.Scenery.Sum(s => s.Weight);
        // Weighted choice: k walks down the list, losing each weight it passes. With weights 3 and
        // 1, k = 0 to 2 picks the first model and k = 3 the second.
        int k = rng.Range(total);
        foreach (var (model, weight) in theme.Scenery)
        {
            if (k < weight) return model;
            k -= weight;
        }
        return theme.Scenery[0].Model;
    }

    static float R(float f) => MathF.Round(f, 1);
    /// <summary>
    /// At most two decimals and always a point as separator, so the generated text does not depend
    /// on the machine's language settings.
    /// </summary>
    static string F(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
