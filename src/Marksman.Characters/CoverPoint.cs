using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Characters;

/// <summary>
/// A place to take cover: stand on this object's position, with the cover object (a crate, a
/// wall, a wagon's side) in front, along the object's forward axis, which points toward where the
/// danger is expected. One character uses a cover point at a time.
/// </summary>
public sealed class CoverPoint : Component
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<CoverPoint> Live = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>A point protects against a threat whose direction is within this cosine of its facing (about 70°).</summary>
    public const float ProtectsWithinCosine = 0.34f;

    /// <summary>Every enabled cover point of the scene, in the order they were enabled.</summary>
    public static IReadOnlyList<CoverPoint> All => S.Live;

    private Component? _occupant;

    /// <summary>The character using this point, if any; a dead or switched-off one counts as gone.</summary>
    public Component? Occupant => _occupant is { IsActiveAndEnabled: true } ? _occupant : null;

    public bool IsFree => Occupant == null;

    public Vector3 Position => Transform.Position;

    /// <summary>The horizontal direction out over the cover, toward the threat.</summary>
    public Vector3 Facing
    {
        get
        {
            var f = Transform.Forward;
            f.Y = 0f;
            return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
        }
    }

    /// <summary>True when the cover stands between this point and <paramref name="threat"/>.</summary>
    public bool Protects(Vector3 threat)
    {
        var d = threat - Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return false;
        return Vector3.Dot(Vector3.Normalize(d), Facing) >= ProtectsWithinCosine;
    }

    /// <summary>Takes the point for <paramref name="who"/>; true when it was free or already theirs.</summary>
    public bool TryClaim(Component who)
    {
        var current = Occupant;
        if (current != null && current != who) return false;
        _occupant = who;
        return true;
    }

    public void Release(Component who)
    {
        if (_occupant == who) _occupant = null;
    }

    /// <summary>
    /// The free point nearest to <paramref name="from"/> within <paramref name="maxDistance"/>
    /// (a point <paramref name="claimant"/> already holds counts as free), and when
    /// <paramref name="threat"/> is given, only points that protect against it.
    /// </summary>
    public static CoverPoint? FindNearestFree(Vector3 from, float maxDistance, Vector3? threat = null, Component? claimant = null)
    {
        CoverPoint? best = null;
        float bestSq = maxDistance * maxDistance;
        for (int i = 0; i < S.Live.Count; i++)
        {
            var p = S.Live[i];
            var occupant = p.Occupant;
            if (occupant != null && occupant != claimant) continue;
            float sq = Vector3.DistanceSquared(from, p.Position);
            if (sq > bestSq) continue;
            if (threat is { } t && !p.Protects(t)) continue;
            best = p;
            bestSq = sq;
        }
        return best;
    }

    protected override void OnEnable() => S.Live.Add(this);

    protected override void OnDisable()
    {
        S.Live.Remove(this);
        _occupant = null;
    }
}
