using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// Carries one gunman of a road chase: a horse or motorbike under a rider, a truck or car under a
/// gunman. It waits out of sight while its gunman is not yet in the fight, then comes up from far
/// behind and rides alongside the player at its own place (a little ahead or behind, beyond the
/// road), weaving a little, keeping pace as the player catches up or drops back. Once its gunman
/// is down it slows and falls away behind, and is gone when far enough back.
/// </summary>
public sealed class EnemyMount : Component
{
    /// <summary>How far behind the player a mount comes in, and how far back a riderless one is gone.</summary>
    public const float ComeInBehind = 75f, GoneBehind = 110f;

    public SceneObject? rider;
    public Transform? body;
    public PlayerMotor? player;

    /// <summary>Its place beside the player: across the road (X) and along it from the player (Z).</summary>
    public float slotX = 20f, slotAhead = 8f;

    /// <summary>Its best speed over the player's, metres a second.</summary>
    public float topSpeed = 10f;

    /// <summary>How high and how often the body rises and falls (a horse's gallop, a truck on the ruts).</summary>
    public float bobHeight = 0.08f, bobRate = 2.4f;

    private Health? _riderHealth;
    private float _speed;
    private float _phase;
    private bool _out;

    /// <summary>True once it has come in from behind and until it is gone.</summary>
    public bool IsOut => _out;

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
        if (riderDown)
        {
            // Nobody at the reins: it slows to a stop on the ground, which the world carries away behind.
            _speed = MathF.Max(-Scenes.MissionScene.SliceSpeed, _speed - 9f * dt);
            z += _speed * dt;
            if (z < them.Z - GoneBehind) Hide();
        }
        else
        {
            float goal = them.Z + slotAhead + 2.5f * MathF.Sin(t * 0.8f);
            float want = Math.Clamp((goal - z) * 1.2f, -topSpeed, topSpeed);
            _speed = VehicleRide.MoveTowards(_speed, want, 6f * dt);
            z += _speed * dt;
            x = VehicleRide.MoveTowards(x, slotX + 0.8f * MathF.Sin(t * 1.3f), 1.5f * dt);
        }
        Transform.Position = new Vector3(x, 0f, z);
        float bob = riderDown && _speed <= -Scenes.MissionScene.SliceSpeed + 0.1f ? 0f : bobHeight * MathF.Abs(MathF.Sin((float)Time.GameTime * bobRate * MathF.PI + _phase));
        body.LocalPosition = new Vector3(0f, bob, 0f);
    }

    private void Hide()
    {
        _out = false;
        body?.SceneObject.SetActive(false);
        // Parked far behind, well out of the fight, until its gunman comes in.
        Transform.Position = new Vector3(slotX, 0f, -1000f);
    }
}
