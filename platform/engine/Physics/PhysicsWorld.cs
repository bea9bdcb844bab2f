/*
 * Keeps colliders, bodies and trigger pairs in flat lists and advances them once per fixed step.
 * FixedStep refreshes shapes and sorts the colliders into statics and the sweep, moves the bodies
 * against the statics, compares the sweep for overlaps and then delivers the events; each stage
 * reads what the one before it left in the shared lists, so their order matters. Pairs outlive a
 * step, and a step stamp tells those seen again from those that ended. Removal can happen inside
 * an event handler, so exits are queued and a single dispatch loop drains them. Queries refresh
 * shapes themselves and work between steps.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kolvex.Engine;

/// <summary>
/// The world's physics: registered colliders and bodies. Each physics step moves the bodies (sliding
/// along static solid colliders in the floor plane), then finds overlapping trigger pairs with a sorted
/// sweep along X and sends enter, stay and exit to the behaviours of both objects. A pair needs a trigger
/// on at least one side and a rigid body (kinematic or not) on at least one side.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Bumped whenever a body comes or goes, so colliders look up their body again.</summary>
    internal static int BodyVersion;

    /// <summary>
    /// An overlap remembered from step to step. Key is KeyOf(A, B) and leads back to pairIndex;
    /// Stamp is the last step that saw the overlap.
    /// </summary>
    private struct Pair
    {
        public Collider A, B;
        public long Key;
        public int Stamp;
    }

    /// <summary>
    /// Holds both colliders itself, because an exit is delivered after its pair has left the list.
    /// </summary>
    private struct TriggerEvent(TriggerPhase phase, Collider a, Collider b)
    {
        public readonly TriggerPhase Phase = phase;
        public readonly Collider A = a, B = b;
    }

    /// <summary>
    /// A solid collider without a body, copied at the start of a step so Resolve can test it
    /// without asking the collider again. Min and Max are the outline's extent in XZ.
    /// </summary>
    private struct StaticEntry
    {
        public Collider Collider;
        public Footprint Outline;
        public Vector2 Min, Max;
        public int Layer;
    }

    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// Triggers and colliders with a body, left sorted by lowest X from the last step, which keeps
    /// the next sort short.
    /// </summary>
    private readonly List<Collider> sweep = new();
    private readonly List<StaticEntry> statics = new();
    private readonly List<Pair> pairs = new();
    /// <summary>
    /// Pair key to position in pairs; whatever moves a pair must update it.
    /// </summary>
    private readonly Dictionary<long, int> pairIndex = new();
    private readonly List<TriggerEvent> stepEvents = new();
    /// <summary>
    /// Kept apart from stepEvents because exits go out although their pair is gone, while enters
    /// and stays are dropped in that case.
    /// </summary>
    private readonly List<TriggerEvent> pendingExits = new();
    /// <summary>
    /// Bit b of entry a is set while layers a and b meet. Both directions are written together,
    /// since LayersMeet reads one of them.
    /// </summary>
    private readonly uint[] layerMasks = new uint[32];
    private bool sweepDirty, dispatching;
    private int stamp;

    public PhysicsWorld()
    {
        // All bits set: every layer meets every other until told otherwise.
        Array.Fill(layerMasks, uint.MaxValue);
    }

    /// <summary>Runs before the other systems of the physics step, so they see the moved bodies.</summary>
    public override int Order => -100;

    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>The number of trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => pairs.Count;

    // ---- layers ----------------------------------------------------------------------------

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> ignore each other (triggers and sliding).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // Both layers are checked before anything is written. Shift counts wrap at 32, so b = 33
        // would clear bit 1 of a's mask before the array index failed.
        CheckLayer(a); CheckLayer(b);
        if (ignore) { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
        else { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (layerMasks[a] & (1u << b)) == 0;
    }

    /// <summary>
    /// The cast turns a negative layer into a huge number, so one comparison covers both ends. A
    /// layer outside 0 to 31 meets everything.
    /// </summary>
    private bool LayersMeet(int a, int b) => (uint)a < 32 && (uint)b < 32 ? (layerMasks[a] & (1u << b)) != 0 : true;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
    }

    /// <summary>
    /// A mask of binary 101 lets layers 0 and 2 through; a layer outside 0 to 31 passes whatever
    /// the mask.
    /// </summary>
    private static bool InMask(int layer, int mask) => (uint)layer >= 32 || (mask & (1 << layer)) != 0;

    // ---- registration ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        // The collider remembers its position so it can be removed without a search.
        // Collider.Refresh calls this while the index is negative, which keeps duplicates out.
        c.registryIndex = colliders.Count;
        c.registeredIn = this;
        colliders.Add(c);
        sweepDirty = true;
    }

    internal void Unregister(Collider c)
    {
        int i = c.registryIndex;
        if (i < 0 || c.registeredIn != this) return;
        int last = colliders.Count - 1;
        // The last collider fills the gap: removing index 1 of 4 moves the one at 3 to 1. The list
        // therefore has no lasting order.
        if (i != last) { colliders[i] = colliders[last]; colliders[i].registryIndex = i; }
        colliders.RemoveAt(last);
        c.registryIndex = -1;
        c.registeredIn = null;
        sweepDirty = true;
        // Whatever was inside with it leaves now, whether it was disabled, deactivated or destroyed.
        for (int p = pairs.Count - 1; p >= 0; p--)
        {
            // The walk runs backwards because RemovePairAt moves the last pair into slot p, and
            // that one has already been checked.
            var pair = pairs[p];
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            pendingExits.Add(new TriggerEvent(TriggerPhase.Exit, pair.A, pair.B));
            RemovePairAt(p);
        }
        // Outside a dispatch this sends the exits at once. Called from a handler it returns
        // immediately, and the loop already running picks them up.
        Dispatch();
    }

    internal void AddBody(Rigidbody b)
    {
        b.registryIndex = bodies.Count;
        b.registeredIn = this;
        bodies.Add(b);
        Interlocked.Increment(ref BodyVersion);
        sweepDirty = true;
    }

    internal void RemoveBody(Rigidbody b)
    {
        int i = b.registryIndex;
        if (i < 0 || b.registeredIn != this) return;
        int last = bodies.Count - 1;
        if (i != last) { bodies[i] = bodies[last]; bodies[i].registryIndex = i; }
        bodies.RemoveAt(last);
        b.registryIndex = -1;
        b.registeredIn = null;
        Interlocked.Increment(ref BodyVersion);
        sweepDirty = true;
    }

    // ---- the step ------------------------------------------------------------------------------

    protected internal override void FixedStep(float dt)
    {
        // Raised before any pair is marked, so a pair still carrying another number in FindPairs
        // was not seen this step.
        stamp++;
        // Must come before the moves: it sets each collider's stepBody, each body's primary and
        // the statics that MoveBody relies on.
        RefreshShapes();
        for (int i = 0; i < bodies.Count; i++) MoveBody(bodies[i], dt);
        // Bodies moved: their colliders' shapes follow.
        for (int i = 0; i < sweep.Count; i++) if (sweep[i].stepBody != null) sweep[i].UpdateShape();
        FindPairs();
        Dispatch();
    }

    private void RefreshShapes()
    {
        statics.Clear();
        for (int i = 0; i < bodies.Count; i++) bodies[i].primary = null;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.UpdateShape();
            var body = c.AttachedRigidbody;
            c.stepBody = body;
            bool inSweep = c.IsTrigger || body != null;
            // IsTrigger can be switched without notice, so a change is caught here by comparing
            // with the flag from the last rebuild.
            if (inSweep != c.inSweep) sweepDirty = true;
            if (body != null)
            {
                // The first solid collider in list order stands for the whole body in MoveBody;
                // the body's other solid colliders do not stop it.
                if (!c.IsTrigger && body.primary == null) body.primary = c;
            }
            else if (!c.IsTrigger)
            {
                var outline = c.Outline;
                var (min, max) = outline.Extent();
                statics.Add(new StaticEntry { Collider = c, Outline = outline, Min = min, Max = max, Layer = c.SceneObject.Layer });
            }
        }
        if (sweepDirty)
        {
            sweepDirty = false;
            // The old list may still hold colliders unregistered since, so flags are cleared
            // through it before it is emptied.
            for (int i = 0; i < sweep.Count; i++) sweep[i].inSweep = false;
            sweep.Clear();
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.IsTrigger && c.stepBody == null) continue;
                c.inSweep = true;
                sweep.Add(c);
            }
        }
    }

    private void MoveBody(Rigidbody b, float dt)
    {
        var t = b.Transform;
        // Rotation and move targets are used once: the flag is cleared as the target is taken.
        if (b.hasRotationTarget) { b.hasRotationTarget = false; t.Rotation = b.rotationTarget; }
        var start = t.Position;
        Vector3 delta;
        if (b.hasMoveTarget)
        {
            b.hasMoveTarget = false;
            // A kinematic body goes straight to its target, past obstacles and confinement;
            // without a target it stays put.
            if (b.IsKinematic) { t.Position = b.moveTarget; return; }
            delta = b.moveTarget - start;
        }
        else if (b.IsKinematic) return;
        else
        {
            var v = b.Velocity;
            // Velocity moves a body in the floor plane alone; height changes come from a move
            // target.
            delta = new Vector3(v.X * dt, 0, v.Z * dt);
            // With drag 10 and dt 0.02 the velocity keeps 0.8 of itself. Drag 60 would give -0.2
            // and reverse the body, hence the floor at 0. This step's delta still uses the
            // undamped velocity.
            if (b.Drag > 0) b.Velocity = v * MathF.Max(0f, 1f - b.Drag * dt);
        }
        var flat = new Vector2(delta.X, delta.Z);
        // Floor movement shorter than 1e-7, or nothing to run into, needs no resolving. A body at
        // rest is therefore not pushed out of an overlap here.
        if (flat.LengthSquared() < 1e-14f || (b.primary == null || statics.Count == 0) && b.Confinement == null)
        {
            if (delta != Vector3.Zero) t.Position = start + delta;
            return;
        }
        if (b.primary == null)
        {
            // No outline of its own: the body's origin is what stays inside.
            var q = new Vector2(start.X, start.Z) + flat;
            var v0 = b.Velocity;
            Confine(ref q, 0f, b.Confinement!.Value, ref v0);
            if (!b.IsKinematic) b.Velocity = v0;
            t.Position = new Vector3(q.X, start.Y + delta.Y, q.Y);
            return;
        }

        // The body's outline as a circle, kept at its offset from the body's origin.
        var shape = b.primary.shape;
        var outline = Footprint.Of(shape);
        Vector2 centre;
        float radius;
        // A 2 by 1 box gets radius 1, its larger half size. An upright capsule keeps its own
        // radius, as its flat ends coincide; a lying one adds half the distance between them.
        if (outline.IsRect) { centre = outline.Center; radius = MathF.Max(outline.HalfU, outline.HalfV); }
        else { centre = (outline.A + outline.B) * 0.5f; radius = outline.Radius + (outline.B - outline.A).Length() * 0.5f; }
        // Raising the bottom lets low obstacles pass underneath: with the body at 0 and StepHeight
        // 0.3, a kerb 0.2 high is ignored and one 0.4 high blocks.
        float bottom = shape.Bounds.Min.Y + b.StepHeight, top = shape.Bounds.Max.Y;
        int layer = b.primary.SceneObject.Layer;

        var p = centre;
        var vel = b.Velocity;
        // Short sub-steps, so a fast body cannot jump over a thin wall.
        float stepLen = MathF.Max(0.02f, radius * 0.5f);
        // Radius 0.5 gives sub-steps of at most 0.25, so a move of 1.1 is cut into 5 parts of
        // 0.22. Past 64 parts they grow longer instead of more numerous.
        int n = Math.Clamp((int)MathF.Ceiling(flat.Length() / stepLen), 1, 64);
        var part = flat / n;
        for (int s = 0; s < n; s++)
        {
            p += part;
            Resolve(ref p, radius, bottom, top, layer, ref vel);
            // Comes after Resolve, so the area has the last word when an obstacle pushes the body
            // out over its edge.
            if (b.Confinement is Rect area) Confine(ref p, radius, area, ref vel);
        }
        if (!b.IsKinematic) b.Velocity = vel;
        // Just the circle's shift is applied to the origin, which keeps the offset between the
        // two. Height takes the whole delta, since obstacles push sideways only.
        var moved = p - centre;
        t.Position = new Vector3(start.X + moved.X, start.Y + delta.Y, start.Z + moved.Y);
    }

    private void Resolve(ref Vector2 p, float radius, float bottom, float top, int layer, ref Vector3 vel)
    {
        var span = CollectionsMarshal.AsSpan(statics);
        // Leaving one obstacle can push the circle into another, as in a corner, so the list is
        // walked again until a pass pushes nothing, at most 4 times.
        for (int iter = 0; iter < 4; iter++)
        {
            bool pushed = false;
            for (int i = 0; i < span.Length; i++)
            {
                ref var s = ref span[i];
                // Obstacles that merely touch the body's height range from below or above do not
                // block.
                if (s.Outline.MaxY <= bottom || s.Outline.MinY >= top) continue;
                if (p.X + radius < s.Min.X || p.X - radius > s.Max.X || p.Y + radius < s.Min.Y || p.Y - radius > s.Max.Y) continue;
                if (!LayersMeet(layer, s.Layer)) continue;
                float depth = s.Outline.Penetration(p, radius, out var normal);
                if (depth <= 1e-5f) continue;
                p += normal * depth;
                // Lose the part of the velocity that runs into the obstacle; keep the part along it.
                float into = vel.X * normal.X + vel.Z * normal.Y;
                // Velocity (3, 0, 4) against normal (-1, 0) gives into = -3: X drops to 0 and Z
                // stays 4. A positive value means the body is already leaving, and nothing is
                // taken.
                if (into < 0) { vel.X -= normal.X * into; vel.Z -= normal.Y * into; }
                pushed = true;
            }
            if (!pushed) return;
        }
    }

    // Keeps a circle inside the area; a velocity running out over an edge loses that part. An area narrower than the
    // circle holds it on the area's middle line.
    private static void Confine(ref Vector2 p, float radius, Rect area, ref Vector3 vel)
    {
        // The area's Y runs along world Z. For X from 0 to 1 and radius 0.8 the limits cross (0.8
        // and 0.2), so both become 0.5.
        float x0 = area.X + radius, x1 = area.XMax - radius, z0 = area.Y + radius, z1 = area.YMax - radius;
        if (x0 > x1) x0 = x1 = area.Center.X;
        if (z0 > z1) z0 = z1 = area.Center.Y;
        if (p.X < x0) { p.X = x0; if (vel.X < 0) vel.X = 0; }
        else if (p.X > x1) { p.X = x1; if (vel.X > 0) vel.X = 0; }
        if (p.Y < z0) { p.Y = z0; if (vel.Z < 0) vel.Z = 0; }
        else if (p.Y > z1) { p.Y = z1; if (vel.Z > 0) vel.Z = 0; }
    }

    private void FindPairs()
    {
        // Insertion sort: the order barely changes between steps.
        for (int i = 1; i < sweep.Count; i++)
        {
            var c = sweep[i];
            float key = c.shape.Bounds.Min.X;
            int j = i - 1;
            while (j >= 0 && sweep[j].shape.Bounds.Min.X > key) { sweep[j + 1] = sweep[j]; j--; }
            sweep[j + 1] = c;
        }
        int count = sweep.Count;
        for (int i = 0; i < count; i++)
        {
            var a = sweep[i];
            float maxX = a.shape.Bounds.Max.X;
            for (int j = i + 1; j < count; j++)
            {
                var b = sweep[j];
                // The list is sorted by lowest X, so once one collider starts beyond a's far edge,
                // all later ones do too.
                if (b.shape.Bounds.Min.X > maxX) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                var ra = a.stepBody; var rb = b.stepBody;
                if (ReferenceEquals(ra, rb)) continue; // both static, or parts of one body
                if (ReferenceEquals(a.OwnerOrNull, b.OwnerOrNull)) continue;
                if (!LayersMeet(a.SceneObject.Layer, b.SceneObject.Layer)) continue;
                if (!Geometry.Overlap(a.shape, b.shape)) continue;
                MarkPair(a, b);
            }
        }
        for (int p = pairs.Count - 1; p >= 0; p--)
        {
            // Marked this step means still overlapping; any other pair has ended.
            if (pairs[p].Stamp == stamp) continue;
            pendingExits.Add(new TriggerEvent(TriggerPhase.Exit, pairs[p].A, pairs[p].B));
            RemovePairAt(p);
        }
    }

    /// <summary>
    /// The same key for either order: ids 7 and 3 both give 3 in the upper half and 7 in the lower.
    /// The uint cast keeps a negative id's sign bits out of the upper half.
    /// </summary>
    private static long KeyOf(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void MarkPair(Collider a, Collider b)
    {
        long key = KeyOf(a, b);
        if (pairIndex.TryGetValue(key, out int idx))
        {
            // The list's indexer returns a copy of the struct; the span lets the stamp be changed
            // in place.
            var span = CollectionsMarshal.AsSpan(pairs);
            span[idx].Stamp = stamp;
            stepEvents.Add(new TriggerEvent(TriggerPhase.Stay, span[idx].A, span[idx].B));
            return;
        }
        // Keep the trigger first, so handlers see the same order every step.
        if (!a.IsTrigger) (a, b) = (b, a);
        pairIndex[key] = pairs.Count;
        // Later stays and the exit reuse this stored order, whichever way round the sweep finds
        // the two.
        pairs.Add(new Pair { A = a, B = b, Key = key, Stamp = stamp });
        stepEvents.Add(new TriggerEvent(TriggerPhase.Enter, a, b));
    }

    private void RemovePairAt(int i)
    {
        // The key goes first, while slot i still holds the pair being removed; then the last pair
        // moves in and its index entry is corrected, or MarkPair would stamp the wrong pair.
        pairIndex.Remove(pairs[i].Key);
        int last = pairs.Count - 1;
        if (i != last)
        {
            pairs[i] = pairs[last];
            pairIndex[pairs[i].Key] = i;
        }
        pairs.RemoveAt(last);
    }

    // ---- delivering -----------------------------------------------------------------------------

    /// <summary>Sends the queued exits, then this step's enters and stays. Handlers may deactivate or destroy freely.</summary>
    private void Dispatch()
    {
        // A handler that disables a collider gets back here through Unregister; returning keeps
        // deliveries from nesting.
        if (dispatching) return;
        dispatching = true;
        try
        {
            DeliverExits();
            for (int i = 0; i < stepEvents.Count; i++)
            {
                var e = stepEvents[i];
                // A handler earlier in the list may have ended the pair.
                if (!pairIndex.ContainsKey(KeyOf(e.A, e.B))) continue;
                Deliver(e);
                // Exits caused by that handler go out before the next enter or stay.
                DeliverExits();
            }
        }
        finally
        {
            // Runs even if delivery throws; a dispatching flag left set would silence all later
            // events.
            stepEvents.Clear();
            dispatching = false;
        }
    }

    private void DeliverExits()
    {
        // Count is read again each turn, so exits queued by an exit handler are sent in this same
        // loop.
        for (int i = 0; i < pendingExits.Count; i++) Deliver(pendingExits[i]);
        pendingExits.Clear();
    }

    private static void Deliver(in TriggerEvent e)
    {
        SendAround(e.A, e.Phase, e.B);
        SendAround(e.B, e.Phase, e.A);
    }

    private static void SendAround(Collider self, TriggerPhase phase, Collider other)
    {
        var owner = self.OwnerOrNull;
        if (owner == null) return;
        Send(owner, phase, other);
        // A body's own object hears about its children's colliders as well.
        var body = self.AttachedRigidbody;
        var bodyOwner = body?.OwnerOrNull;
        if (bodyOwner != null && !ReferenceEquals(bodyOwner, owner)) Send(bodyOwner, phase, other);
    }

    private static void Send(SceneObject target, TriggerPhase phase, Collider other)
    {
        var list = target.components;
        int n = list.Count;
        // Behaviours added by a handler lie past n and miss this event; the second test keeps the
        // index valid when a handler removes some.
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            // Caught for each behaviour, so one failing handler does not keep the event from the
            // rest.
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching a sphere; returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (!InMask(c.SceneObject.Layer, layerMask)) continue;
            // Brings in transform changes made since the last step; an unchanged shape costs only
            // a comparison.
            c.UpdateShape();
            if (Geometry.OverlapSphere(c.shape, center, radius)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The nearest collider a ray strikes within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = true)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (!InMask(c.SceneObject.Layer, layerMask)) continue;
            c.UpdateShape();
            // The best distance so far is the limit for the next test: after a hit at 5, one at 3
            // replaces it and one at 8 is out of reach.
            if (!Geometry.Raycast(c.shape, ray.Origin, ray.Direction, best, out float t, out var n)) continue;
            best = t;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = t, Point = ray.GetPoint(t), Normal = n };
        }
        return found;
    }
}
