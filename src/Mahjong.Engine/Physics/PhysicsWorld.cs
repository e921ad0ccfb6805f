/*
 * Keeps the active colliders and bodies of an engine, answers ray and point queries over them, and
 * finds new contacts on each fixed step. Components join and leave through Add and Remove, and the
 * queries scan the lists directly. FixedStep moves the bodies first, then compares colliders at
 * their new places, and only then calls handlers. Two sets of pair keys, one for the previous step
 * and one for the current, tell a contact that has begun from one that goes on.
 */
using System.Numerics;

namespace Mahjong.Engine;

/// <summary>
/// The colliders and bodies of one engine. On every fixed step it moves the bodies, then reports the
/// contacts that began: trigger entries (OnTriggerEntered, with the other collider, on both objects) and
/// 3D collisions (<see cref="ICollisionHandler"/>). Only pairs in which at least one side moves with a body
/// are considered; shapes are compared by their world boxes (circles exactly).
/// </summary>
internal sealed class PhysicsWorld : IEngineSystem
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider2D> _colliders2D = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Rigidbody2D> _bodies2D = [];
    /// <summary>
    /// Pairs that touched in the last step, as creation indexes with the smaller first. The 3D and
    /// 2D passes share this set, so a key is only good while no two components have the same index.
    /// </summary>
    private HashSet<(long, long)> _contacts = [];
    /// <summary>
    /// Filled during a step and then swapped with _contacts, so both sets are reused.
    /// </summary>
    private HashSet<(long, long)> _nextContacts = [];

    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<Collider2D> Colliders2D => _colliders2D;

    public void Add(Collider c) => AddOnce(_colliders, c);

    public void Add(Collider2D c) => AddOnce(_colliders2D, c);

    public void Add(Rigidbody b) => AddOnce(_bodies, b);

    public void Add(Rigidbody2D b) => AddOnce(_bodies2D, b);

    public void Remove(Collider c) => _colliders.Remove(c);

    public void Remove(Collider2D c) => _colliders2D.Remove(c);

    public void Remove(Rigidbody b) => _bodies.Remove(b);

    public void Remove(Rigidbody2D b) => _bodies2D.Remove(b);

    // ---- queries ---------------------------------------------------------------------------------------

    public bool Raycast(Ray ray, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit best)
    {
        best = default;
        var found = false;
        foreach (var c in _colliders)
        {
            if (!Eligible(c, layerMask, hitTriggers) || !c.Raycast(ray, maxDistance, out var hit))
            {
                continue;
            }
            // The found flag must come first: the default best has distance 0 and no collider, so
            // a real hit could not beat it and the tie test would have nothing to read.
            if (!found || hit.Distance < best.Distance || (hit.Distance == best.Distance && c.CreationIndex < best.Collider.CreationIndex))
            {
                best = hit;
                found = true;
            }
        }
        return found;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, bool hitTriggers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
        {
            if (Eligible(c, layerMask, hitTriggers) && c.Raycast(ray, maxDistance, out var hit))
            {
                hits.Add(hit);
            }
        }
        // List.Sort does not keep equal items in order, so the creation index settles equal
        // distances and makes the result repeatable.
        hits.Sort(static (a, b) =>
        {
            var d = a.Distance.CompareTo(b.Distance);
            return d != 0 ? d : a.Collider.CreationIndex.CompareTo(b.Collider.CreationIndex);
        });
        return [.. hits];
    }

    /// <summary>The nearest 2D collider a 3D ray meets (then the earliest made), found without a list: pointers ask every frame.</summary>
    public bool RayIntersection(Ray ray, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit2D best)
    {
        best = default;
        var found = false;
        foreach (var c in _colliders2D)
        {
            if (!Eligible(c, layerMask, hitTriggers) || !c.Raycast(ray, maxDistance, out var hit))
            {
                continue;
            }
            if (!found || hit.Distance < best.Distance || (hit.Distance == best.Distance && hit.Collider.CreationIndex < best.Collider.CreationIndex))
            {
                best = hit;
                found = true;
            }
        }
        return found;
    }

    public RaycastHit2D[] RayIntersectionAll(Ray ray, float maxDistance, int layerMask, bool hitTriggers)
    {
        var hits = new List<RaycastHit2D>();
        foreach (var c in _colliders2D)
        {
            if (Eligible(c, layerMask, hitTriggers) && c.Raycast(ray, maxDistance, out var hit))
            {
                hits.Add(hit);
            }
        }
        hits.Sort(static (a, b) =>
        {
            var d = a.Distance.CompareTo(b.Distance);
            return d != 0 ? d : a.Collider.CreationIndex.CompareTo(b.Collider.CreationIndex);
        });
        return [.. hits];
    }

    /// <summary>2D colliders under a point, nearest to a camera looking along +z first (lowest z), then creation order.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask, bool hitTriggers)
    {
        var found = new List<Collider2D>();
        foreach (var c in _colliders2D)
        {
            if (Eligible(c, layerMask, hitTriggers) && c.OverlapPoint(point))
            {
                found.Add(c);
            }
        }
        // The z compared is that of the object, not of the query, which has none.
        found.Sort(static (a, b) =>
        {
            var d = a.Transform.Position.Z.CompareTo(b.Transform.Position.Z);
            return d != 0 ? d : a.CreationIndex.CompareTo(b.CreationIndex);
        });
        return [.. found];
    }

    /// <summary>
    /// The layer tested is that of the collider's own object, not that of its body.
    /// </summary>
    private static bool Eligible(Collider c, int layerMask, bool hitTriggers) =>
        c.IsActiveAndEnabled && (hitTriggers || !c.IsTrigger) && LayerMask.Contains(layerMask, c.SceneObject.Layer);

    private static bool Eligible(Collider2D c, int layerMask, bool hitTriggers) =>
        c.IsActiveAndEnabled && (hitTriggers || !c.IsTrigger) && LayerMask.Contains(layerMask, c.SceneObject.Layer);

    // ---- the fixed step --------------------------------------------------------------------------------

    public void FixedStep(EngineRuntime engine)
    {
        var dt = engine.Time.FixedDeltaTime;
        // The loop runs over a copy, so a change to the list while bodies move cannot break it;
        // the check below then skips a body switched off meanwhile.
        foreach (var b in _bodies2D.ToArray())
        {
            if (b.IsActiveAndEnabled)
            {
                b.Step(dt);
            }
        }
        foreach (var b in _bodies.ToArray())
        {
            if (b.IsActiveAndEnabled)
            {
                b.Step(dt);
            }
        }
        // With no bodies no pair can count, so the remembered contacts are dropped. Pairs still
        // touching when a body joins again are reported as new.
        if (_bodies.Count == 0 && _bodies2D.Count == 0)
        {
            _contacts.Clear();
            return;
        }
        // After the last swap this set still holds keys from an older step.
        _nextContacts.Clear();
        var entered = new List<(Component A, Component B, bool Trigger)>();
        FindContacts3D(entered);
        FindContacts2D(entered);
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        // Handlers run after both searches and the swap, so colliders they move, add or remove
        // affect the next step's contacts and not this list.
        foreach (var (a, b, trigger) in entered)
        {
            Report(a, b, trigger);
            Report(b, a, trigger);
        }
    }

    private void FindContacts3D(List<(Component, Component, bool)> entered)
    {
        if (_bodies.Count == 0)
        {
            return;
        }
        var live = _colliders.Where(c => c.IsActiveAndEnabled).ToArray();
        // Worked out once per collider, since each box may be compared many times below.
        var bounds = live.Select(c => c.Bounds).ToArray();
        // A collider whose body is missing or inactive gets null and counts as standing still. The
        // body's speed is not looked at.
        var owners = live.Select(c => c.AttachedRigidbody is { IsActiveAndEnabled: true } b ? b : null).ToArray();
        // Only pairs with a moving side: every moving collider against every other collider, each pair once.
        for (var i = 0; i < live.Length; i++)
        {
            if (owners[i] is null)
            {
                continue;
            }
            for (var j = 0; j < live.Length; j++)
            {
                // If 0 and 2 have bodies and 1 has none, i = 0 meets 1 and 2, while i = 2 meets
                // only 1, as the pair with 0 is done. Colliders on the same body never meet.
                if (j == i || (owners[j] is not null && j < i) || ReferenceEquals(owners[i], owners[j]))
                {
                    continue;
                }
                if (bounds[i].Intersects(bounds[j]))
                {
                    Touch(live[i], live[j], live[i].IsTrigger || live[j].IsTrigger, entered);
                }
            }
        }
    }

    private void FindContacts2D(List<(Component, Component, bool)> entered)
    {
        if (_bodies2D.Count == 0)
        {
            return;
        }
        var live = _colliders2D.Where(c => c.IsActiveAndEnabled).ToArray();
        // As in the 3D pass, null marks a collider without an active body; BodyType plays no part.
        var owners = live.Select(c => c.AttachedRigidbody is { IsActiveAndEnabled: true } b ? b : null).ToArray();
        for (var i = 0; i < live.Length; i++)
        {
            if (owners[i] is null)
            {
                continue;
            }
            for (var j = 0; j < live.Length; j++)
            {
                if (j == i || (owners[j] is not null && j < i) || ReferenceEquals(owners[i], owners[j]))
                {
                    continue;
                }
                // The shapes are measured pair by pair here, because the test depends on which
                // sides are circles.
                if (Overlap2D(live[i], live[j]))
                {
                    Touch(live[i], live[j], live[i].IsTrigger || live[j].IsTrigger, entered);
                }
            }
        }
    }

    /// <summary>
    /// Records a touching pair for this step and queues it only if it was absent from the last one.
    /// A pair that stays in touch is thus queued once, even if IsTrigger changes meanwhile; it must
    /// part for a step to be queued again.
    /// </summary>
    private void Touch(Component a, Component b, bool trigger, List<(Component, Component, bool)> entered)
    {
        // Ordering the indexes makes 7 with 3 and 3 with 7 both (3, 7), whichever side the search
        // came from.
        var key = a.CreationIndex < b.CreationIndex ? (a.CreationIndex, b.CreationIndex) : (b.CreationIndex, a.CreationIndex);
        _nextContacts.Add(key);
        if (!_contacts.Contains(key))
        {
            entered.Add((a, b, trigger));
        }
    }

    private static bool Overlap2D(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D ca && b is CircleCollider2D cb)
        {
            // Squared distances avoid a root, and just touching counts: radii of 0.5 with centres
            // 1 apart give 1 <= 1.
            var r = ca.WorldRadius + cb.WorldRadius;
            return Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) <= r * r;
        }
        if (a is CircleCollider2D circle && b is not CircleCollider2D)
        {
            return CircleTouchesBox(circle, b.Bounds);
        }
        if (b is CircleCollider2D circle2 && a is not CircleCollider2D)
        {
            return CircleTouchesBox(circle2, a.Bounds);
        }
        // Two non-circles are compared by world boxes in x and y, with z ignored. A turned
        // rectangle therefore counts with its larger upright box, as it does against a circle.
        var x = a.Bounds;
        var y = b.Bounds;
        return x.Min.X <= y.Max.X && x.Max.X >= y.Min.X && x.Min.Y <= y.Max.Y && x.Max.Y >= y.Min.Y;
    }

    private static bool CircleTouchesBox(CircleCollider2D circle, Bounds box)
    {
        var c = circle.WorldCenter;
        // Clamping the centre gives the nearest point of the box, or the centre itself when
        // inside. For a box from 0 to 2 and a circle of radius 1 at (3, 1), that is (2, 1), which
        // just touches. Math.Clamp throws if a minimum exceeds its maximum.
        var nearest = new Vector2(Math.Clamp(c.X, box.Min.X, box.Max.X), Math.Clamp(c.Y, box.Min.Y, box.Max.Y));
        var r = circle.WorldRadius;
        return Vector2.DistanceSquared(nearest, c) <= r * r;
    }

    /// <summary>
    /// Tells the components on self's object about other; FixedStep calls it once for each side. A
    /// non-trigger contact between 2D colliders reaches no handler, since the collision branch
    /// needs a 3D Collider.
    /// </summary>
    private static void Report(Component self, Component other, bool trigger)
    {
        // Checked at call time, because an earlier handler in the same step may have destroyed
        // either side or switched the object off.
        if (self.IsDestroyed || other.IsDestroyed || !self.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        // A copy, since a handler may add or remove components; each is checked again just before
        // its call.
        foreach (var c in self.SceneObject.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            if (trigger)
            {
                EngineRuntime.SafeCall(c, x => x.OnTriggerEntered(other));
            }
            else if (c is ICollisionHandler handler && other is Collider collider)
            {
                EngineRuntime.SafeCall(c, _ => handler.OnCollisionEntered(new Collision(collider)));
            }
        }
    }

    /// <summary>
    /// Joining twice must not add a second entry: a body listed twice would be moved twice per
    /// step, and a collider would appear twice in RaycastAll.
    /// </summary>
    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
