using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using PhysicsApi = Marksman.Engine.Physics.Physics;

namespace Marksman.Characters.Player;

/// <summary>How the player stands toward cover.</summary>
public enum CoverState
{
    /// <summary>In the open.</summary>
    None,
    /// <summary>Crouched behind cover.</summary>
    Hidden,
    /// <summary>In cover but up and looking through the scope over it.</summary>
    Peeking,
}

/// <summary>
/// The player's character: walks and runs on the ground plane (it keeps its height), slides into
/// the nearest cover point and crouches there, looks over its shoulder or through the scope, and
/// fires the current gun along the view. Each frame, in its update: the controls are sampled, the
/// view turns, actions run, the body moves, and the camera and aim follow. It also answers the
/// automation driver's <c>aim</c> while it is enabled.
/// <para>
/// Needs a <see cref="Health"/> and a <see cref="CharacterBody"/> on its object, a camera pivot at
/// eye height (turned for pitch) with a camera inside it, and at least one gun (see
/// <see cref="CharacterFactory"/>). The object's own Y rotation is the view's yaw.
/// </para>
/// </summary>
public sealed class PlayerMotor : Component, IStateReporter
{
    private readonly List<Gun> _guns = new();
    private readonly Breath _breath = new();
    private Func<Collider, bool>? _acceptObstacle;
    private Action<ShotResult>? _landed;
    private Action<Vector3>? _aimHook;
    private Health? _health;
    private CharacterBody? _body;
    private CoverPoint? _cover;
    private bool _slidingToCover;
    private int _current = -1;
    private float _yaw;
    private float _pitch;
    private float _zoom;
    private float _recoil;
    private float _popUp;
    private float _modelShown = 1f;
    private readonly Dictionary<MeshRenderer, (Material Own, Material Faded)> _fading = new();
    private bool _subscribed;
    private Vector2 _sway;

    public PlayerControls Controls { get; } = new();

    /// <summary>Turned for pitch; sits at eye height on the root.</summary>
    public Transform? CameraPivot { get; set; }

    public Camera? Camera { get; set; }

    /// <summary>A passing offset of the camera (a jolt of the vehicle the player rides); zero when nothing shakes it.</summary>
    public Vector3 CameraJolt { get; set; }

    /// <summary>The camera's place in the pivot when looking over the right shoulder.</summary>
    public Vector3 ShoulderOffset { get; set; } = new(0.8f, 0.3f, -2.6f);

    /// <summary>The camera's place in the pivot when looking through the scope.</summary>
    public Vector3 ScopeOffset { get; set; } = new(0f, 0f, 0.2f);

    public float BaseFieldOfView { get; set; } = 60f;

    /// <summary>Seconds to go into or out of the scope.</summary>
    public float ZoomTime { get; set; } = 0.15f;

    /// <summary>False while the player rides (a vehicle carries them): the movement keys then walk nowhere, and the legs keep still.</summary>
    public bool Walks
    {
        get => _walks;
        set
        {
            _walks = value;
            if (Body is { } body) body.Carried = !value;
        }
    }

    private bool _walks = true;

    public float WalkSpeed { get; set; } = 2.6f;
    public float RunSpeed { get; set; } = 5.2f;
    public float ScopedSpeed { get; set; } = 1.1f;
    public float CoverSlideSpeed { get; set; } = 6f;

    /// <summary>How far a cover point may be for the cover action to take it.</summary>
    public float CoverReach { get; set; } = 2.5f;

    /// <summary>Half the body's width, for not walking into walls.</summary>
    public float BodyRadius { get; set; } = 0.3f;

    /// <summary>Lowest and highest pitch of the view in degrees (positive looks up).</summary>
    public float MinPitch { get; set; } = -60f;
    public float MaxPitch { get; set; } = 70f;

    /// <summary>How fast the recoil's kick settles back, in degrees per second.</summary>
    public float RecoilRecovery { get; set; } = 4f;

    /// <summary>The one death callback; assigning replaces the earlier one. Runs once, after the body has started to fall.</summary>
    public Action? OnDeath { get; set; }

    /// <summary>Every shot the player fires, once it has landed, with what it did (after its damage was dealt).</summary>
    public event Action<ShotResult>? ShotFired;

    /// <summary>Every shot the player fires, the moment it leaves the muzzle (its report is heard at once).</summary>
    public event Action<Gun>? ShotLeft;

    /// <summary>Runs when the current gun changes to another one (not for the first gun).</summary>
    public Action<Gun>? OnGunChanged { get; set; }

    public Health? Health => _health ??= GetComponent<Health>();
    public CharacterBody? Body => _body ??= GetComponent<CharacterBody>();
    public bool IsDead => Health is { IsDead: true };

    public IReadOnlyList<Gun> Guns => _guns;
    public Gun? CurrentGun => _current >= 0 && _current < _guns.Count ? _guns[_current] : null;

    /// <summary>True from the zoom press until the zoom is pressed again (the view follows over <see cref="ZoomTime"/>).</summary>
    public bool IsZoomed { get; private set; }

    /// <summary>0 over the shoulder, 1 fully through the scope.</summary>
    public float ZoomAmount => _zoom;

    public bool IsInCover => _cover != null && !_slidingToCover;
    public CoverPoint? Cover => _cover;
    /// <summary>Hidden while crouched in cover; peeking while scoped from cover and for <see cref="PopUpTime"/> after a shot fired from it.</summary>
    public CoverState CoverState => !IsInCover ? CoverState.None : IsZoomed || _popUp > 0f ? CoverState.Peeking : CoverState.Hidden;

    /// <summary>Seconds a shot from cover without the scope keeps the player up and exposed.</summary>
    public float PopUpTime { get; set; } = 0.8f;

    /// <summary>View yaw in degrees (the root's Y rotation).</summary>
    public float Yaw => _yaw;

    /// <summary>View pitch in degrees, positive up, without sway and recoil.</summary>
    public float Pitch => _pitch;

    public Breath Breath => _breath;

    /// <summary>This frame's scope drift in degrees (X yaw, Y pitch); zero outside the scope.</summary>
    public Vector2 Sway => _sway;

    /// <summary>Where a shot fired now starts: on the view's line, level with the character (nothing behind it is hit).</summary>
    public Vector3 AimOrigin
    {
        get
        {
            if (Camera == null) return Body?.EyePosition ?? Transform.Position;
            Vector3 cam = Camera.Transform.Position, fwd = Camera.Transform.Forward;
            Vector3 pivot = CameraPivot?.Position ?? Transform.Position;
            return cam + fwd * MathF.Max(0f, Vector3.Dot(pivot - cam, fwd));
        }
    }

    /// <summary>The direction of the view's centre, sway and recoil included: the aim ray's direction.</summary>
    public Vector3 AimDirection => Camera != null ? Camera.Transform.Forward : Transform.Forward;

    /// <summary>The wind the player's bullets fly in, from his left when positive; the mission sets it.</summary>
    public float Wind { get; set; }

    /// <summary>How the player's shots fly now: the current rifle's muzzle velocity in the mission's wind.</summary>
    public Ballistics Ballistics => new(CurrentGun?.Stats.MuzzleVelocity ?? 0f, Wind);

    /// <summary>Nearer than this (metres from the pivot) the camera starts to fade the player's own model.</summary>
    public float ModelFadeDistance { get; set; } = 1.2f;

    /// <summary>Nearer than this the player's own model is gone altogether.</summary>
    public float ModelHideDistance { get; set; } = 0.45f;

    /// <summary>How much of the player's own model shows: 1 solid, 0 hidden (scoped, or the camera right behind the head).</summary>
    public float ModelOpacity => _modelShown;

    /// <summary>How far the camera keeps from a wall it was pulled in front of.</summary>
    public float CameraWallMargin { get; set; } = 0.2f;

    /// <summary>
    /// Where the aim ray (from the camera through the centre of the screen) meets the world, and
    /// how far that is from the ray's start; the gun's reach when it meets nothing.
    /// </summary>
    public (Vector3 Point, float Distance, Collider? Collider) AimPoint()
    {
        Vector3 from = AimOrigin, dir = AimDirection;
        float reach = CurrentGun?.MaxDistance ?? 1000f;
        return PhysicsApi.Raycast(new Ray(from, dir), out var hit, reach, false, _acceptObstacle)
            ? (hit.Point, hit.Distance, hit.Collider)
            : (from + dir * reach, reach, null);
    }

    /// <summary>How far the scope's rangefinder reads, whatever the rifle's reach.</summary>
    public const float RangefinderReach = 3000f;

    /// <summary>
    /// Milliradians by which the reticle's centre may miss a person's outline and still read his
    /// range: a hair off a head reads the man, not the hill behind him.
    /// </summary>
    public const float RangeLockMilliradians = 1.5f;

    /// <summary>How far out from the line through a person's feet and head his outline reaches, in metres.</summary>
    private const float OutlineRadius = 0.25f;

    /// <summary>What the rangefinder reads: a distance and what it is to, the person locked on, if any.</summary>
    public readonly record struct RangeReading(float Distance, Collider? Collider, CharacterBody? Person);

    // The person whose own colliders the range's sight line passes through, while it is checked.
    private Transform? _sightOwner;
    private Func<Collider, bool>? _ignoreSelfAndOwner;

    /// <summary>
    /// The scope's rangefinder: the distance to the first thing along the aim ray (the train, a
    /// crate, the ground, a person), or to a person whose outline the ray passes within
    /// <see cref="RangeLockMilliradians"/> of, when nothing nearer stands in the way; null when the
    /// ray meets nothing (open sky).
    /// </summary>
    public RangeReading? ReadRange()
    {
        Vector3 from = AimOrigin, dir = AimDirection;
        bool hit = PhysicsApi.Raycast(new Ray(from, dir), out var first, RangefinderReach, false, _acceptObstacle);
        var struck = hit ? first.SceneObject.GetComponentInParent<CharacterBody>() : null;
        if (struck != null && !struck.HasFallen) return new RangeReading(first.Distance, first.Collider, struck);
        float limit = hit ? first.Distance : RangefinderReach;
        CharacterBody? best = null;
        float bestAngle = RangeLockMilliradians * 0.001f, bestAlong = 0f;
        // Indexed, and the sight line's filter made once: the scope reads the range every frame.
        var bodies = CharacterBody.All;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body == Body || body.HasFallen) continue;
            Vector3 feet = body.Transform.Position, head = body.HeadPosition + new Vector3(0f, 0.15f, 0f);
            var (along, miss, nearest) = ClosestApproach(from, dir, feet, head);
            if (along <= 0.5f || along >= limit) continue;
            float angle = MathF.Max(0f, miss - OutlineRadius) / along;
            if (angle > bestAngle) continue;
            _sightOwner = body.Transform;
            _ignoreSelfAndOwner ??= c => c.Transform.IsChildOf(Transform) || (_sightOwner != null && c.Transform.IsChildOf(_sightOwner));
            bool seen = PhysicsApi.LineOfSight(from, nearest, _ignoreSelfAndOwner);
            _sightOwner = null;
            if (!seen) continue;
            (best, bestAngle, bestAlong) = (body, angle, along);
        }
        if (best != null) return new RangeReading(bestAlong, best.BodyCollider, best);
        return hit ? new RangeReading(first.Distance, first.Collider, null) : null;
    }

    /// <summary>
    /// Where the ray from <paramref name="from"/> along <paramref name="dir"/> passes nearest the
    /// segment from <paramref name="a"/> to <paramref name="b"/>: how far along the ray, how far
    /// off the segment, and the segment's nearest point.
    /// </summary>
    private static (float Along, float Miss, Vector3 Nearest) ClosestApproach(Vector3 from, Vector3 dir, Vector3 a, Vector3 b)
    {
        Vector3 u = b - a;
        float len2 = u.LengthSquared();
        // Sample the segment finely enough for a body: the nearest of its points to the ray.
        float bestMiss = float.MaxValue, bestAlong = 0f;
        Vector3 bestPoint = a;
        const int steps = 8;
        for (int i = 0; i <= steps; i++)
        {
            Vector3 p = len2 < 1e-8f ? a : a + u * (i / (float)steps);
            float t = Vector3.Dot(p - from, dir);
            float miss = (p - (from + dir * t)).Length();
            if (miss < bestMiss) (bestMiss, bestAlong, bestPoint) = (miss, t, p);
        }
        return (bestAlong, bestMiss, bestPoint);
    }

    /// <summary>Adds a gun; the first one becomes current, the others are put away.</summary>
    public void AddGun(Gun gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        if (_guns.Contains(gun)) return;
        gun.Owner ??= Transform;
        _guns.Add(gun);
        if (_current < 0) _current = 0;
        else gun.SceneObject.SetActive(false);
    }

    /// <summary>Makes the gun at <paramref name="index"/> current; true when it changed. Leaves the scope.</summary>
    public bool SwitchGun(int index)
    {
        if (index < 0 || index >= _guns.Count || index == _current || IsDead) return false;
        CurrentGun?.SceneObject.SetActive(false);
        _current = index;
        var gun = _guns[index];
        gun.SceneObject.SetActive(true);
        IsZoomed = false;
        try { OnGunChanged?.Invoke(gun); }
        catch (Exception e) { Log.Error($"Gun change callback failed: {e}"); }
        return true;
    }

    /// <summary>
    /// Turns the view so its centre points at <paramref name="worldPoint"/>. This is the driver's
    /// <c>aim</c>, which hands over an object's position: when that is where a living character
    /// stands (its feet), the aim goes to its chest instead, or to its head when only the head shows.
    /// </summary>
    public void AimAt(Vector3 worldPoint)
    {
        worldPoint = CharacterAimPoint(worldPoint);
        AimAtPoint(worldPoint);
    }

    private Vector3 CharacterAimPoint(Vector3 point)
    {
        foreach (var body in SceneObject.FindObjectsOfType<CharacterBody>())
        {
            if (body.HasFallen || body == Body || Vector3.DistanceSquared(body.Transform.Position, point) > 1e-4f) continue;
            Vector3 eye = CameraPose(withSway: false, zoom: IsZoomed ? 1f : 0f);
            var owner = body.Transform;
            bool Ignored(Collider c) => c.Transform.IsChildOf(Transform) || c.Transform.IsChildOf(owner);
            if (PhysicsApi.LineOfSight(eye, body.ChestPosition, Ignored)) return body.ChestPosition;
            return PhysicsApi.LineOfSight(eye, body.HeadPosition, Ignored) ? body.HeadPosition : body.ChestPosition;
        }
        return point;
    }

    private void AimAtPoint(Vector3 worldPoint, bool keepRecoil = false)
    {
        // The camera sits off the shoulder and moves with the view, so settle in a few rounds.
        for (int i = 0; i < 4; i++)
        {
            // Aim from where the camera is going, so a zoom under way does not throw the aim off.
            Vector3 from = CameraPose(withSway: false, zoom: IsZoomed ? 1f : 0f);
            Vector3 d = worldPoint - from;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (flat < 1e-5f && MathF.Abs(d.Y) < 1e-5f) break;
            _yaw = Rotations.Wrap360(MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg);
            _pitch = Math.Clamp(MathF.Atan2(d.Y, flat) * Rotations.Rad2Deg, MinPitch, MaxPitch);
        }
        if (!keepRecoil) _recoil = 0f;
        ApplyView();
    }

    /// <summary>A replay's recorder or player, told of each frame's actions and view; null in normal play.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public IMotorTap? Tap;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static IMotorTap? Tap { get => S.Tap; set => S.Tap = value; }

    /// <summary>Puts a kept view in place of the one the look made this frame; the frame's view is applied after, as always.</summary>
    public void OverrideView(float yaw, float pitch)
    {
        _yaw = yaw;
        _pitch = pitch;
    }

    /// <summary>Looks in a direction given as yaw and pitch in degrees (positive pitch up).</summary>
    public void SetView(float yaw, float pitch)
    {
        _yaw = Rotations.Wrap360(yaw);
        _pitch = Math.Clamp(pitch, MinPitch, MaxPitch);
        ApplyView();
    }

    /// <summary>
    /// Into or out of the scope. The view turns so that the scope's centre points where the
    /// crosshair did (and back), so both views agree on the target although their cameras sit apart.
    /// </summary>
    public bool SetZoomed(bool zoomed)
    {
        if (zoomed && (IsDead || CurrentGun == null)) return false;
        if (zoomed == IsZoomed) return true;
        var (point, distance, _) = Camera != null ? AimPoint() : (Vector3.Zero, 0f, null);
        IsZoomed = zoomed;
        // Far points need no turn, and one met by nothing is only the reach of the ray.
        if (Camera != null && distance > 0.5f) AimAtPoint(point, keepRecoil: true);
        return true;
    }

    /// <summary>Takes the nearest free cover point within <see cref="CoverReach"/>; true when there was one.</summary>
    public bool EnterCover()
    {
        if (IsDead) return false;
        var point = CoverPoint.FindNearestFree(Transform.Position, CoverReach, null, this);
        if (point == null || !point.TryClaim(this)) return false;
        if (_cover != null && _cover != point) _cover.Release(this);
        _cover = point;
        _slidingToCover = true;
        return true;
    }

    public void LeaveCover()
    {
        _cover?.Release(this);
        _cover = null;
        _slidingToCover = false;
        Body?.SetCrouched(false);
    }

    /// <summary>Fires the current gun along the view; true when a shot went off.</summary>
    public bool Fire()
    {
        var gun = CurrentGun;
        if (gun == null || IsDead) return false;
        // Honest aim: the bullet leaves along the line through the centre of the screen (the scope's
        // line, so no lip of a crate in front of the barrel catches it) and falls and drifts on its
        // way as the rifle's muzzle velocity and the mission's wind say: the HOLD line's sum.
        if (!gun.TryFire(AimOrigin, AimDirection, out _, Ballistics, _landed)) return false;
        try { ShotLeft?.Invoke(gun); }
        catch (Exception e) { Log.Error($"Player shot listener failed: {e}"); }
        _recoil += MathF.Max(0f, gun.Stats.Kick) * 0.1f;
        // Nobody shoots from behind a crate without showing themselves.
        if (IsInCover) _popUp = PopUpTime;
        return true;
    }

    protected override void Awake()
    {
        _acceptObstacle = c => !c.Transform.IsChildOf(Transform);
        _landed = shot =>
        {
            try { ShotFired?.Invoke(shot); }
            catch (Exception e) { Log.Error($"Player shot listener failed: {e}"); }
        };
        _aimHook = AimAt;
        Subscribe();
        _yaw = Rotations.Wrap360(Transform.EulerAngles.Y);
    }

    protected override void OnEnable()
    {
        AutomationHooks.Aim = _aimHook;
        Subscribe();
    }

    protected override void OnDisable()
    {
        if (AutomationHooks.Aim == _aimHook) AutomationHooks.Aim = null;
        LeaveCover();
    }

    // Listening lasts the component's whole life: a switched-off motor still dies and calls back.
    protected override void OnDestroy()
    {
        if (_subscribed && _health != null) _health.Damaged -= OnDamaged;
        _subscribed = false;
    }

    protected override void Start()
    {
        // A health added after the motor is only found now.
        Subscribe();
        ApplyView();
    }

    private void Subscribe()
    {
        if (_subscribed || Health is not { } h) return;
        h.Damaged += OnDamaged;
        _subscribed = true;
    }

    /// <summary>A factor on the scope's sway: 1 as the rifle and the breath have it, 0 held perfectly still (a steadying aid).</summary>
    public float SwayFactor { get; set; } = 1f;

    /// <summary>Below this time scale the game counts as standing still and the controls do nothing.</summary>
    public const float PausedTimeScale = 0.1f;

    protected override void Update()
    {
        if (IsDead) return;
        float dt = Time.DeltaTime;
        var c = Controls;
        c.Sample();
        Tap?.Sampled(this);
        // A paused game, or one held still under a message, hears nothing: the pointer travelling to
        // a dialog's button is not a look, and its click is not a shot.
        if (Time.TimeScale < PausedTimeScale) return;

        var gun = CurrentGun;
        // Looking: degrees per pixel, slowed in the scope so that a movement of the mouse moves the
        // picture by the same distance on screen at every magnification.
        float perPixel = c.MouseSensitivity * (IsZoomed ? c.ScopeSensitivity * ScreenScale(CurrentFieldOfView(gun)) : 1f);
        if (c.Look != Vector2.Zero)
        {
            _yaw = Rotations.Wrap360(_yaw + c.Look.X * perPixel);
            _pitch = Math.Clamp(_pitch - c.Look.Y * perPixel, MinPitch, MaxPitch);
        }
        Tap?.Looked(this);

        if (c.GunSlot >= 0) SwitchGun(c.GunSlot);
        else if (c.WasPressed(PlayerAction.NextGun) && _guns.Count > 1) SwitchGun((_current + 1) % _guns.Count);
        gun = CurrentGun;

        if (c.ScopeFlips(IsZoomed)) SetZoomed(!IsZoomed);
        if (c.WasPressed(PlayerAction.Reload)) gun?.Reload();
        if (c.WasPressed(PlayerAction.Cover))
        {
            if (_cover != null) LeaveCover();
            else EnterCover();
        }

        Move(c, dt);
        _popUp = MathF.Max(0f, _popUp - dt);
        Body?.SetCrouched(CoverState == CoverState.Hidden);

        // Breath is only held through the scope; outside it, it comes back.
        // Asked every frame, so a toggled breath lets go with the scope or when the player is winded.
        bool breath = c.BreathHeld(IsZoomed && !_breath.IsWinded);
        _breath.Update(dt, IsZoomed && breath);
        float zoomTarget = IsZoomed ? 1f : 0f;
        float zoomStep = ZoomTime > 0f ? dt / ZoomTime : 1f;
        _zoom = MathF.Abs(zoomTarget - _zoom) <= zoomStep ? zoomTarget : _zoom + MathF.CopySign(zoomStep, zoomTarget - _zoom);
        _sway = gun != null && _zoom > 0f
            ? ScopeSway.Offset(Time.GameTime, gun.Stats.Stability, _breath.Steadiness) * (_zoom * MathF.Max(0f, SwayFactor))
            : Vector2.Zero;
        _recoil = MathF.Max(0f, _recoil - RecoilRecovery * dt);
        ApplyView();

        if (c.WasPressed(PlayerAction.Shoot)) Fire();
    }

    private void Move(PlayerControls c, float dt)
    {
        if (!Walks) return;
        Vector2 input = c.Move;
        if (_slidingToCover && _cover != null)
        {
            if (input.LengthSquared() > 0.01f) { LeaveCover(); }
            else
            {
                Vector3 to = _cover.Position;
                Vector3 pos = Transform.Position;
                Vector3 d = to - pos;
                float step = CoverSlideSpeed * dt;
                if (d.Length() <= step) { Transform.Position = to; _slidingToCover = false; }
                else Transform.Position = pos + Vector3.Normalize(d) * step;
                return;
            }
        }
        if (input.LengthSquared() < 0.01f) return;
        if (_cover != null) LeaveCover();

        float speed = IsZoomed ? ScopedSpeed : c.IsHeld(PlayerAction.Run) ? RunSpeed : WalkSpeed;
        float yawRad = _yaw * Rotations.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yawRad), 0f, MathF.Cos(yawRad));
        var right = new Vector3(MathF.Cos(yawRad), 0f, -MathF.Sin(yawRad));
        Vector3 delta = (right * input.X + forward * input.Y) * (speed * dt);

        Transform.Position = Collide(Transform.Position, delta);
    }

    // Where the body is tested against obstacles: at the knees and at the chest.
    private static readonly float[] BodyHeights = [0.4f, 1.3f];

    /// <summary>
    /// The step taken, then the body (a circle of <see cref="BodyRadius"/>) pushed back out of
    /// whatever it went into, along the obstacle's surface: a wall or a crate, square or turned,
    /// stops the body a radius from its face and the rest of the step slides along it.
    /// </summary>
    private Vector3 Collide(Vector3 from, Vector3 delta)
    {
        // Never further than a radius in one go, so a thin railing cannot be stepped through.
        float len = delta.Length();
        if (len > BodyRadius * 0.9f) return Collide(Collide(from, delta * 0.5f), delta * 0.5f);
        Vector3 p = from + delta;
        for (int round = 0; round < 3; round++)
        {
            bool pushed = false;
            foreach (float h in BodyHeights)
            {
                var centre = p + new Vector3(0f, h, 0f);
                foreach (var c in PhysicsApi.OverlapSphere(centre, BodyRadius))
                {
                    if (!_acceptObstacle!(c)) continue;
                    Vector3 away = (centre - c.ClosestPoint(centre)) with { Y = 0f };
                    float d = away.Length();
                    if (d >= BodyRadius) continue;
                    // Inside it already (a step into a corner): the step is not taken.
                    if (d < 1e-5f) return from;
                    p += away / d * (BodyRadius - d + 1e-4f);
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
        return p;
    }

    /// <summary>How much smaller a turn looks on screen at <paramref name="fov"/> than at the base view.</summary>
    private float ScreenScale(float fov) =>
        MathF.Tan(fov * 0.5f * Rotations.Deg2Rad) / MathF.Tan(BaseFieldOfView * 0.5f * Rotations.Deg2Rad);

    private float CurrentFieldOfView(Gun? gun)
    {
        float scoped = BaseFieldOfView / (gun?.Stats.SafeMagnification ?? 1f);
        return BaseFieldOfView + (scoped - BaseFieldOfView) * _zoom;
    }

    /// <summary>Puts the root, pivot and camera where this frame's view says; returns the camera position.</summary>
    private Vector3 CameraPose(bool withSway, float zoom)
    {
        Transform.Rotation = Rotations.Euler(0f, _yaw, 0f);
        var body = Body;
        if (CameraPivot != null)
        {
            CameraPivot.LocalPosition = new Vector3(0f, body?.CurrentEyeHeight ?? 1.6f, 0f);
            Vector2 sway = withSway ? _sway : Vector2.Zero;
            float recoil = withSway ? _recoil : 0f;
            CameraPivot.LocalRotation = Rotations.Euler(-(_pitch + sway.Y + recoil), sway.X, 0f);
        }
        if (Camera == null) return body?.EyePosition ?? Transform.Position;
        Camera.Transform.LocalPosition = Vector3.Lerp(ShoulderOffset, ScopeOffset, zoom) + CameraJolt;
        return Camera.Transform.Position;
    }

    private void ApplyView()
    {
        CameraPose(withSway: true, _zoom);
        float near = PullCameraIn();
        if (Camera != null) Camera.FieldOfView = CurrentFieldOfView(CurrentGun);
        // Through the scope the camera is inside the head, and pulled in close the body fills the
        // screen: the player's own model fades as the camera comes in, and is gone in the scope.
        float shown = _zoom > 0.5f ? 0f : Math.Clamp((near - ModelHideDistance) / MathF.Max(1e-3f, ModelFadeDistance - ModelHideDistance), 0f, 1f);
        // While not fully shown it is applied every frame: a rifle taken up or rebuilt since (a switch,
        // the range's picker) fades with the rest rather than standing out solid.
        if (shown < 1f || shown != _modelShown) ShowModel(shown);
    }

    /// <summary>Sets the player's own model's opacity; faded parts draw with see-through copies of their materials.</summary>
    private void ShowModel(float opacity)
    {
        _modelShown = opacity;
        if (Body?.Model is not { } model) return;
        int seen = Fade(model, opacity);
        if (_fading.Count > seen)
            foreach (var gone in _fading.Keys.Where(r => r.IsDestroyed).ToArray()) _fading.Remove(gone);
    }

    /// <summary>Fades every part under <paramref name="t"/>, walking the children by hand: it runs each frame the model is faded, and allocates nothing. Answers the parts seen.</summary>
    private int Fade(Transform t, float opacity)
    {
        int seen = 0;
        if (t.SceneObject.GetComponent<MeshRenderer>() is { IsDestroyed: false, Material: { } current } r)
        {
            seen++;
            // A part first seen, or handed a new material of its own since, fades from that material.
            if (!_fading.TryGetValue(r, out var pair) || (current != pair.Own && current != pair.Faded))
                _fading[r] = pair = (current, current.Clone(current.Name + " Faded"));
            var (own, faded) = pair;
            r.Enabled = opacity > 0f;
            if (opacity >= 1f) r.Material = own;
            else
            {
                faded.Color = own.Color.WithAlpha(own.Color.A * opacity);
                r.Material = faded;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) seen += Fade(t.GetChild(i), opacity);
        return seen;
    }

    /// <summary>
    /// Keeps the over-the-shoulder camera out of walls: when something stands between the eyes and
    /// where the camera would be, the camera comes forward to just before it. Returns the camera's
    /// distance from the pivot.
    /// </summary>
    private float PullCameraIn()
    {
        if (Camera == null || CameraPivot == null) return float.PositiveInfinity;
        Vector3 pivot = CameraPivot.Position, cam = Camera.Transform.Position;
        Vector3 d = cam - pivot;
        float len = d.Length();
        if (len < 1e-4f) return 0f;
        Vector3 dir = d / len;
        if (PhysicsApi.Raycast(new Ray(pivot, dir), out var hit, len + CameraWallMargin, false, _acceptObstacle))
        {
            float keep = MathF.Max(0f, hit.Distance - CameraWallMargin);
            Camera.Transform.Position = pivot + dir * keep;
            return keep;
        }
        return len;
    }

    private void OnDamaged(Health health, float damage, HitInfo hit)
    {
        if (!health.IsDead) return;
        Controls.Enabled = false;
        IsZoomed = false;
        _zoom = 0f;
        LeaveCover();
        ApplyView();
        Body?.Fall(hit.Direction);
        if (AutomationHooks.Aim == _aimHook) AutomationHooks.Aim = null;
        try { OnDeath?.Invoke(); }
        catch (Exception e) { Log.Error($"Player death callback failed: {e}"); }
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["zoomed"] = IsZoomed;
        fields["inCover"] = IsInCover;
        fields["yaw"] = MathF.Round(_yaw, 2);
        fields["pitch"] = MathF.Round(_pitch, 2);
    }
}

/// <summary>Hears the motor's frame: once the controls are sampled, and once the look has turned the view.</summary>
public interface IMotorTap
{
    void Sampled(PlayerMotor motor);
    void Looked(PlayerMotor motor);
}
