using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using PhysicsApi = Marksman.Engine.Physics.Physics;

namespace Marksman.Characters.Combat;

/// <summary>What one shot did.</summary>
public readonly record struct ShotResult(
    Vector3 Origin, Vector3 Direction, bool HitSomething, Vector3 Point, float Distance,
    Collider? Collider, Health? Target, float Damage, bool Headshot, float Flight = 0f);

/// <summary>
/// A gun: a magazine, a reload, a wait between shots, and shots. A gun with a muzzle velocity
/// fires a bullet that flies (see <see cref="Bullet"/>) and lands where its path meets something,
/// there and then; one without arrives at once along a straight ray. All timing is in game time,
/// so a paused or slowed game reloads, cools down and flies its bullets slowly with it. The gun does
/// not aim; whoever holds it passes the origin and direction of each shot (the player's motor adds
/// the scope's sway, the enemy its aim error).
/// </summary>
public sealed class Gun : Component, IStateReporter
{
    /// <summary>Beyond this many ranges a shot reaches nothing at all.</summary>
    public const float ReachInRanges = 3f;

    /// <summary><see cref="ReserveAmmo"/> value for a reserve that never runs out.</summary>
    public const int Unlimited = -1;

    private GunStats _stats = new();
    private Transform? _owner;
    private Func<Collider, bool>? _accept;
    private double _nextShotAt = double.NegativeInfinity;
    private double _reloadEndsAt;
    private double _reloadStartedAt;
    private bool _configured;

    public GunStats Stats => _stats;

    /// <summary>The name the game shows and logs for this gun ("M24").</summary>
    public string GunName { get; set; } = "Rifle";

    public int AmmoInClip { get; private set; }

    public int ClipSize => _stats.SafeClipSize;

    /// <summary>Rounds left to reload from; <see cref="Unlimited"/> by default.</summary>
    public int ReserveAmmo { get; set; } = Unlimited;

    /// <summary>Starts a reload by itself when the magazine runs dry.</summary>
    public bool AutoReload { get; set; } = true;

    public bool IsReloading { get; private set; }

    /// <summary>0 when a reload starts, 1 when it is done (and while not reloading).</summary>
    public float ReloadProgress
    {
        get
        {
            FinishReloadIfDue();
            if (!IsReloading) return 1f;
            double span = _reloadEndsAt - _reloadStartedAt;
            return span <= 0 ? 1f : (float)Math.Clamp((Time.GameTime - _reloadStartedAt) / span, 0, 1);
        }
    }

    /// <summary>True while the wait after the last shot is still running.</summary>
    public bool IsCoolingDown => Time.GameTime < _nextShotAt - 1e-7;

    /// <summary>True when a shot fired now would go off.</summary>
    public bool CanFire
    {
        get
        {
            FinishReloadIfDue();
            return IsActiveAndEnabled && !IsReloading && !IsCoolingDown && AmmoInClip > 0;
        }
    }

    /// <summary>
    /// The character whose colliders this gun's shots pass through (its own body and head). When
    /// not set, the nearest object above the gun that has a <see cref="Health"/>.
    /// </summary>
    public Transform? Owner
    {
        get
        {
            if (_owner == null && SceneObject != null) _owner = SceneObject.GetComponentInParent<Health>()?.Transform;
            return _owner;
        }
        set => _owner = value;
    }

    /// <summary>The tip of the barrel in the gun's own space; shots leave from here.</summary>
    public Vector3 MuzzleOffset { get; set; } = new(0f, 0.01f, 0.88f);

    /// <summary>The tip of the barrel in the world.</summary>
    public Vector3 MuzzlePosition => Transform.TransformPoint(MuzzleOffset);

    /// <summary>The farthest a shot reaches.</summary>
    public float MaxDistance => _stats.SafeRange * ReachInRanges;

    /// <summary>A factor on the damage a hit does, on top of the statistics (how hard the enemies' rifles hit at the player's difficulty).</summary>
    public float DamageFactor { get; set; } = 1f;

    public event Action<Gun>? ShotFired;
    public event HitHandler? HitLanded;
    public event Action<Gun>? ReloadStarted;
    public event Action<Gun>? ReloadFinished;

    /// <summary>Takes new statistics and a full magazine, cancelling any reload.</summary>
    public void Configure(GunStats stats, string? gunName = null)
    {
        _stats = stats ?? throw new ArgumentNullException(nameof(stats));
        if (gunName != null) GunName = gunName;
        AmmoInClip = _stats.SafeClipSize;
        IsReloading = false;
        _configured = true;
    }

    /// <summary>Full damage within range; beyond it the damage shrinks in proportion (half at twice the range), and nothing past <see cref="MaxDistance"/>.</summary>
    public float DamageAt(float distance)
    {
        float range = _stats.SafeRange;
        if (distance > MaxDistance) return 0f;
        return distance <= range ? _stats.Damage : _stats.Damage * range / distance;
    }

    /// <summary>Starts a reload unless one runs, the magazine is full or the reserve is empty. Returns whether it started.</summary>
    public bool Reload()
    {
        FinishReloadIfDue();
        if (IsReloading || AmmoInClip >= ClipSize || ReserveAmmo == 0 || !IsActiveAndEnabled) return false;
        IsReloading = true;
        _reloadStartedAt = Time.GameTime;
        _reloadEndsAt = Time.GameTime + MathF.Max(0f, _stats.ReloadTime);
        ReloadStarted?.Invoke(this);
        FinishReloadIfDue();
        return true;
    }

    public bool TryFire(Vector3 origin, Vector3 direction) => TryFire(origin, direction, out _);

    /// <summary>
    /// Fires one round from <paramref name="origin"/> along <paramref name="direction"/> if the gun
    /// can (not reloading, not cooling down, a round in the magazine). Returns whether it fired. A
    /// dry gun with <see cref="AutoReload"/> starts reloading instead. A shot that arrives at once
    /// has landed when this returns: <paramref name="result"/> says what it hit and
    /// <paramref name="landed"/> has been called. A flying one (<paramref name="air"/> with a muzzle
    /// velocity) has only left: <paramref name="result"/> holds where from and whereto, and
    /// <paramref name="landed"/> is called when it lands.
    /// </summary>
    public bool TryFire(Vector3 origin, Vector3 direction, out ShotResult result, Ballistics air = default, Action<ShotResult>? landed = null)
    {
        result = default;
        FinishReloadIfDue();
        if (!IsActiveAndEnabled || IsReloading || IsCoolingDown || direction.LengthSquared() < 1e-12f) return false;
        if (AmmoInClip <= 0)
        {
            if (AutoReload) Reload();
            return false;
        }
        AmmoInClip--;
        _nextShotAt = Time.GameTime + _stats.ShotInterval;
        Vector3 dir = Vector3.Normalize(direction);
        _accept ??= AcceptCollider;

        if (air.Flies)
        {
            result = new ShotResult(origin, dir, false, origin + dir * MaxDistance, MaxDistance, null, null, 0f, false);
            Announce(ShotFired, GunHooks.ShotFired);
            Bullet.Launch(this, origin, dir, air, landed);
        }
        else
        {
            bool hitSomething = PhysicsApi.Raycast(new Ray(origin, dir), out var hit, MaxDistance, false, _accept);
            Announce(ShotFired, GunHooks.ShotFired);
            result = hitSomething ? Land(origin, dir, hit, hit.Distance, 0f) : Missed(origin, dir, origin + dir * MaxDistance, MaxDistance, 0f);
            Landed(landed, result);
        }
        if (AmmoInClip == 0 && AutoReload) Reload();
        return true;
    }

    /// <summary>Whether a bullet of this gun stops at <paramref name="c"/>: anything but its holder's own body.</summary>
    internal Func<Collider, bool> Accepts => _accept ??= AcceptCollider;

    /// <summary>
    /// A shot's end where it met <paramref name="hit"/> after <paramref name="travelled"/> metres and
    /// <paramref name="flight"/> seconds: the damage of that range to whatever health it struck.
    /// </summary>
    internal ShotResult Land(Vector3 origin, Vector3 dir, RaycastHit hit, float travelled, float flight)
    {
        var head = hit.SceneObject.GetComponent<HeadCollider>();
        bool headshot = head is { IsActiveAndEnabled: true };
        var target = hit.SceneObject.GetComponentInParent<Health>();
        float damage = 0f;
        if (target is { IsDead: false })
            damage = DamageAt(travelled) * (headshot ? head!.DamageMultiplier : 1f) * MathF.Max(0f, DamageFactor);
        else target = null;
        var result = new ShotResult(origin, dir, true, hit.Point, travelled, hit.Collider, target, damage, headshot, flight);
        if (target != null && damage > 0f)
        {
            target.TakeDamage(damage, new HitInfo(hit.Point, dir, travelled, headshot, this, hit.Collider));
            AnnounceHit(target, damage, headshot);
        }
        return result;
    }

    internal static ShotResult Missed(Vector3 origin, Vector3 dir, Vector3 end, float travelled, float flight) =>
        new(origin, dir, false, end, travelled, null, null, 0f, false, flight);

    internal void Landed(Action<ShotResult>? landed, ShotResult result)
    {
        try { landed?.Invoke(result); }
        catch (Exception e) { Log.Error($"Shot landing listener of {GunName} failed: {e}"); }
    }

    protected override void Awake()
    {
        if (!_configured) Configure(_stats);
    }

    protected override void Update() => FinishReloadIfDue();

    protected override void OnDisable()
    {
        // A reload interrupted (gun put away, holder died) starts over next time.
        IsReloading = false;
    }

    private void FinishReloadIfDue()
    {
        if (!IsReloading || Time.GameTime < _reloadEndsAt - 1e-7) return;
        IsReloading = false;
        int wanted = ClipSize - AmmoInClip;
        int taken = ReserveAmmo == Unlimited ? wanted : Math.Min(wanted, ReserveAmmo);
        AmmoInClip += taken;
        if (ReserveAmmo != Unlimited) ReserveAmmo -= taken;
        ReloadFinished?.Invoke(this);
    }

    private bool AcceptCollider(Collider c)
    {
        var owner = Owner;
        return owner == null || !c.Transform.IsChildOf(owner);
    }

    private void Announce(Action<Gun>? own, Action<Gun>? game)
    {
        try { own?.Invoke(this); }
        catch (Exception e) { Log.Error($"Shot listener of {GunName} failed: {e}"); }
        try { game?.Invoke(this); }
        catch (Exception e) { Log.Error($"Shot hook failed for {GunName}: {e}"); }
    }

    private void AnnounceHit(Health target, float damage, bool headshot)
    {
        try { HitLanded?.Invoke(this, target, damage, headshot); }
        catch (Exception e) { Log.Error($"Hit listener of {GunName} failed: {e}"); }
        try { GunHooks.HitLanded?.Invoke(this, target, damage, headshot); }
        catch (Exception e) { Log.Error($"Hit hook failed for {GunName}: {e}"); }
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["gun"] = GunName;
        fields["damage"] = _stats.Damage;
        fields["ammo"] = AmmoInClip;
        fields["clipSize"] = ClipSize;
        fields["reloading"] = IsReloading;
    }
}
