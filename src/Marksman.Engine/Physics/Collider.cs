/*
 * Gives the physics world box, sphere and capsule shapes, each able to report its world bounds,
 * where a ray first meets it and its point nearest to a given one. Enabling a collider adds it to
 * Physics.World and disabling it takes it out; in between, the world's step compares bounds before
 * running finer overlap tests, and its raycasts pass Intersect a normalised direction. World
 * values are worked out from the transform at each read, so a move or resize shows in the next
 * query. The box solves its queries in local space through the inverse matrix, while sphere and
 * capsule hand world-space centres and radii to Shapes.
 */
using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    /// <summary>
    /// The comparisons are inclusive, so boxes that only share a face intersect: Max.X of 1 against
    /// Min.X of 1 counts. For two box colliders this is the whole overlap test, as
    /// PhysicsWorld.Overlaps adds nothing for that pair.
    /// </summary>
    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>
/// A solid or trigger shape on an object. Triggers report enter and exit to the components of both
/// objects after each fixed step; solids stop raycasts.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>
    /// May be switched while enabled: raycasts read the flag directly, and PhysicsWorld.Step brings
    /// its trigger list up to date before looking for overlaps.
    /// </summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// Unique and rising in order of construction. Step uses it to record two touching triggers
    /// once: of ids 3 and 7, only the pair led by 3 is kept.
    /// </summary>
    internal int Id { get; } = Interlocked.Increment(ref _nextId);
    private static int _nextId;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Distance along the ray to the first point of the shape, or null. The direction is unit length.</summary>
    public abstract float? Intersect(Vector3 origin, Vector3 direction);

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 p);

    protected override void OnEnable() => Physics.World.Add(this);
    /// <summary>
    /// Once removed, the collider forms no pairs in the next Step, which then reports exit for
    /// whatever it was touching.
    /// </summary>
    protected override void OnDisable() => Physics.World.Remove(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    private Vector3 HalfExtents => Size * 0.5f;

    /// <summary>
    /// The box around the rotated box, so it can be larger than the shape: a unit cube turned 45
    /// degrees about Y reaches 0.707 along X and Z instead of 0.5.
    /// </summary>
    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            Vector3 c = Vector3.Transform(Center, m);
            Vector3 h = HalfExtents;
            // Extents of a transformed box: the absolute matrix applied to the half sizes.
            Vector3 e = new(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(c - e, c + e);
        }
    }

    /// <summary>
    /// Slab test in local space: each axis gives the stretch of the ray between two opposite faces,
    /// and the ray hits if the three stretches share a part. For a unit cube at the origin and a
    /// ray from Z = -5 along +Z, the Z faces give 4.5 and 5.5, so the result is 4.5. A start inside
    /// gives 0.
    /// </summary>
    public override float? Intersect(Vector3 origin, Vector3 direction)
    {
        // A scale of zero on some axis leaves no inverse, and such a flattened box is never hit.
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return null;
        Vector3 o = Vector3.Transform(origin, inv) - Center;
        Vector3 d = Vector3.TransformNormal(direction, inv);
        Vector3 h = HalfExtents;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            // Parallel to this pair of faces, so dividing would blow up; the ray can only hit if
            // it already runs between them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return null;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            // A ray heading down the axis meets the far face first, so the two are put in order of
            // entry and exit.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        // The ray leaves the box before its origin, so the box lies wholly behind.
        if (tMax < 0) return null;
        // Local parameter equals world distance because d is the world unit direction mapped through the inverse.
        return MathF.Max(tMin, 0f);
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return WorldCenter;
        Vector3 local = Vector3.Transform(p, inv) - Center;
        Vector3 h = HalfExtents;
        local = Vector3.Clamp(local, -h, h);
        return Transform.TransformPoint(local + Center);
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// A sphere stays round under uneven scale by taking the largest axis; the absolute values keep
    /// a mirrored scale from giving a negative radius. Radius 0.5 at scale (1, -3, 2) becomes 1.5.
    /// </summary>
    private float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector3(WorldRadius);
            return new Bounds(c - r, c + r);
        }
    }

    public override float? Intersect(Vector3 origin, Vector3 direction) =>
        Shapes.RaySphere(origin, direction, WorldCenter, WorldRadius);

    public override Vector3 ClosestPoint(Vector3 p) => Shapes.ClosestOnSphere(p, WorldCenter, WorldRadius);

    internal (Vector3 Center, float Radius) WorldSphere => (WorldCenter, WorldRadius);
}

public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule along one local axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public CapsuleAxis Direction { get; set; } = CapsuleAxis.Y;

    internal (Vector3 A, Vector3 B, float Radius) WorldSegment
    {
        get
        {
            var s = Transform.LossyScale;
            float axisScale = Direction switch { CapsuleAxis.X => s.X, CapsuleAxis.Y => s.Y, _ => s.Z };
            // The thickness follows the larger of the two scales across the axis, so the section
            // stays circular.
            float radialScale = Direction switch
            {
                CapsuleAxis.X => MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
                CapsuleAxis.Y => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
                _ => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
            };
            float r = Radius * radialScale;
            // Half the distance between the cap centres. Height 2 with radius 0.5 gives 0.5; a
            // height shorter than both caps gives 0, which makes the capsule a sphere.
            float half = MathF.Max(0f, Height * MathF.Abs(axisScale) * 0.5f - r);
            Vector3 axis = Direction switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
            Vector3 c = WorldCenter;
            // The scale is already in half, so the direction must be unit length for the ends to
            // land that far from the centre.
            Vector3 dir = Vector3.Normalize(Transform.TransformDirection(axis));
            return (c - dir * half, c + dir * half, r);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b, r) = WorldSegment;
            var rv = new Vector3(r);
            return new Bounds(Vector3.Min(a, b) - rv, Vector3.Max(a, b) + rv);
        }
    }

    public override float? Intersect(Vector3 origin, Vector3 direction)
    {
        var (a, b, r) = WorldSegment;
        return Shapes.RayCapsule(origin, direction, a, b, r);
    }

    /// <summary>
    /// Finds the nearest point on the axis, then treats the capsule as a sphere centred there.
    /// </summary>
    public override Vector3 ClosestPoint(Vector3 p)
    {
        var (a, b, r) = WorldSegment;
        return Shapes.ClosestOnSphere(p, Shapes.ClosestOnSegment(p, a, b), r);
    }
}
