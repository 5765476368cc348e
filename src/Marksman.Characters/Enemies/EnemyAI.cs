using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using PhysicsApi = Marksman.Engine.Physics.Physics;

namespace Marksman.Characters.Enemies;

/// <summary>What an enemy is doing.</summary>
public enum EnemyState
{
    /// <summary>Standing watch until it sees the player (or is shot).</summary>
    Idle,
    /// <summary>Running straight to the cover point it picked.</summary>
    MovingToCover,
    /// <summary>Down behind cover (or crouched in the open when there was none), waiting to peek.</summary>
    InCover,
    /// <summary>Up, aiming and firing a short burst.</summary>
    Peeking,
    /// <summary>Down, reloading.</summary>
    Reloading,
    Dead,
}

/// <summary>
/// How sharp every enemy is, the player's choice of difficulty: factors on the time from standing up
/// to the first shot (<see cref="Reaction"/>), on the chance to hit (<see cref="Accuracy"/>) and on
/// the damage a hit does (<see cref="Damage"/>, rounded to whole points a hit).
/// </summary>
public readonly record struct EnemyDifficulty(float Reaction, float Accuracy, float Damage)
{
    /// <summary>The enemies as their profiles make them, no factor on any of it.</summary>
    public static EnemyDifficulty Unscaled { get; } = new(1f, 1f, 1f);
}

/// <summary>
/// An enemy's brain, a small state machine run in its update: idle until the player is within view
/// distance, inside the field of view and in line of sight (walls and cover block it), then to the
/// nearest free cover point that shields it from the player, then in turns: wait down, peek up, fire
/// a burst, go down again, reload when dry. Each shot hits with a chance that falls with distance
/// and with the player's cover (<see cref="HitChance"/>); a shot that hits is aimed true and a miss
/// goes wide, and either way the gun's raycast decides what is really hit. Random choices come from
/// <see cref="GameRandom"/>, so a seeded run plays the same. At health 0 it stops for good: the
/// body falls, its colliders and gun switch off, and it lies there until the game removes it.
/// <para>Needs a <see cref="Health"/>, a <see cref="CharacterBody"/> and a <see cref="Combat.Gun"/> in its hierarchy.</para>
/// </summary>
public sealed class EnemyAI : Component, IStateReporter
{
    private Func<Collider, bool>? _ignoreForSight;
    private Health? _health;
    private CharacterBody? _body;
    private Gun? _gun;
    private CoverPoint? _cover;
    private bool _subscribed;
    private float _senseTimer;
    private float _stateTimer;
    private float _aimTimer;
    private int _burstLeft;
    private bool _canSee;
    private Vector3 _aimPoint;

    // ---- settings ----

    /// <summary>Metres within which it can see the player.</summary>
    public float ViewDistance { get; set; } = 60f;

    /// <summary>Width of its view cone in degrees while idle; once alerted it keeps track of the player all round.</summary>
    public float FieldOfView { get; set; } = 110f;

    /// <summary>Seconds between looks; sight is not needed every frame and rays cost.</summary>
    public float SenseInterval { get; set; } = 0.2f;

    public float MoveSpeed { get; set; } = 3.5f;

    /// <summary>Degrees per second it turns toward the player.</summary>
    public float TurnSpeed { get; set; } = 270f;

    /// <summary>How far it will run for cover.</summary>
    public float CoverSearchRadius { get; set; } = 12f;

    /// <summary>Seconds it stays down between bursts, picked at random in this range.</summary>
    public float MinCoverTime { get; set; } = 1f;
    public float MaxCoverTime { get; set; } = 2.2f;

    /// <summary>Seconds from standing up to the first shot of a burst, at point-blank range, times the difficulty's reaction.</summary>
    public float AimTime { get; set; } = 0.6f;

    /// <summary>Seconds more the first shot takes for each kilometre to the target: a far man is found in the sights slowly.</summary>
    public float AimTimePerKilometre { get; set; } = 2.5f;

    /// <summary>Seconds it stays up without sight of the player before going down again.</summary>
    public float PeekPatience { get; set; } = 2.5f;

    public int ShotsPerBurst { get; set; } = 2;

    /// <summary>Chance to hit a target in the open at point-blank range.</summary>
    public float BaseAccuracy { get; set; } = 0.75f;

    /// <summary>Distance in metres at which the chance to hit has halved; it keeps falling beyond.</summary>
    public float HalfAccuracyDistance { get; set; } = 30f;

    /// <summary>Factor on the chance against a player crouched in cover (when any of them shows at all).</summary>
    public float HiddenTargetFactor { get; set; } = 0.2f;

    /// <summary>Factor on the chance against a player peeking over cover through the scope.</summary>
    public float PeekingTargetFactor { get; set; } = 0.55f;

    /// <summary>
    /// Where a shot is aimed, given the point of the player it sees; none aims at that point. A
    /// mission may send some shots elsewhere (at the vehicle the player rides). A miss still goes wide of it.
    /// </summary>
    public Func<Vector3, Vector3>? ShotAim { get; set; }

    // ---- state ----

    /// <summary>The player it hunts; found by the tag "Player" when not set.</summary>
    public PlayerMotor? Target { get; set; }

    public EnemyState AiState { get; private set; } = EnemyState.Idle;

    /// <summary>
    /// Asked at each look: someone other than the player to shoot at (an ally, the mayor), or null
    /// to keep to the player. The mission sets it; the player stays the one it hides from.
    /// </summary>
    public Func<EnemyAI, CharacterBody?>? ChooseFocus { get; set; }

    /// <summary>Asked after each burst: another cover to run to (a boss changing covers, a gunman closing in on the mayor), or null to stay.</summary>
    public Func<EnemyAI, CoverPoint?>? NextCover { get; set; }

    /// <summary>Who it shoots at instead of the player since its last look, if anyone.</summary>
    public CharacterBody? Focus { get; private set; }

    public CoverPoint? Cover => _cover;

    /// <summary>Whether it saw the player at its last look.</summary>
    public bool CanSeeTarget => _canSee;

    public int ShotsFired { get; private set; }

    public Health? Health => _health ??= GetComponent<Health>();
    public CharacterBody? Body => _body ??= GetComponent<CharacterBody>();
    public Gun? Gun => _gun ??= SceneObject.GetComponentInChildren<Gun>(includeInactive: true);

    /// <summary>Chance that a shot at <paramref name="distance"/> metres hits a target standing toward cover as <paramref name="cover"/> says, at the difficulty's accuracy.</summary>
    public float HitChance(float distance, CoverState cover)
    {
        float k = HalfAccuracyDistance > 0f ? distance / HalfAccuracyDistance : 0f;
        float chance = BaseAccuracy * Difficulty.Accuracy / (1f + k * k);
        chance *= cover switch
        {
            CoverState.Hidden => HiddenTargetFactor,
            CoverState.Peeking => PeekingTargetFactor,
            _ => 1f,
        };
        return Math.Clamp(chance, 0f, 1f);
    }

    /// <summary>
    /// While true, enemies do not notice the player by sight (the mission's briefing is still up); a
    /// shot still wakes the one it hits. The mission sets it and clears it.
    /// </summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public bool HoldFire;
        public EnemyDifficulty Difficulty = EnemyDifficulty.Unscaled;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static bool HoldFire { get => S.HoldFire; set => S.HoldFire = value; }

    /// <summary>
    /// The difficulty every enemy fights at, read at each peek and each shot, so a change takes
    /// effect in the middle of a fight. The game sets it from the player's options.
    /// </summary>
    public static EnemyDifficulty Difficulty { get => S.Difficulty; set => S.Difficulty = value; }

    /// <summary>
    /// Seconds from hearing (or taking) one of the player's shots to knowing where he is; 0, the
    /// default, is at once. The mission sets it from the player's silencer.
    /// </summary>
    public float ShotRevealDelay { get; set; }

    private float _revealIn = -1f;

    /// <summary>
    /// The player fired: an enemy still on watch finds him <see cref="ShotRevealDelay"/> seconds
    /// later (or sooner, if it sees him first). One that already knows where he is carries on.
    /// </summary>
    public void HearShot()
    {
        if (AiState != EnemyState.Idle || _revealIn >= 0f || !IsActiveAndEnabled) return;
        if (ShotRevealDelay <= 0f) Alert();
        else _revealIn = ShotRevealDelay;
    }

    /// <summary>Makes it notice the player now, as if it had seen them (it also does when shot).</summary>
    public void Alert()
    {
        if (AiState != EnemyState.Idle || !ResolveTarget()) return;
        _revealIn = -1f;
        var cover = CoverPoint.FindNearestFree(Transform.Position, CoverSearchRadius, Target!.Transform.Position, this);
        if (cover != null && cover.TryClaim(this))
        {
            _cover = cover;
            AiState = EnemyState.MovingToCover;
        }
        else
        {
            // Nowhere to hide: fight from where it stands.
            BeginPeek();
        }
    }

    protected override void Awake()
    {
        Subscribe();
        _ignoreForSight = c => c.Transform.IsChildOf(Transform) || (Target != null && c.Transform.IsChildOf(Target.Transform));
        // Enemies do not all look on the same frame; the spread comes from the name so runs repeat.
        _senseTimer = SenseInterval * (GameRandom.StableHash(SceneObject.Name) % 8) / 8f;
    }

    // Listening lasts the component's whole life, so an enemy whose brain was switched off still dies properly.
    protected override void OnEnable() => Subscribe();

    protected override void Start()
    {
        Subscribe();
        ResolveTarget();
        if (Gun is { } gun) gun.Owner ??= Transform;
    }

    protected override void OnDisable()
    {
        _cover?.Release(this);
        _cover = null;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _health != null) _health.Damaged -= OnDamaged;
        _subscribed = false;
    }

    protected override void Update()
    {
        if (AiState == EnemyState.Dead) return;
        float dt = Time.DeltaTime;
        _senseTimer -= dt;
        if (_senseTimer <= 0f)
        {
            _senseTimer += SenseInterval;
            _canSee = Look();
        }

        var target = Target;
        bool targetAlive = target != null && SceneObject.Alive(target) && !target.IsDead;
        if (AiState == EnemyState.Idle)
        {
            if (_revealIn >= 0f && (_revealIn -= dt) <= 0f) Alert();
            else if (_canSee && !HoldFire) Alert();
            return;
        }
        if (targetAlive) TurnToward(Focus?.Transform.Position ?? target!.Transform.Position, dt);
        else
        {
            // Nobody left to shoot: stay down where it is.
            Body?.SetCrouched(_cover != null);
            return;
        }

        var body = Body;
        var gun = Gun;
        switch (AiState)
        {
            case EnemyState.MovingToCover:
                body?.SetCrouched(false);
                if (_cover == null || MoveTo(_cover.Position, dt)) GoDown(RandomCoverTime());
                break;

            case EnemyState.InCover:
                body?.SetCrouched(true);
                _stateTimer -= dt;
                if (gun is { IsReloading: true }) { AiState = EnemyState.Reloading; break; }
                if (_stateTimer <= 0f) BeginPeek();
                break;

            case EnemyState.Peeking:
                body?.SetCrouched(false);
                _stateTimer -= dt;
                _aimTimer -= dt;
                if (gun == null) { GoDown(RandomCoverTime()); break; }
                if (gun.AmmoInClip == 0 || gun.IsReloading)
                {
                    gun.Reload();
                    AiState = EnemyState.Reloading;
                    break;
                }
                if (_canSee) _stateTimer = PeekPatience;
                else if (_stateTimer <= 0f) { GoDown(RandomCoverTime()); break; }
                if (_aimTimer <= 0f && _canSee && gun.CanFire && Look())
                {
                    Shoot(gun, target!);
                    if (--_burstLeft <= 0)
                    {
                        if (gun.AmmoInClip == 0) { gun.Reload(); AiState = EnemyState.Reloading; }
                        else if (!MoveOn()) GoDown(RandomCoverTime());
                    }
                }
                break;

            case EnemyState.Reloading:
                body?.SetCrouched(true);
                if (gun == null || (!gun.IsReloading && !gun.Reload())) GoDown(0.3f);
                break;
        }
    }

    private void BeginPeek()
    {
        AiState = EnemyState.Peeking;
        float distance = Target != null ? Vector3.Distance(Transform.Position, Target.Transform.Position) : 0f;
        _aimTimer = (AimTime + AimTimePerKilometre * distance / 1000f) * MathF.Max(0f, Difficulty.Reaction);
        _stateTimer = PeekPatience;
        _burstLeft = Math.Max(1, ShotsPerBurst);
    }

    /// <summary>Runs to the cover <see cref="NextCover"/> offers, if it offers a free one; true when it goes.</summary>
    private bool MoveOn()
    {
        var next = NextCover?.Invoke(this);
        if (next == null || next == _cover || !next.TryClaim(this)) return false;
        _cover?.Release(this);
        _cover = next;
        AiState = EnemyState.MovingToCover;
        return true;
    }

    private void GoDown(float seconds)
    {
        AiState = EnemyState.InCover;
        _stateTimer = seconds;
    }

    private float RandomCoverTime() => GameRandom.Range(MinCoverTime, MathF.Max(MinCoverTime, MaxCoverTime));

    private bool ResolveTarget()
    {
        if (Target != null && SceneObject.Alive(Target)) return true;
        Target = SceneObject.FindWithTag("Player")?.GetComponent<PlayerMotor>();
        return Target != null;
    }

    /// <summary>Looks for the player; remembers the point of them it can see (chest first, else head).</summary>
    private bool Look()
    {
        var target = Target;
        if (target == null || !SceneObject.Alive(target) || target.IsDead)
        {
            if (target == null && AiState == EnemyState.Idle) ResolveTarget();
            return false;
        }
        var body = Body;
        Vector3 eye = body?.EyePosition ?? Transform.Position + new Vector3(0f, 1.6f, 0f);
        Focus = ChooseFocus?.Invoke(this);
        if (Focus != null && SceneObject.Alive(Focus))
        {
            if (LooksAt(eye, Focus)) return true;
            Focus = null;
        }
        var targetBody = target.Body;
        Vector3 chest = targetBody?.ChestPosition ?? target.Transform.Position + new Vector3(0f, 1.2f, 0f);
        Vector3 head = targetBody?.HeadPosition ?? chest;

        Vector3 toTarget = chest - eye;
        float distance = toTarget.Length();
        if (distance > ViewDistance) return false;
        if (AiState == EnemyState.Idle && distance > 1e-4f)
        {
            float cos = Vector3.Dot(Transform.Forward, toTarget / distance);
            if (cos < MathF.Cos(FieldOfView * 0.5f * Rotations.Deg2Rad)) return false;
        }
        if (PhysicsApi.LineOfSight(eye, chest, _ignoreForSight)) { _aimPoint = chest; return true; }
        if (PhysicsApi.LineOfSight(eye, head, _ignoreForSight)) { _aimPoint = head; return true; }
        return false;
    }

    /// <summary>Whether it sees <paramref name="other"/> from <paramref name="eye"/> within view distance; remembers the point it sees.</summary>
    private bool LooksAt(Vector3 eye, CharacterBody other)
    {
        Vector3 chest = other.ChestPosition, head = other.HeadPosition;
        if (Vector3.Distance(eye, chest) > ViewDistance) return false;
        _lookingAt = other;
        var ignore = _ignoreForLook ??= IgnoreForLook;
        bool seen = true;
        if (PhysicsApi.LineOfSight(eye, chest, ignore)) _aimPoint = chest;
        else if (PhysicsApi.LineOfSight(eye, head, ignore)) _aimPoint = head;
        else seen = false;
        _lookingAt = null;
        return seen;
    }

    // The one looked at is a field and the filter made once: a local function capturing it was
    // garbage on every look at someone other than the player.
    private CharacterBody? _lookingAt;
    private Func<Collider, bool>? _ignoreForLook;

    private bool IgnoreForLook(Collider c) => c.Transform.IsChildOf(Transform) || (_lookingAt != null && c.Transform.IsChildOf(_lookingAt.Transform));

    private void Shoot(Gun gun, PlayerMotor target)
    {
        Vector3 eye = Body?.EyePosition ?? Transform.Position + new Vector3(0f, 1.6f, 0f);
        Vector3 aim = ShotAim?.Invoke(_aimPoint) ?? _aimPoint;
        Vector3 toAim = aim - eye;
        float distance = toAim.Length();
        if (distance < 1e-4f) return;
        // Someone else crouched low is as hard to hit as the player hidden in cover.
        var cover = Focus is { } focus ? (focus.IsCrouched ? CoverState.Hidden : CoverState.None) : target.CoverState;
        if (GameRandom.Value >= HitChance(distance, cover))
        {
            // A miss goes clearly wide, to one side and a little high, never into the body by luck.
            Vector3 dir = toAim / distance;
            Vector3 side = Vector3.Cross(Vector3.UnitY, dir);
            side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
            float sideways = GameRandom.Range(0.7f, 1.5f) * (GameRandom.Value < 0.5f ? -1f : 1f);
            float up = GameRandom.Range(-0.1f, 0.8f);
            aim += side * sideways + new Vector3(0f, up, 0f);
        }
        // Whole points a hit, as the rifle's own damage is: the result screen adds up what the player lost.
        float damage = gun.Stats.Damage;
        gun.DamageFactor = damage > 0f ? MathF.Round(damage * Difficulty.Damage) / damage : Difficulty.Damage;
        if (gun.TryFire(eye, aim - eye)) ShotsFired++;
    }

    /// <summary>Moves straight toward <paramref name="to"/>; true on arrival.</summary>
    private bool MoveTo(Vector3 to, float dt)
    {
        Vector3 pos = Transform.Position;
        Vector3 d = to - pos;
        float len = d.Length();
        float step = MoveSpeed * dt;
        if (len <= step) { Transform.Position = to; return true; }
        Transform.Position = pos + d / len * step;
        return false;
    }

    private void TurnToward(Vector3 point, float dt)
    {
        Vector3 d = point - Transform.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        float want = MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
        float have = Transform.EulerAngles.Y;
        float delta = Rotations.DeltaAngle(have, want);
        float step = TurnSpeed * dt;
        if (MathF.Abs(delta) < 0.01f) return;
        float yaw = MathF.Abs(delta) <= step ? want : have + MathF.CopySign(step, delta);
        Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
    }

    private void Subscribe()
    {
        if (_subscribed || Health is not { } h) return;
        h.Damaged += OnDamaged;
        _subscribed = true;
    }

    private void OnDamaged(Health health, float damage, HitInfo hit)
    {
        if (!health.IsDead)
        {
            // Being shot gives the shooter away, as soon as a shot heard would.
            HearShot();
            return;
        }
        AiState = EnemyState.Dead;
        _cover?.Release(this);
        _cover = null;
        _canSee = false;
        Body?.Fall(hit.Direction);
        if (Gun is { } gun) gun.Enabled = false;
        Enabled = false;
    }

    public void ReportState(IDictionary<string, object?> fields) => fields["ai"] = AiState switch
    {
        EnemyState.Idle => "idle",
        EnemyState.MovingToCover => "movingToCover",
        EnemyState.InCover => "inCover",
        EnemyState.Peeking => "peeking",
        EnemyState.Reloading => "reloading",
        _ => "dead",
    };
}
