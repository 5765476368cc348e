/*
 * Stateless world-space maths behind the sphere and capsule colliders and the capsule overlap test
 * in PhysicsWorld. The ray tests need a unit direction, because the ray parameter they return is
 * used as a distance; null is a miss and 0 means the ray starts inside. A capsule is a segment
 * with a radius, so its ray test reuses the sphere test for the caps.
 */
using System.Numerics;

namespace Marksman.Engine.Physics;

/// <summary>Geometry shared by the colliders.</summary>
internal static class Shapes
{
    public static float? RaySphere(Vector3 o, Vector3 d, Vector3 c, float r)
    {
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        // Starts outside and heads away, so both crossings lie behind the origin.
        if (cc > 0f && b > 0f) return null;
        float disc = b * b - cc;
        if (disc < 0f) return null;
        // The nearer crossing: from 5 away, straight at a sphere of radius 1, b is -5 and disc is
        // 1, giving 4. From inside it is negative and becomes 0.
        float t = -b - MathF.Sqrt(disc);
        return MathF.Max(t, 0f);
    }

    public static float? RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r)
    {
        // March the closest approach: test the cylinder body, then both caps, keep the nearest hit.
        float? best = null;
        Vector3 ab = b - a;
        float abLen2 = ab.LengthSquared();
        if (abLen2 > 1e-12f)
        {
            Vector3 ao = o - a;
            float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
            float qa = abLen2 - abd * abd;
            float qb = abLen2 * Vector3.Dot(ao, d) - abao * abd;
            float qc = abLen2 * Vector3.Dot(ao, ao) - abao * abao - r * r * abLen2;
            // Near zero when the ray runs along the axis; it then cannot cross the side, and the
            // caps alone decide.
            if (MathF.Abs(qa) > 1e-12f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    if (qc <= 0f) t = 0f; // starts inside the infinite cylinder
                    // Position along the axis scaled by abLen2, so 0 is at a and abLen2 at b; hits
                    // beyond either end are left to the caps.
                    float along = abao + t * abd;
                    if (t >= 0f && along >= 0f && along <= abLen2) best = t;
                }
            }
        }
        // Both caps, without an array: raycasts run every frame and must not make garbage.
        var ta = RaySphere(o, d, a, r);
        if (ta.HasValue && (best == null || ta.Value < best.Value)) best = ta;
        var tb = RaySphere(o, d, b, r);
        if (tb.HasValue && (best == null || tb.Value < best.Value)) best = tb;
        return best;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnSphere(Vector3 p, Vector3 c, float r)
    {
        Vector3 d = p - c;
        float len = d.Length();
        // The inside case also covers p at the centre, where there is no direction to push along.
        return len <= r ? p : c + d * (r / len);
    }

    /// <summary>Closest points between two segments (for capsule against capsule).</summary>
    public static float SegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        // The first segment is a point, so only t is free.
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t is fitted
                // to it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s has to be solved again
                // for that end.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }
}
