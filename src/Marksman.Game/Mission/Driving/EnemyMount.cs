using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using static Marksman.Game.Mission.TrainPieces;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// Carries one gunman of a road chase: a horse or motorbike under a rider, a truck or car under a
/// gunman. It waits out of sight while its gunman is not yet in the fight, then comes up from far
/// behind and rides alongside the player at its own place (a little ahead or behind, beyond the
/// road), weaving a little, keeping pace as the player catches up or drops back, its wheels turning
/// and dust rising behind it. Once its gunman is down it is out of the chase: a rider falls from the
/// saddle to the track and is left behind, the horse runs on riderless and veers away, a motorbike
/// goes down on its side and skids; a truck or car swerves, slows and smokes. Each falls away behind
/// and is gone when far enough back.
/// </summary>
public sealed class EnemyMount : Component
{
    /// <summary>How far behind the player a mount comes in, and how far back a riderless one is gone.</summary>
    public const float ComeInBehind = 75f, GoneBehind = 110f;

    /// <summary>Seconds between puffs of dust behind a mount on the move.</summary>
    public const float DustInterval = 0.07f;

    public SceneObject? rider;
    public Transform? body;
    public PlayerMotor? player;

    /// <summary>What it is (<see cref="MountModels"/>' kinds): it decides how it leaves the chase.</summary>
    public string kind = MountModels.Horse;

    /// <summary>Its place beside the player: across the road (X) and along it from the player (Z).</summary>
    public float slotX = 20f, slotAhead = 8f;

    /// <summary>Its best speed over the player's, metres a second.</summary>
    public float topSpeed = 10f;

    /// <summary>How high and how often the body rises and falls (a horse's gallop, a truck on the ruts).</summary>
    public float bobHeight = 0.08f, bobRate = 2.4f;

    /// <summary>The dust it throws up on the move, and the smoke of a vehicle whose gunman is down.</summary>
    public Puffs? dust, smoke;

    private Health? _riderHealth;
    private float _speed;
    private float _phase;
    private bool _out;
    private float _downFor = -1f;
    private float _puffTimer;
    private Vector3 _thrownVelocity;

    /// <summary>True once it has come in from behind and until it is gone.</summary>
    public bool IsOut => _out;

    /// <summary>Metres a second it makes along the train: its own speed against the standing train.</summary>
    public float Speed => _speed;

    /// <summary>Metres a second it makes over the ground, which streams past the train at <see cref="SliceSpeed"/>.</summary>
    public float GroundSpeed => _out ? MathF.Max(0f, SliceSpeed + _speed) : 0f;

    /// <summary>Whether its rider was thrown off to the ground (a horse's or a motorbike's rider).</summary>
    public bool RiderThrown { get; private set; }

    private bool IsVehicle => MountModels.IsVehicle(kind);

    protected override void Start()
    {
        _riderHealth = rider?.GetComponent<Health>();
        _phase = GameRandom.Range(0f, 6.28f);
        Hide();
    }

    protected override void Update()
    {
        if (rider == null || player == null || body == null) return;
        float dt = Time.DeltaTime;
        Vector3 me = Transform.Position, them = player.Transform.Position;
        bool riderDown = _riderHealth is { IsDead: true };
        if (RiderThrown) CarryThrownRider(dt, them);
        if (!_out)
        {
            // Its gunman joins the fight: it comes in from far behind, out in the field.
            if (riderDown || !rider.ActiveSelf) return;
            _out = true;
            _speed = topSpeed;
            body.SceneObject.SetActive(true);
            Transform.Position = new Vector3(slotX, 0f, them.Z - ComeInBehind);
            return;
        }

        float t = (float)Time.GameTime * 0.5f + _phase;
        float x = me.X, z = me.Z;
        float bob = bobHeight * MathF.Abs(MathF.Sin((float)Time.GameTime * bobRate * MathF.PI + _phase));
        if (riderDown)
        {
            if (_downFor < 0f) LoseRider();
            _downFor += dt;
            LeaveTheChase(dt, ref x, ref bob);
            z += _speed * dt;
            if (z < them.Z - GoneBehind) Hide();
        }
        else
        {
            // A slow, short weave along and across: alive, yet steady enough for a scope.
            float goal = them.Z + slotAhead + 1.5f * MathF.Sin(t * 0.8f);
            float want = Math.Clamp((goal - z) * 1.2f, -topSpeed, topSpeed);
            _speed = VehicleRide.MoveTowards(_speed, want, 6f * dt);
            z += _speed * dt;
            x = VehicleRide.MoveTowards(x, slotX + 0.5f * MathF.Sin(t * 1.3f), 1.5f * dt);
        }
        if (!_out) return;
        Transform.Position = new Vector3(x, 0f, z);
        body.LocalPosition = new Vector3(0f, bob, 0f);
        ThrowPuffs(dt);
    }

    /// <summary>The moment its gunman falls: a rider goes over the side to the ground; a gunman in a vehicle stays slumped in it.</summary>
    private void LoseRider()
    {
        _downFor = 0f;
        if (IsVehicle || rider == null) return;
        RiderThrown = true;
        // Out of the saddle: from here the rider is his own, and the ground carries him away behind.
        rider.Transform.SetParent(Transform.Parent, keepWorldPose: true);
        _thrownVelocity = new Vector3(1.5f, 1.2f, _speed * 0.5f);
    }

    /// <summary>How it goes on without its gunman, by kind; its speed falls to the ground's, so it drops away behind.</summary>
    private void LeaveTheChase(float dt, ref float x, ref float bob)
    {
        float stopped = -SliceSpeed;
        float s = _downFor;
        switch (kind)
        {
            case MountModels.Horse:
                // Riderless, it runs on a while, shies away from the road, and tires.
                _speed = MathF.Max(stopped, _speed - 4f * dt);
                x += 1.8f * dt * MathF.Exp(-s * 0.4f);
                body!.LocalRotation = Rotations.Euler(0f, 25f * MathF.Exp(-s * 0.6f) * MathF.Min(1f, s * 3f), 0f);
                break;
            case MountModels.Motorbike:
                // Down on its side at once, skidding to a stop on the track.
                _speed = MathF.Max(stopped, _speed - 14f * dt);
                bob = 0.15f * MathF.Min(1f, s * 3f);
                body!.LocalRotation = Rotations.Euler(0f, 30f * MathF.Min(1f, s * 2f), 82f * MathF.Min(1f, s * 3f));
                break;
            default:
                // No hand on the wheel: it swerves, wider then less, off the track, slowing as it goes.
                _speed = MathF.Max(stopped, _speed - 5f * dt);
                float swerve = 14f * MathF.Sin(s * 3.2f) * MathF.Exp(-s * 0.5f);
                Transform.Rotation = Rotations.Euler(0f, swerve, 0f);
                x += MathF.Sin(swerve * Rotations.Deg2Rad) * (SliceSpeed + _speed) * dt * 0.5f + 0.6f * dt;
                bob *= 0.5f;
                break;
        }
        if (_speed <= stopped + 0.1f) bob = kind == MountModels.Motorbike ? bob : 0f;
    }

    /// <summary>A thrown rider falls to the track and lies there, the ground taking him back past the train.</summary>
    private void CarryThrownRider(float dt, Vector3 them)
    {
        var t = rider!.Transform;
        Vector3 p = t.Position;
        if (p.Y > 0f || _thrownVelocity.Y > 0f)
        {
            _thrownVelocity.Y -= 9.81f * dt;
            p += _thrownVelocity * dt;
            if (p.Y <= 0f)
            {
                p.Y = 0f;
                _thrownVelocity = Vector3.Zero;
            }
        }
        p.Z -= SliceSpeed * dt;
        t.Position = p;
        if (p.Z < them.Z - GoneBehind && rider.ActiveSelf) rider.SetActive(false);
    }

    /// <summary>Dust behind it on the move, and smoke from a vehicle left without its gunman.</summary>
    private void ThrowPuffs(float dt)
    {
        _puffTimer -= dt;
        if (_puffTimer > 0f) return;
        _puffTimer += DustInterval;
        if (_puffTimer < 0f) _puffTimer = DustInterval;
        var here = Transform;
        float ground = GroundSpeed;
        if (dust != null && ground > 3f)
        {
            float back = IsVehicle ? 3.6f : 1.0f;
            var at = here.TransformPoint(new Vector3(GameRandom.Range(-0.5f, 0.5f), 0.25f, -back));
            // Thrown up and left behind: the air it hangs in streams back past the train.
            dust.Emit(at, new Vector3(GameRandom.Range(-0.4f, 0.4f), GameRandom.Range(0.4f, 1.0f), -SliceSpeed * 0.6f));
        }
        if (smoke != null && _downFor >= 0f && IsVehicle && _downFor < 12f)
        {
            var at = here.TransformPoint(new Vector3(GameRandom.Range(-0.3f, 0.3f), 1.4f, 2.2f));
            smoke.Emit(at, new Vector3(0f, GameRandom.Range(1.2f, 2.0f), _speed * 0.3f - 4f));
        }
    }

    private void Hide()
    {
        _out = false;
        body?.SceneObject.SetActive(false);
        // Parked far behind, well out of the fight, until its gunman comes in.
        Transform.Position = new Vector3(slotX, 0f, -1000f);
    }
}
