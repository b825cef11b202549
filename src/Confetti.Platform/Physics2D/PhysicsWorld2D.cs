/*
 * Answers overlap queries by scanning the world's collider registry, and on each fixed step moves
 * the bodies and reports which trigger contacts began or ended. Queries reject by activity and by
 * layer or filter before doing any geometry, and shape queries compare bounds before the exact
 * test. Step integrates the bodies first, then UpdateTriggers collects the touching pairs,
 * compares them with the last step's and tells both sides through Notify. The pair lists and sets
 * carry contacts from one step to the next, so a contact is announced only when it changes.
 */
using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.Physics2D;

/// <summary>
/// Colliders of one world: overlap queries and trigger enter/exit. Queries report in the colliders' creation order,
/// skip disabled colliders and inactive or destroyed objects, and allocate nothing.
/// </summary>
public sealed class PhysicsWorld2D
{
    readonly World _world;
    readonly List<Collider2D> _colliders;
    /// <summary>
    /// Neither registry list is changed here; a body enters and leaves its own in OnAttached and
    /// OnDetached.
    /// </summary>
    readonly List<Rigidbody2D> _bodies;
    /// <summary>
    /// Corner buffer that BoxShape refills on each call, so a box query needs no new array.
    /// </summary>
    readonly Vector2[] _boxScratch = new Vector2[4];

    // trigger contacts: last step's and this step's, as ordered lists (for a stable callback order) plus sets
    List<Pair> _previous = new();
    List<Pair> _current = new();
    HashSet<Pair> _previousSet = new();
    HashSet<Pair> _currentSet = new();
    readonly List<Collider2D> _triggers = new();

    internal PhysicsWorld2D(World world)
    {
        _world = world;
        _colliders = world.Registry<Collider2D>();
        _bodies = world.Registry<Rigidbody2D>();
    }

    /// <summary>
    /// Reaches only dynamic bodies, as Gravity * GravityScale * dt added to their velocity: with
    /// scale 1 and a step of 0.02 s, a body at rest gets a y velocity of -0.1962.
    /// </summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);
    /// <summary>Whether the point, circle and box queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    // ---- point ----
    /// <summary>The first collider (in creation order) holding the point.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (PassesBasic(c, layerMask) && c.OverlapPoint(point)) return c;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider holding the point; returns the count.</summary>
    public int OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (PassesBasic(c, layerMask) && c.OverlapPoint(point)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// Past the activity check the filter alone decides; QueriesHitTriggers is read only by the
    /// layer mask overloads, through PassesBasic.
    /// </summary>
    public int OverlapPoint(Vector2 point, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsActive && filter.Accepts(c) && c.OverlapPoint(point)) results.Add(c);
        }
        return results.Count;
    }

    // ---- collider ----
    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching this one, itself left out.</summary>
    public int OverlapCollider(Collider2D collider, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        // An inactive collider touches nothing, and the list is already cleared, so no stale hits
        // remain.
        if (!collider.IsActive) return 0;
        var shape = collider.WorldShape();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == collider || !c.IsActive || !filter.Accepts(c)) continue;
            var other = c.WorldShape();
            // The bounds test comes first because && then skips the exact shape test for colliders
            // that are plainly apart.
            if (shape.BoundsOverlap(other) && Geometry2D.Overlaps(shape, other)) results.Add(c);
        }
        return results.Count;
    }

    // ---- circle ----
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1)
    {
        var shape = new Shape2D(center, radius);
        return First(shape, layerMask);
    }

    public int OverlapCircle(Vector2 center, float radius, ContactFilter2D filter, List<Collider2D> results)
    {
        var shape = new Shape2D(center, radius);
        return All(shape, filter, results);
    }

    public int OverlapCircleAll(Vector2 center, float radius, int layerMask, List<Collider2D> results)
    {
        var shape = new Shape2D(center, radius);
        return All(shape, layerMask, results);
    }

    // ---- box ----
    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="angle"/> degrees.</summary>
    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0, int layerMask = -1)
    {
        var shape = BoxShape(center, size, angle);
        return First(shape, layerMask);
    }

    public int OverlapBox(Vector2 center, Vector2 size, float angle, ContactFilter2D filter, List<Collider2D> results)
    {
        var shape = BoxShape(center, size, angle);
        return All(shape, filter, results);
    }

    public int OverlapBoxAll(Vector2 center, Vector2 size, float angle, int layerMask, List<Collider2D> results)
    {
        var shape = BoxShape(center, size, angle);
        return All(shape, layerMask, results);
    }

    /// <summary>
    /// Builds the corners from two half-extent vectors turned with the box. Size (4, 2) at the
    /// origin turned by 90 degrees gives h = (2, 1), ax = (0, 2) and ay = (-1, 0), so the corners
    /// are (1, -2), (1, 2), (-1, 2) and (-1, -2), up to rounding.
    /// </summary>
    Shape2D BoxShape(Vector2 center, Vector2 size, float angle)
    {
        float rad = angle * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var h = size * 0.5f;
        var ax = new Vector2(cos, sin) * h.X;
        var ay = new Vector2(-sin, cos) * h.Y;
        // The corners follow the outline in turn; swapping two neighbours would make the edges
        // cross, and the shape would no longer be convex as declared below.
        _boxScratch[0] = center - ax - ay;
        _boxScratch[1] = center + ax - ay;
        _boxScratch[2] = center + ax + ay;
        _boxScratch[3] = center - ax + ay;
        return new Shape2D(_boxScratch, convex: true);
    }

    /// <summary>
    /// Stops at the first touching collider in registry order, which need not be the nearest one.
    /// </summary>
    Collider2D? First(in Shape2D shape, int layerMask)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!PassesBasic(c, layerMask)) continue;
            var other = c.WorldShape();
            if (shape.BoundsOverlap(other) && Geometry2D.Overlaps(shape, other)) return c;
        }
        return null;
    }

    int All(in Shape2D shape, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!PassesBasic(c, layerMask)) continue;
            var other = c.WorldShape();
            if (shape.BoundsOverlap(other) && Geometry2D.Overlaps(shape, other)) results.Add(c);
        }
        return results.Count;
    }

    int All(in Shape2D shape, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActive || !filter.Accepts(c)) continue;
            var other = c.WorldShape();
            if (shape.BoundsOverlap(other) && Geometry2D.Overlaps(shape, other)) results.Add(c);
        }
        return results.Count;
    }

    bool PassesBasic(Collider2D c, int layerMask)
    {
        if (!c.IsActive || (c.IsTrigger && !QueriesHitTriggers)) return false;
        int layer = c.SceneObject.Layer;
        // The unsigned cast turns a negative layer into a huge number, so one comparison rejects
        // everything outside 0 to 31. Without it the shift would wrap, and layer 32 would match
        // the bit of layer 0. With mask 5, layer 2 passes (5 & 4 = 4) and layer 1 does not (5 & 2
        // = 0).
        return (uint)layer < 32 && (layerMask & (1 << layer)) != 0;
    }

    // ---- the fixed step ----
    internal void Step(float dt)
    {
        // All bodies move before any contact is tested, so the handlers see contacts for this
        // step's final positions, whatever the order of the bodies.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsActive) b.Integrate(dt, Gravity);
        }
        UpdateTriggers();
    }

    /// <summary>
    /// Rebuilds the touching pairs from scratch and diffs them against the last step's. A contact
    /// therefore also ends when a side is disabled or when neither side has an active body any
    /// more, not only when the shapes part.
    /// </summary>
    void UpdateTriggers()
    {
        (_previous, _current) = (_current, _previous);
        (_previousSet, _currentSet) = (_currentSet, _previousSet);
        // After the swap these hold the pairs from two steps ago; clearing them reuses their
        // storage.
        _current.Clear();
        _currentSet.Clear();

        _triggers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger && c.IsActive) _triggers.Add(c);
        }

        if (_triggers.Count > 0)
        {
            for (int t = 0; t < _triggers.Count; t++)
            {
                var trigger = _triggers[t];
                var ts = trigger.WorldShape();
                var tBody = ActiveBody(trigger);
                for (int i = 0; i < _colliders.Count; i++)
                {
                    var c = _colliders[i];
                    if (c == trigger || !c.IsActive) continue;
                    // two triggers meet once, found from the earlier one
                    if (c.IsTrigger && c.Serial < trigger.Serial) continue;
                    // At least one side needs an active body, so two colliders without one never
                    // make contact, even when they overlap.
                    if (tBody == null && ActiveBody(c) == null) continue;
                    var cs = c.WorldShape();
                    if (!ts.BoundsOverlap(cs) || !Geometry2D.Overlaps(ts, cs)) continue;
                    // Pair equality depends on order, so a lasting contact must be built the same
                    // way on each step: the trigger comes first, and of two triggers the one with
                    // the lower Serial. Otherwise it would look like an exit plus an enter.
                    var pair = new Pair(trigger, c);
                    if (_currentSet.Add(pair)) _current.Add(pair);
                }
            }
        }

        // exits first, so an object that swaps contacts in one step hears the old one end before the new begins
        for (int i = 0; i < _previous.Count; i++)
        {
            // If trigger T touched a and b last step and touches b and c now, this loop reports
            // the exit of a, the next one reports the enter of c, and b is in both sets and stays
            // silent.
            var p = _previous[i];
            if (_currentSet.Contains(p)) continue;
            // a destroyed side has no one to tell; the pair is simply dropped
            if (p.A.IsDestroyed || p.B.IsDestroyed || p.A.SceneObject.IsDestroyed || p.B.SceneObject.IsDestroyed) continue;
            Notify(p.A, p.B, enter: false);
            Notify(p.B, p.A, enter: false);
        }
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (_previousSet.Contains(p)) continue;
            Notify(p.A, p.B, enter: true);
            Notify(p.B, p.A, enter: true);
        }
    }

    /// <summary>
    /// Treats a missing body and an inactive one alike. BodyType is not looked at, so a static body
    /// counts too.
    /// </summary>
    static Rigidbody2D? ActiveBody(Collider2D c)
    {
        var b = c.AttachedRigidbody;
        return b != null && b.IsActive ? b : null;
    }

    void Notify(Collider2D self, Collider2D other, bool enter)
    {
        var owner = self.SceneObject;
        NotifyObject(owner, other, enter);
        var body = self.AttachedRigidbody;
        // The body may sit on another object than the collider, which then hears the contact as
        // well; the comparison keeps a shared object from being told twice.
        if (body != null && body.SceneObject != owner) NotifyObject(body.SceneObject, other, enter);
    }

    void NotifyObject(SceneObject o, Collider2D other, bool enter)
    {
        // Checked for each call because a handler run earlier in the same step may have destroyed
        // this object.
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler2D h) continue;
            // Only a Behaviour can be switched off; a handler of another component type is called
            // regardless.
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) h.OnTriggerEnter2D(other); else h.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                // Caught per handler, so one that throws does not keep the remaining handlers and
                // pairs from being told.
                _world.Log.Error($"{comps[i].GetType().Name} on \"{o.Name}\" trigger {(enter ? "enter" : "exit")}: {e}");
            }
        }
    }

    /// <summary>Trigger contacts alive after the last step (diagnostics and tests).</summary>
    public int TriggerContactCount => _current.Count;

    /// <summary>
    /// Compares by reference and in order, so (A, B) and (B, A) differ. The hash uses the Serials,
    /// which agree whenever the references do, as set lookup requires.
    /// </summary>
    readonly record struct Pair(Collider2D A, Collider2D B)
    {
        public bool Equals(Pair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
        public override int GetHashCode() => HashCode.Combine(A.Serial, B.Serial);
    }
}
