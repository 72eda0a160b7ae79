/*
 * Keeps colliders and bodies in lists sorted by Sequence and, on each Step, drops inactive ones,
 * delivers queued trigger exits, rebuilds body links and shapes, simulates, then compares trigger
 * overlaps with the last step's. Simulation splits the frame into sub-steps that integrate
 * velocities, collect contacts into a reused array, solve them by repeated impulses, and then move
 * the bodies. Character moves and spatial queries run outside Step, so they refresh the shapes
 * first. Scratch lists and the contact array are shared fields, so the code relies on one call at
 * a time.
 */
using System.Numerics;

namespace Mowlark.Engine;

/// <summary>
/// The runtime's physics: registered colliders and bodies, the body simulation, trigger enter and exit
/// events, and the queries behind <see cref="Physics"/>. Stepped in <see cref="FramePhase.Physics"/> with
/// the frame's scaled delta. Everything runs in registration order, so equal inputs give equal results.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>
    /// Overlap of two colliders, with A before B in registration order. EnterSent records that the
    /// enter event went out, so an exit is sent only to match an enter. Live turns false once the
    /// pair has ended, which stops a queued enter from firing late.
    /// </summary>
    sealed class TriggerPair(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public bool EnterSent;
        public bool Live = true;
    }

    /// <summary>
    /// One touching point between two bodies. Normal points from B towards A, RA and RB run from
    /// each body's position to the point, and T1 and T2 span the contact plane. The Acc fields hold
    /// the total impulse so far in this sub-step, which the solver clamps.
    /// </summary>
    struct Contact
    {
        /// <summary>
        /// B is null when the other collider has no dynamic body; such a surface counts as
        /// immovable with zero velocity.
        /// </summary>
        public Rigidbody A;
        public Rigidbody? B;
        public Vector3 Normal, RA, RB, T1, T2;
        public float MassN, MassT1, MassT2, Bias, Friction, AccN, AccT1, AccT2;
    }

    /// <summary>
    /// Overlap left uncorrected, so that resting bodies keep touching from one sub-step to the next
    /// instead of separating and falling back.
    /// </summary>
    const float Slop = 0.005f;
    const float ContactMargin = 0.01f;

    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// One bit mask per layer: bit b of entry a means layers a and b ignore each other. Both
    /// directions are written together, so a lookup may start from either layer.
    /// </summary>
    readonly uint[] layerIgnore = new uint[32];
    /// <summary>
    /// Overlapping pairs as of the last trigger update, sorted by A's and then B's Sequence.
    /// UpdateTriggers merges against this order, so removals must preserve it.
    /// </summary>
    List<TriggerPair> current = new();
    List<TriggerPair> next = new();
    readonly List<TriggerPair> exiting = new();
    readonly List<TriggerPair> entering = new();
    /// <summary>
    /// Exits owed for pairs broken by Unregister. They wait for the next Step, so no handler runs
    /// inside the call that switches a collider off.
    /// </summary>
    readonly List<TriggerPair> pendingExits = new();
    readonly List<TriggerPair> flushing = new();
    readonly List<Component> deliverBuffer = new();
    readonly List<Collider> candidates = new();
    /// <summary>
    /// Only the first contactCount entries are valid. The array doubles when full and is reused by
    /// every sub-step.
    /// </summary>
    Contact[] contacts = new Contact[128];
    int contactCount;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    /// <summary>
    /// Solver passes over all contacts in each sub-step. At zero, contacts only push bodies apart
    /// and leave their velocities alone.
    /// </summary>
    public int SolverIterations { get; set; } = 10;
    /// <summary>Longest simulated interval in one go; longer frames are split.</summary>
    public float MaxSubstep { get; set; } = 1f / 60f;

    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        InsertOrdered(colliders, c);
        // The nearest body and mover, starting at the collider's own object and going up.
        // RefreshAll repeats this each step, so a changed parent is picked up then.
        c.AttachedBody = FindInParents<Rigidbody>(c.SceneObject);
        c.Mover = FindInParents<CharacterMover>(c.SceneObject);
        c.RefreshShape();
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        colliders.Remove(c);
        // Backwards, because entries are removed on the way. Only pairs whose enter was delivered
        // queue an exit; the others just end.
        for (int i = current.Count - 1; i >= 0; i--)
        {
            var p = current[i];
            if (p.A != c && p.B != c) continue;
            p.Live = false;
            current.RemoveAt(i);
            if (p.EnterSent) pendingExits.Add(p);
        }
    }

    internal void Register(Rigidbody b)
    {
        if (b.Registered) return;
        b.Registered = true;
        InsertOrdered(bodies, b);
        b.WakeUp();
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        bodies.Remove(b);
        b.Colliders.Clear();
    }

    /// <summary>
    /// Scans from the back, so a newly created component usually lands at once, while a re-enabled
    /// one returns to its old place. Inserting Sequence 5 into 1, 4, 7 gives index 2. The stable
    /// order keeps results repeatable and the trigger merge valid.
    /// </summary>
    static void InsertOrdered<T>(List<T> list, T item) where T : Component
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Sequence > item.Sequence) i--;
        list.Insert(i, item);
    }

    static T? FindInParents<T>(SceneObject o) where T : class
    {
        for (var x = o; x != null; x = x.Parent)
        {
            if (x.GetComponent<T>() is { } t) return t;
        }
        return null;
    }

    // ---- ignore rules -------------------------------------------------------------------------

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        // A collider never enters its own set; ForgetIgnores relies on this when it edits the
        // other sets while looping over this one.
        if (a == b) return;
        if (ignore)
        {
            (a.Ignored ??= new()).Add(b);
            (b.Ignored ??= new()).Add(a);
        }
        else
        {
            a.Ignored?.Remove(b);
            b.Ignored?.Remove(a);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.Ignored?.Contains(b) == true;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            // For layers 3 and 5, entry 3 gains bit 5 (value 32) and entry 5 gains bit 3 (value
            // 8).
            layerIgnore[layerA] |= 1u << layerB;
            layerIgnore[layerB] |= 1u << layerA;
        }
        else
        {
            layerIgnore[layerA] &= ~(1u << layerB);
            layerIgnore[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerIgnore[layerA] & (1u << layerB)) != 0;
    }

    static void CheckLayer(int layer)
    {
        // The cast turns a negative layer into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31");
    }

    /// <summary>
    /// Removes the collider from each partner's set before dropping its own, so no partner keeps a
    /// reference to it.
    /// </summary>
    internal static void ForgetIgnores(Collider c)
    {
        if (c.Ignored == null) return;
        foreach (var o in c.Ignored) o.Ignored?.Remove(c);
        c.Ignored = null;
    }

    /// <summary>
    /// Checking one side is enough, as both kinds of ignore rule are stored symmetrically. The mask
    /// with 31 keeps the layer a valid index and shift.
    /// </summary>
    bool CanInteract(Collider a, Collider b)
    {
        if (a == b) return false;
        if (a.Ignored != null && a.Ignored.Contains(b)) return false;
        int la = a.SceneObject.Layer & 31, lb = b.SceneObject.Layer & 31;
        return (layerIgnore[la] & (1u << lb)) == 0;
    }

    // ---- frame step ---------------------------------------------------------------------------

    public void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime)
    {
        // The order matters: exits queued by DropInactive go out in this same step, and handlers
        // may change the scene before shapes and links are rebuilt. With a zero delta nothing
        // moves, yet triggers are still compared, so enters and exits also arrive then.
        DropInactive();
        FlushPendingExits();
        RefreshAll();
        if (deltaTime > 0f) Simulate(deltaTime);
        UpdateTriggers();
    }

    /// <summary>
    /// Safety net: a collider or body whose object went inactive without its OnDisable reaching us
    /// leaves the world here, with the same exit events.
    /// </summary>
    void DropInactive()
    {
        // Unregister removes from the list being walked, hence the backward loop.
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            if (!colliders[i].IsActiveAndEnabled) Unregister(colliders[i]);
        }
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            if (!bodies[i].IsActiveAndEnabled) Unregister(bodies[i]);
        }
    }

    void RefreshAll()
    {
        foreach (var b in bodies) b.Colliders.Clear();
        foreach (var c in colliders)
        {
            c.AttachedBody = FindInParents<Rigidbody>(c.SceneObject);
            c.Mover = FindInParents<CharacterMover>(c.SceneObject);
            c.RefreshShape();
            // Only solid colliders of registered bodies join the body's list, so triggers neither
            // collide nor count towards its size in Simulate.
            if (c.AttachedBody is { Registered: true } body && !c.IsTriggerVolume) body.Colliders.Add(c);
        }
        foreach (var b in bodies)
        {
            // Cleared once per step and set by any sub-step's contact, so it tells whether the
            // body stood on something at some point in the step.
            b.IsGrounded = false;
            if (b.IsDynamic) b.RefreshInertia();
        }
    }

    void RefreshShapes()
    {
        foreach (var c in colliders) c.RefreshShape();
    }

    // ---- bodies -------------------------------------------------------------------------------

    void Simulate(float dt)
    {
        // A delta of 0.04 with the default limit gives 2.4, so 3 sub-steps of about 0.0133. The
        // floor on MaxSubstep prevents division by zero.
        int n = Math.Max(1, (int)MathF.Ceiling(dt / MathF.Max(MaxSubstep, 1e-4f)));
        // Fast small bodies take extra sub-steps so that they cannot skip through a thin collider.
        foreach (var b in bodies)
        {
            if (!b.IsDynamic || b.IsSleeping || b.Colliders.Count == 0) continue;
            float size = float.MaxValue;
            foreach (var c in b.Colliders) size = MathF.Min(size, MinExtent(c.Shape));
            // Upper estimate of the distance covered, with a full frame of gravity added. Each
            // sub-step should cover at most half the smallest extent: radius 0.1 at speed 30 with
            // dt 0.02 travels about 0.604, and 0.604 / 0.05 asks for 13 sub-steps.
            float travel = (b.Velocity.Length() + Gravity.Length() * dt) * dt;
            int need = (int)MathF.Ceiling(travel / MathF.Max(size * 0.5f, 0.01f));
            if (need > n) n = need;
        }
        // Bounds the cost of a frame. When the cap applies, sub-steps grow longer than the two
        // limits above ask for.
        n = Math.Min(n, 64);
        float h = dt / n;
        for (int i = 0; i < n; i++) SubStep(h);
        foreach (var b in bodies)
        {
            if (!b.IsDynamic) continue;
            // Cleared only after the last sub-step, since every sub-step applies the same values
            // for its share of the frame. Forces added while the delta is zero stay pending until
            // a step that simulates.
            b.PendingForce = b.PendingTorque = Vector3.Zero;
        }
    }

    static float MinExtent(in WorldShape s) =>
        s.Kind == ShapeKind.Box ? MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : s.Radius;

    /// <summary>
    /// Velocities first, then contacts, then positions: the bodies move with velocities the solver
    /// has already corrected, so gravity does not press a resting body into its support.
    /// </summary>
    void SubStep(float h)
    {
        foreach (var b in bodies)
        {
            b.TouchedThisStep = false;
            if (!b.IsDynamic || b.IsSleeping) continue;
            ref var v = ref b.LinearRef;
            ref var w = ref b.AngularRef;
            if (b.UseGravity) v += Gravity * h;
            // Pending force and torque are applied without mass here, so they must already be
            // accelerations.
            v += b.PendingForce * h;
            w += b.PendingTorque * h;
            // Dividing by 1 + drag * h only shrinks the velocity for any non-negative drag,
            // whereas subtracting drag * h could reverse it on a long step.
            v *= 1f / (1f + b.Drag * h);
            w *= 1f / (1f + b.AngularDrag * h);
            float wl = w.Length();
            if (wl > b.MaxAngularVelocity) w *= b.MaxAngularVelocity / wl;
        }

        contactCount = 0;
        foreach (var a in bodies)
        {
            if (!a.IsDynamic) continue;
            foreach (var ca in a.Colliders)
            {
                foreach (var o in colliders)
                {
                    if (o.IsTriggerVolume || o.AttachedBody == a || !CanInteract(ca, o)) continue;
                    if (!ca.Shape.BoundsOverlap(o.Shape, ContactMargin)) continue;
                    // A body that is not dynamic is treated like a static collider, and its
                    // velocity does not enter the contact.
                    var ob = o.AttachedBody is { IsDynamic: true } d ? d : null;
                    if (ob != null)
                    {
                        // Two sleeping bodies near each other count as support for one another, so
                        // a resting pile stays asleep without solving anything.
                        if (a.IsSleeping && ob.IsSleeping) { a.TouchedThisStep = true; continue; }
                        // Each pair of moving bodies is handled once, by the awake one with the lower order.
                        if (a.IsSleeping) continue;
                        if (!ob.IsSleeping && ob.Sequence < a.Sequence) continue;
                    }
                    CollidePair(a, ca, ob, o);
                }
            }
        }

        // All contacts are prepared before any is solved, so each bounce is based on the approach
        // speed from before the impulses.
        for (int i = 0; i < contactCount; i++) PrepareContact(ref contacts[i]);
        for (int it = 0; it < SolverIterations; it++)
        {
            for (int i = 0; i < contactCount; i++) SolveContact(ref contacts[i]);
        }

        foreach (var b in bodies)
        {
            if (!b.IsDynamic) continue;
            if (b.IsSleeping)
            {
                // Nothing holds it any more (its support moved or went away): let it fall.
                if (!b.TouchedThisStep) b.WakeUp();
                continue;
            }
            var t = b.Transform;
            t.Position += b.Velocity * h;
            // Extra spin damping while in contact, so that rolling bodies slow down and can fall
            // asleep.
            if (b.TouchedThisStep) b.AngularRef *= 1f / (1f + b.RollingResistance * h);
            var w = b.AngularVelocity;
            float angle = w.Length() * h;
            // The new turn multiplies from the left because angular velocity is in world space.
            // Tiny angles are skipped, since normalizing a zero vector gives NaN; the
            // renormalizing stops rounding drift.
            if (angle > 1e-7f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.Rotation);
            foreach (var c in b.Colliders) c.RefreshShape();
            if (b.TouchedThisStep && b.CanSleep && b.Velocity.LengthSquared() < 0.08f * 0.08f && w.LengthSquared() < 0.15f * 0.15f)
            {
                // Rest must last half a second without a break, about 30 sub-steps at 1/60. One
                // faster or contact-free sub-step resets it, so a body at the top of its arc does
                // not fall asleep.
                b.RestTime += h;
                if (b.RestTime >= 0.5f) b.Sleep();
            }
            else b.RestTime = 0f;
        }
    }

    /// <summary>
    /// Adds the contacts of one collider pair, then updates grounding and sleep and corrects the
    /// overlap. Normals point from b towards a, whichever shape test supplied them.
    /// </summary>
    void CollidePair(Rigidbody a, Collider ca, Rigidbody? b, Collider cb)
    {
        int first = contactCount;
        ref readonly var sa = ref ca.Shape;
        ref readonly var sb = ref cb.Shape;
        if (sa.Kind != ShapeKind.Box)
        {
            if (sa.Kind == ShapeKind.Capsule)
            {
                // Testing both ends gives a lying capsule two supports, which keeps it from
                // tipping. The middle is tried only if neither end touches, as when it lies across
                // a narrow beam.
                RoundContact(a, b, sb, sa.A, sa.Radius);
                RoundContact(a, b, sb, sa.B, sa.Radius);
                if (contactCount == first)
                {
                    float d = Geometry.SegmentDistance(sb, sa.A, sa.B, out var p, out var nrm);
                    if (d < sa.Radius) AddContact(a, b, p - nrm * sa.Radius, nrm, sa.Radius - d);
                }
            }
            else RoundContact(a, b, sb, sa.A, sa.Radius);
        }
        else if (sb.Kind == ShapeKind.Box)
        {
            // The least-penetration axis gives the normal; corners of either box past the other's face
            // along it are the contact points. Corners exactly on a side face stay supported this way.
            if (!Geometry.BoxBox(sa, sb, out var n, out float depth)) return;
            // Used as each box's half-length along n. With n straight up, a centred at 1.45 with
            // half-height 0.5 and b at 0 with half-height 1, a's lower corners at 0.95 give pen 1
            // - 0.95 = 0.05, and b's top corners give 0.5 - 0.45 = 0.05.
            float pa = Geometry.Project(sa, n), pb = Geometry.Project(sb, n);
            for (int i = 0; i < 8; i++)
            {
                var corner = sa.Corner(i);
                float pen = pb - Vector3.Dot(corner - sb.Center, n);
                // The distance test drops corners that are past the face's plane but off to its
                // side; the 0.02 tolerance keeps those lying on the edge.
                if (pen > 0f && Geometry.SignedDistance(sb, corner, out _) < 0.02f) AddContact(a, b, corner, n, MathF.Min(pen, depth));
            }
            for (int i = 0; i < 8; i++)
            {
                var corner = sb.Corner(i);
                float pen = pa + Vector3.Dot(corner - sa.Center, n);
                if (pen > 0f && Geometry.SignedDistance(sa, corner, out _) < 0.02f) AddContact(a, b, corner, n, MathF.Min(pen, depth));
            }
            // Edge against edge leaves no corner inside.
            if (contactCount == first) AddContact(a, b, (sa.Center + sb.Center) * 0.5f, n, depth);
        }
        else
        {
            float d = Geometry.SegmentDistance(sa, sb.A, sb.B, out var p, out var nrm);
            // The distance was measured from box a outwards, so the normal is flipped to point
            // towards a. If the axis itself is inside the box, d is negative and p is used as it
            // is.
            if (d < sb.Radius) AddContact(a, b, p - nrm * MathF.Max(d, 0f), -nrm, sb.Radius - d);
        }
        if (contactCount == first) return;

        a.TouchedThisStep = true;
        if (b != null)
        {
            b.TouchedThisStep = true;
            // An awake body touching a sleeping one wakes it, so that it can react to the
            // impulses.
            if (b.IsSleeping && !a.IsSleeping) b.WakeUp();
        }
        // Push apart along the deepest contact; velocities are settled by the solver.
        int deepest = first;
        float maxDepth = 0f;
        for (int i = first; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            if (c.Bias > maxDepth) { maxDepth = c.Bias; deepest = i; }
            // 0.7 accepts slopes up to about 45 degrees. The normal points towards a, so for b the
            // sign is reversed.
            if (c.Normal.Y > 0.7f) a.IsGrounded = true;
            if (b != null && c.Normal.Y < -0.7f) b.IsGrounded = true;
        }
        // Something pushed into a sleeping body (a wall or character that moved): it has to respond.
        if (a.IsSleeping && maxDepth > 0.02f) a.WakeUp();
        // Corrects 80 percent of the overlap beyond Slop, which avoids jitter. Depth 0.03 gives
        // 0.02, shared by inverse mass: two equal bodies move 0.01 each, while against a static
        // collider a moves the full 0.02.
        float corr = MathF.Max(maxDepth - Slop, 0f) * 0.8f;
        if (corr > 0f)
        {
            var n = contacts[deepest].Normal;
            float ia = a.InvMass, ib = b?.InvMass ?? 0f;
            float sum = ia + ib;
            if (sum > 0f)
            {
                if (ia > 0f)
                {
                    a.Transform.Position += n * (corr * ia / sum);
                    // Later pairs in this same sub-step read these shapes, so they must follow the
                    // moved body at once.
                    foreach (var c in a.Colliders) c.RefreshShape();
                }
                if (b != null && ib > 0f)
                {
                    b.Transform.Position -= n * (corr * ib / sum);
                    foreach (var c in b.Colliders) c.RefreshShape();
                }
            }
        }
    }

    /// <summary>
    /// Tests a ball against any shape; the point recorded is the ball's deepest one, on the side
    /// facing the other shape.
    /// </summary>
    void RoundContact(Rigidbody a, Rigidbody? b, in WorldShape other, Vector3 center, float radius)
    {
        float d = Geometry.SignedDistance(other, center, out var nrm);
        if (d < radius) AddContact(a, b, center - nrm * radius, nrm, radius - d);
    }

    /// <summary>Records a contact; the depth rides in Bias until the contact is prepared.</summary>
    void AddContact(Rigidbody a, Rigidbody? b, Vector3 point, Vector3 normal, float depth)
    {
        // Resizing replaces the array, so no reference to an element may be held across this call.
        if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
        contacts[contactCount++] = new Contact
        {
            A = a, B = b, Normal = normal, Bias = depth,
            RA = point - a.Transform.Position,
            RB = b != null ? point - b.Transform.Position : Vector3.Zero,
        };
    }

    static Vector3 InvI(Rigidbody? b, Vector3 v) => b == null || b.InvMass == 0f ? Vector3.Zero : b.ApplyInvInertia(v);

    /// <summary>
    /// Impulse needed to change the relative velocity along dir by one unit, counting both bodies'
    /// resistance to being pushed and turned. A body of mass 2 hit through its centre against a
    /// static surface gives k = 0.5 and a result of 2. If nothing can move the result is 0, so the
    /// impulse vanishes instead of dividing by zero.
    /// </summary>
    static float EffectiveMass(in Contact c, Vector3 dir)
    {
        float k = c.A.InvMass + (c.B?.InvMass ?? 0f);
        k += Vector3.Dot(dir, Vector3.Cross(InvI(c.A, Vector3.Cross(c.RA, dir)), c.RA));
        if (c.B != null) k += Vector3.Dot(dir, Vector3.Cross(InvI(c.B, Vector3.Cross(c.RB, dir)), c.RB));
        return k > 1e-9f ? 1f / k : 0f;
    }

    /// <summary>
    /// Velocity of A's contact point as seen from B's; a negative value along the normal means they
    /// are approaching.
    /// </summary>
    static Vector3 RelativeVelocity(in Contact c)
    {
        var v = c.A.Velocity + Vector3.Cross(c.A.AngularVelocity, c.RA);
        if (c.B != null) v -= c.B.Velocity + Vector3.Cross(c.B.AngularVelocity, c.RB);
        return v;
    }

    static void PrepareContact(ref Contact c)
    {
        var n = c.Normal;
        // Picks a tangent that cannot have zero length: if X is at most 0.57, Y and Z together
        // must be large enough. A normal of (0, 1, 0) gives T1 = (0, 0, -1) and T2 = (-1, 0, 0).
        c.T1 = MathF.Abs(n.X) > 0.57f ? Vector3.Normalize(new Vector3(n.Y, -n.X, 0f)) : Vector3.Normalize(new Vector3(0f, n.Z, -n.Y));
        c.T2 = Vector3.Cross(n, c.T1);
        c.MassN = EffectiveMass(c, n);
        c.MassT1 = EffectiveMass(c, c.T1);
        c.MassT2 = EffectiveMass(c, c.T2);
        float vn = Vector3.Dot(RelativeVelocity(c), n);
        // The bouncier body decides. Bias then changes from depth to the separation speed to
        // reach: an approach at -4 with bounciness 0.5 gives 2.
        float e = MathF.Max(c.A.Bounciness, c.B?.Bounciness ?? 0f);
        // Slow approaches do not bounce, so resting bodies come to rest.
        c.Bias = vn < -1f ? -e * vn : 0f;
        // The geometric mean for two bodies, so 0.4 and 0.9 give 0.6; one frictionless body makes
        // the pair slide freely.
        c.Friction = c.B != null ? MathF.Sqrt(c.A.Friction * c.B.Friction) : c.A.Friction;
        c.AccN = c.AccT1 = c.AccT2 = 0f;
    }

    /// <summary>
    /// Pushes A by j and B by the opposite amount, so momentum between two moving bodies is
    /// preserved.
    /// </summary>
    static void ApplyImpulse(in Contact c, Vector3 j)
    {
        if (c.A.InvMass > 0f)
        {
            c.A.LinearRef += j * c.A.InvMass;
            c.A.AngularRef += c.A.ApplyInvInertia(Vector3.Cross(c.RA, j));
        }
        if (c.B is { } b && b.InvMass > 0f)
        {
            b.LinearRef -= j * b.InvMass;
            b.AngularRef -= b.ApplyInvInertia(Vector3.Cross(c.RB, j));
        }
    }

    static void SolveContact(ref Contact c)
    {
        var vr = RelativeVelocity(c);
        float lambda = (c.Bias - Vector3.Dot(vr, c.Normal)) * c.MassN;
        // The clamp applies to the running total, not to this pass, so later passes can take back
        // excess push without the contact ever pulling. With AccN 3 and lambda -5 the total
        // becomes 0 and -3 is applied.
        float acc = MathF.Max(c.AccN + lambda, 0f);
        lambda = acc - c.AccN;
        c.AccN = acc;
        ApplyImpulse(c, c.Normal * lambda);

        // Friction is limited by the normal impulse just updated, separately along each tangent.
        // The velocity is read again because the normal impulse has changed it.
        float max = c.Friction * c.AccN;
        vr = RelativeVelocity(c);
        float l1 = -Vector3.Dot(vr, c.T1) * c.MassT1;
        float a1 = Math.Clamp(c.AccT1 + l1, -max, max);
        l1 = a1 - c.AccT1;
        c.AccT1 = a1;
        float l2 = -Vector3.Dot(vr, c.T2) * c.MassT2;
        float a2 = Math.Clamp(c.AccT2 + l2, -max, max);
        l2 = a2 - c.AccT2;
        c.AccT2 = a2;
        ApplyImpulse(c, c.T1 * l1 + c.T2 * l2);
    }

    // ---- character mover ----------------------------------------------------------------------

    internal CollisionFlags MoveCharacter(CharacterMover mover, Vector3 delta, out Vector3 moved)
    {
        RefreshShapes();
        var t = mover.Transform;
        var start = t.Position;
        var shape = mover.ComputeShape();
        // Offsets from the position let the capsule be tested at each trial place without moving
        // the transform.
        var offA = shape.A - start;
        var offB = shape.B - start;
        float r = shape.Radius;

        candidates.Clear();
        var min = Vector3.Min(shape.Min, shape.Min + delta) - new Vector3(0.05f);
        var max = Vector3.Max(shape.Max, shape.Max + delta) + new Vector3(0.05f);
        foreach (var c in colliders)
        {
            // The mover ignores itself and colliders carried below it. Dynamic bodies do not block
            // it; they are pushed aside when Simulate finds the overlap.
            if (c == mover || c.IsTriggerVolume || c.Mover == mover || !c.IsActiveAndEnabled) continue;
            if (c.AttachedBody is { IsDynamic: true }) continue;
            if (!CanInteract(mover, c)) continue;
            ref readonly var s = ref c.Shape;
            if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) continue;
            candidates.Add(c);
        }

        // Steps of a quarter radius keep the capsule's axis outside any collider it meets.
        float len = delta.Length();
        float stepLen = MathF.Max(r * 0.25f, 0.005f);
        // A move of 0.25 with radius 0.4 takes 3 steps. A zero move still takes one, so existing
        // overlaps are resolved and contacts reported.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / stepLen));
        var step = delta / steps;
        // Lowest upward normal that counts as ground; a 45 degree limit gives about 0.707.
        // Clamping to 89 keeps it above zero, so a vertical wall is never ground.
        float groundY = MathF.Cos(Math.Clamp(mover.SlopeLimit, 0f, 89f) * MathUtil.Deg2Rad);
        var flags = CollisionFlags.None;
        var pos = start;
        for (int i = 0; i < steps; i++)
        {
            pos += step;
            if (candidates.Count == 0) continue;
            // Leaving one collider may push the capsule into another, as in a corner, so the pass
            // repeats until nothing pushes, at most four times.
            for (int iter = 0; iter < 4; iter++)
            {
                bool pushed = false;
                foreach (var c in candidates)
                {
                    float d = Geometry.SegmentDistance(c.Shape, pos + offA, pos + offB, out _, out var n);
                    float pen = r - d;
                    // A gap of up to 0.001 still counts as touching, so a character resting
                    // exactly on the floor reports Below without being moved.
                    if (pen < -1e-3f) continue;
                    if (n.Y >= groundY)
                    {
                        flags |= CollisionFlags.Below;
                        // Straight up on walkable ground, so standing on a slope does not creep downhill.
                        if (pen > 0f) { pos.Y += pen / MathF.Max(n.Y, 0.2f); pushed = true; }
                    }
                    else
                    {
                        flags |= n.Y <= -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
                        if (pen > 0f) { pos += n * pen; pushed = true; }
                    }
                }
                if (!pushed) break;
            }
        }
        t.Position = pos;
        mover.RefreshShape();
        moved = pos - start;
        return flags;
    }

    // ---- triggers -----------------------------------------------------------------------------

    static bool HasRig(Collider c) => c.AttachedBody != null || c.Mover != null;

    static int Compare(TriggerPair p, Collider a, Collider b)
    {
        int r = p.A.Sequence.CompareTo(a.Sequence);
        return r != 0 ? r : p.B.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>
    /// Pairs are found in the same order in which current is sorted, so one merge pass separates
    /// them. If current holds (1,2), (1,5), (3,4) and the scan finds (1,2) and (3,4), then (1,5)
    /// exits. Events go out only after the swap, because handlers may unregister colliders and so
    /// edit current.
    /// </summary>
    void UpdateTriggers()
    {
        next.Clear();
        exiting.Clear();
        entering.Clear();
        int k = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (!a.IsTriggerVolume && !b.IsTriggerVolume) continue;
                if (!HasRig(a) && !HasRig(b)) continue;
                if (a.AttachedBody != null && a.AttachedBody == b.AttachedBody) continue;
                if (a.Mover != null && a.Mover == b.Mover) continue;
                if (!CanInteract(a, b) || !Geometry.Overlap(a.Shape, b.Shape)) continue;
                while (k < current.Count && Compare(current[k], a, b) < 0) exiting.Add(current[k++]);
                if (k < current.Count && Compare(current[k], a, b) == 0) next.Add(current[k++]);
                else
                {
                    var p = new TriggerPair(a, b);
                    next.Add(p);
                    entering.Add(p);
                }
            }
        }
        while (k < current.Count) exiting.Add(current[k++]);
        (current, next) = (next, current);
        next.Clear();

        foreach (var p in exiting)
        {
            p.Live = false;
            if (p.EnterSent) Deliver(p, enter: false);
        }
        foreach (var p in entering)
        {
            // An earlier handler may have ended this pair or switched off a collider.
            if (!p.Live || !p.A.Registered || !p.B.Registered) continue;
            // Set before delivery, so that a handler switching off one of the colliders still
            // queues the matching exit.
            p.EnterSent = true;
            Deliver(p, enter: true);
        }
        exiting.Clear();
        entering.Clear();
    }

    void FlushPendingExits()
    {
        // Exits raised by colliders switched off since the last step; handlers may switch off more.
        for (int guard = 0; pendingExits.Count > 0 && guard < 16; guard++)
        {
            flushing.Clear();
            flushing.AddRange(pendingExits);
            pendingExits.Clear();
            foreach (var p in flushing) Deliver(p, enter: false);
        }
        flushing.Clear();
    }

    void Deliver(TriggerPair p, bool enter)
    {
        DeliverTo(p.A.SceneObject, p.B, enter);
        DeliverTo(p.B.SceneObject, p.A, enter);
    }

    void DeliverTo(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed) return;
        // Works on a copied slice at the end of the shared buffer, so handlers may add or remove
        // components and a nested delivery would leave this slice alone. Both ways out must cut
        // the buffer back to start.
        int start = deliverBuffer.Count;
        deliverBuffer.AddRange(target.Components);
        for (int i = start; i < deliverBuffer.Count; i++)
        {
            var c = deliverBuffer[i];
            if (c.IsDestroyed) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                // A failing handler is logged and the remaining components still get the event,
                // unless the runtime asks for the exception to be rethrown.
                target.Runtime.Log.Exception(e, $"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{target.Path}'");
                if (target.Runtime.RethrowComponentExceptions)
                {
                    deliverBuffer.RemoveRange(start, deliverBuffer.Count - start);
                    throw;
                }
            }
        }
        deliverBuffer.RemoveRange(start, deliverBuffer.Count - start);
    }

    // ---- queries ------------------------------------------------------------------------------

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        RefreshShapes();
        var dir = NormalizeDir(ray.Direction);
        hit = default;
        bool found = false;
        // Doubles as the search limit, so each hit shortens the ray for the colliders after it. On
        // equal distances the earlier registered collider wins.
        float best = maxDistance;
        foreach (var c in colliders)
        {
            if (!includeTriggers && c.IsTriggerVolume) continue;
            if (!c.IsActiveAndEnabled) continue;
            if (!Geometry.Raycast(c.Shape, ray.Origin, dir, best, out float d, out var n)) continue;
            if (found && d >= best) continue;
            best = d;
            hit = new RaycastHit(ray.Origin + dir * d, n, d, c);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider on the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        RefreshShapes();
        var dir = NormalizeDir(ray.Direction);
        var hits = new List<RaycastHit>();
        foreach (var c in colliders)
        {
            if (!includeTriggers && c.IsTriggerVolume) continue;
            if (!c.IsActiveAndEnabled) continue;
            if (Geometry.Raycast(c.Shape, ray.Origin, dir, maxDistance, out float d, out var n))
                hits.Add(new RaycastHit(ray.Origin + dir * d, n, d, c));
        }
        // Stable: equal distances keep registration order.
        return hits.Select((h, i) => (h, i)).OrderBy(x => x.h.Distance).ThenBy(x => x.i).Select(x => x.h).ToArray();
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = false)
    {
        RefreshShapes();
        // A sphere is a round shape whose two axis ends coincide.
        var q = WorldShape.Round(center, center, radius);
        var list = new List<Collider>();
        foreach (var c in colliders)
        {
            if (!includeTriggers && c.IsTriggerVolume) continue;
            if (!c.IsActiveAndEnabled) continue;
            if (Geometry.Overlap(q, c.Shape)) list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Makes distances come out in world units: (0, 0, 2) has squared length 4 and is divided by 2.
    /// Nearly unit vectors skip the division, and a near-zero one is returned unchanged rather than
    /// becoming NaN.
    /// </summary>
    static Vector3 NormalizeDir(Vector3 d)
    {
        float l2 = d.LengthSquared();
        return l2 > 1e-12f && MathF.Abs(l2 - 1f) > 1e-6f ? d / MathF.Sqrt(l2) : d;
    }
}
