using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Characters.Allies;

/// <summary>
/// Someone on the player's side who is not the player: a member of the team, the doctor, a
/// passenger, the mayor. Once <see cref="MayGo"/> says so, walks its <see cref="Route"/> a stop at a
/// time, crouching at each stop for <see cref="PauseAtStops"/> seconds, and is safe at the last;
/// without a route it stands where it is. A hit makes it duck for <see cref="DuckSeconds"/>. At
/// health 0 it falls and stays down. Needs a <see cref="Health"/> and a <see cref="CharacterBody"/>.
/// </summary>
public sealed class Ally : Component, IStateReporter
{
    private Health? _health;
    private CharacterBody? _body;
    private DamageHandler? _damaged;
    private int _next;
    private float _pauseLeft;
    private float _duckLeft;

    /// <summary>What the HUD calls it ("DOCTOR", "THE MAYOR").</summary>
    public string Title { get; set; } = "ALLY";

    /// <summary>The stops, in world space; it starts toward the first.</summary>
    public List<Vector3> Route { get; set; } = new();

    public float Speed { get; set; } = 1.6f;
    public float PauseAtStops { get; set; } = 3f;
    public float DuckSeconds { get; set; } = 2f;

    /// <summary>Holds it where it is while false (the briefing is still up); null lets it go at once.</summary>
    public Func<bool>? MayGo { get; set; }

    public Health? Health => _health ??= GetComponent<Health>();
    public CharacterBody? Body => _body ??= GetComponent<CharacterBody>();

    public bool IsDead => Health is { IsDead: true };

    /// <summary>At the end of a route it had; one without a route is never "safe", only standing.</summary>
    public bool IsSafe => !IsDead && Route.Count > 0 && _next >= Route.Count;

    /// <summary>Between stops, on its feet: the moment it is most exposed.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>The stops still ahead of it.</summary>
    public int StopsLeft => Math.Max(0, Route.Count - _next);

    protected override void Awake()
    {
        _damaged = OnDamaged;
        if (Health is { } h) h.Damaged += _damaged;
    }

    protected override void OnDestroy()
    {
        if (_damaged != null && _health != null) _health.Damaged -= _damaged;
    }

    protected override void Update()
    {
        IsMoving = false;
        if (IsDead) return;
        float dt = Time.DeltaTime;
        var body = Body;
        if (_duckLeft > 0f)
        {
            _duckLeft -= dt;
            body?.SetCrouched(true);
            return;
        }
        if (_next >= Route.Count || MayGo?.Invoke() == false)
        {
            // Safe at the end keeps low; standing at its post keeps up.
            body?.SetCrouched(IsSafe);
            return;
        }
        if (_pauseLeft > 0f)
        {
            _pauseLeft -= dt;
            body?.SetCrouched(true);
            return;
        }
        body?.SetCrouched(false);
        IsMoving = true;
        Vector3 pos = Transform.Position, to = Route[_next];
        Vector3 d = to - pos;
        float len = d.Length(), step = Speed * dt;
        if (d.X * d.X + d.Z * d.Z > 1e-6f)
            Transform.Rotation = Rotations.Euler(0f, MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg, 0f);
        if (len > step)
        {
            Transform.Position = pos + d / len * step;
            return;
        }
        Transform.Position = to;
        _next++;
        // Where it started is no stop: it sets off at once.
        if (_next < Route.Count && _next > 1) _pauseLeft = PauseAtStops;
    }

    private void OnDamaged(Health health, float damage, HitInfo hit)
    {
        if (!health.IsDead)
        {
            _duckLeft = DuckSeconds;
            return;
        }
        IsMoving = false;
        Body?.Fall(hit.Direction);
        Enabled = false;
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["ally"] = Title;
        fields["safe"] = IsSafe;
        fields["stopsLeft"] = StopsLeft;
    }
}
