using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Raycasts and trigger overlap tracking over the enabled colliders.</summary>
public static class Physics
{
    internal static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        World.Raycast(ray, out hit, maxDistance, hitTriggers, null);

    /// <summary>As <see cref="Raycast(Ray, out RaycastHit, float, bool)"/>, skipping colliders the filter refuses.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, bool hitTriggers, Func<Collider, bool>? accept) =>
        World.Raycast(ray, out hit, maxDistance, hitTriggers, accept);

    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        World.RaycastAll(ray, maxDistance, hitTriggers);

    /// <summary>True when nothing solid lies on the straight line between the two points.</summary>
    public static bool LineOfSight(Vector3 from, Vector3 to, Func<Collider, bool>? ignore = null)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-6f) return true;
        // The filter goes in as is: wrapping it in a negating lambda would allocate on every look.
        return !World.Raycast(new Ray(from, d / len), out _, len, false, null, ignore);
    }

    /// <summary>Colliders whose shape touches the sphere.</summary>
    public static List<Collider> OverlapSphere(Vector3 center, float radius, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, includeTriggers);
}

/// <summary>The colliders of the current world and the trigger pairs seen at the last step.</summary>
internal sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private HashSet<(Collider Trigger, Collider Other)> _touching = new();
    private HashSet<(Collider Trigger, Collider Other)> _next = new();
    private readonly List<(Collider Trigger, Collider Other, bool Enter)> _events = new();

    public static PhysicsWorld Current => GameRun.Current.Physics;

    public int ColliderCount => _colliders.Count;

    public void Add(Collider c)
    {
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
    }

    public void Remove(Collider c)
    {
        _colliders.Remove(c);
        _triggers.Remove(c);
    }

    /// <summary>
    /// Finds overlaps that began or ended since the last step and tells both sides. A collider that
    /// was disabled or destroyed while touching ends its overlaps here too.
    /// </summary>
    public void Step()
    {
        _next.Clear();
        // A trigger's flag may have been switched on after it registered.
        foreach (var c in _colliders)
            if (c.IsTrigger && !_triggers.Contains(c)) _triggers.Add(c);
        _triggers.RemoveAll(static t => !t.IsTrigger);

        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var tb = trigger.Bounds;
            for (int j = 0; j < _colliders.Count; j++)
            {
                var other = _colliders[j];
                if (other == trigger || other.SceneObject == trigger.SceneObject) continue;
                // Two triggers touching count once, from the one registered first.
                if (other.IsTrigger && other.Id < trigger.Id) continue;
                if (!tb.Intersects(other.Bounds) || !Overlaps(trigger, other)) continue;
                _next.Add((trigger, other));
            }
        }
        _events.Clear();
        foreach (var pair in _next)
            if (!_touching.Contains(pair)) _events.Add((pair.Trigger, pair.Other, true));
        foreach (var pair in _touching)
            if (!_next.Contains(pair)) _events.Add((pair.Trigger, pair.Other, false));
        (_touching, _next) = (_next, _touching);

        foreach (var (trigger, other, enter) in _events)
        {
            Tell(trigger, other, enter);
            Tell(other, trigger, enter);
        }
    }

    private static void Tell(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        if (obj.IsDestroyed) return;
        // By index rather than over a copy: crossings happen all through a mission and must not make garbage.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Exit still reaches a collider that was just switched off; everything else needs to be live.
            if (c.IsDestroyed || (!c.IsActiveAndEnabled && !(c == self && !enter))) continue;
            c.RunTriggerHook(other, enter);
        }
    }

    internal static bool Overlaps(Collider a, Collider b)
    {
        switch (a, b)
        {
            case (SphereCollider s, _):
                return SphereAgainst(s, b);
            case (_, SphereCollider s):
                return SphereAgainst(s, a);
            case (CapsuleCollider ca, CapsuleCollider cb):
                {
                    var (a1, b1, r1) = ca.WorldSegment;
                    var (a2, b2, r2) = cb.WorldSegment;
                    return Shapes.SegmentDistanceSquared(a1, b1, a2, b2) <= (r1 + r2) * (r1 + r2);
                }
            case (CapsuleCollider c, BoxCollider box):
                return CapsuleAgainstBox(c, box);
            case (BoxCollider box, CapsuleCollider c):
                return CapsuleAgainstBox(c, box);
            default:
                // Boxes: their world bounds already overlap, which is what a trigger volume needs.
                return true;
        }
    }

    private static bool SphereAgainst(SphereCollider s, Collider other)
    {
        var (c, r) = s.WorldSphere;
        return Vector3.DistanceSquared(other.ClosestPoint(c), c) <= r * r;
    }

    private static bool CapsuleAgainstBox(CapsuleCollider c, BoxCollider box)
    {
        var (a, b, r) = c.WorldSegment;
        // Sample the capsule's axis; at game scales eight samples leave no visible gap.
        for (int i = 0; i <= 8; i++)
        {
            Vector3 p = Vector3.Lerp(a, b, i / 8f);
            if (Vector3.DistanceSquared(box.ClosestPoint(p), p) <= r * r) return true;
        }
        return false;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, bool hitTriggers, Func<Collider, bool>? accept,
        Func<Collider, bool>? ignore = null)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        Vector3 dir = Vector3.Normalize(ray.Direction);
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && !hitTriggers) continue;
            if (accept != null && !accept(c)) continue;
            if (ignore != null && ignore(c)) continue;
            var t = c.Intersect(ray.Origin, dir);
            if (t is not { } d || d > best) continue;
            best = d;
            hit = new RaycastHit(c, ray.Origin + dir * d, d);
            found = true;
        }
        return found;
    }

    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance, bool hitTriggers)
    {
        var hits = new List<RaycastHit>();
        Vector3 dir = Vector3.Normalize(ray.Direction);
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && !hitTriggers) continue;
            if (c.Intersect(ray.Origin, dir) is { } d && d <= maxDistance)
                hits.Add(new RaycastHit(c, ray.Origin + dir * d, d));
        }
        hits.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return hits;
    }

    public List<Collider> OverlapSphere(Vector3 center, float radius, bool includeTriggers)
    {
        var list = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && !includeTriggers) continue;
            if (Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius) list.Add(c);
        }
        return list;
    }
}
