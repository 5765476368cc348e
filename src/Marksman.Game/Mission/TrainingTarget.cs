using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Tweening;

namespace Marksman.Game.Mission;

/// <summary>How a practice target shows that it was hit.</summary>
public enum TrainingTargetKind
{
    /// <summary>Bursts into pieces that scatter and drop to the ground.</summary>
    Bottle,
    /// <summary>A steel plate on a hinge at its foot that swings down backwards.</summary>
    Plate,
}

/// <summary>
/// A practice target of the training missions. Its object carries the <see cref="Health"/> the
/// level counts like an enemy's; the hit that empties it breaks the target, and from then on its
/// colliders are off, so the next shot flies past the pieces to whatever stands behind. It pops up
/// whenever it comes in (the level brings targets in a few at a time) and never shoots back. All of
/// it runs in game time, so the briefing and the pause hold a falling bottle in the air.
/// </summary>
public sealed class TrainingTarget : Component
{
    public const float PopInSeconds = 0.3f;
    public const float PlateFallSeconds = 0.45f;
    public const float PlateFallDegrees = 82f;
    private const float Gravity = 9.81f;

    public TrainingTargetKind kind;

    /// <summary>The intact target, scaled up as it pops in; a bottle's is hidden when it breaks, a plate's is its hinge.</summary>
    public Transform? visual;

    /// <summary>A bottle's pieces, hidden until it breaks, each set at its place in the intact bottle.</summary>
    public Transform[] shards = [];

    /// <summary>Where the pieces come to rest, as a world height.</summary>
    public float groundY;

    private Health? _health;
    private DamageHandler? _onDamaged;
    private Vector3 _fullScale = Vector3.One;
    private Quaternion _upright = Quaternion.Identity;
    private float _popIn = 1f;
    private float _fall;
    private Vector3[] _velocity = [];
    private Vector3[] _spin = [];

    public bool IsBroken { get; private set; }

    protected override void Awake()
    {
        _health = GetComponent<Health>();
        if (_health == null) Log.Error($"The practice target {Name} has no health to be hit");
        else
        {
            _onDamaged = OnDamaged;
            _health.Damaged += _onDamaged;
        }
        if (visual != null)
        {
            _fullScale = visual.LocalScale;
            _upright = visual.LocalRotation;
        }
        foreach (var s in shards) s.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_health != null && _onDamaged != null) _health.Damaged -= _onDamaged;
    }

    protected override void OnEnable()
    {
        if (IsBroken || visual == null) return;
        _popIn = 0f;
        visual.LocalScale = _fullScale * 0.01f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_popIn < 1f && visual != null)
        {
            _popIn = MathF.Min(1f, _popIn + dt / PopInSeconds);
            visual.LocalScale = _fullScale * MathF.Max(0.01f, Eases.Evaluate(Ease.OutBack, _popIn));
        }
        if (!IsBroken) return;
        if (kind == TrainingTargetKind.Plate) SwingDown(dt);
        else Scatter(dt);
    }

    /// <summary>Breaks the target as a shot along <paramref name="direction"/> would (zero for no particular direction).</summary>
    public void Break(Vector3 direction)
    {
        if (IsBroken) return;
        IsBroken = true;
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        if (visual != null) visual.LocalScale = _fullScale;
        _popIn = 1f;
        if (kind == TrainingTargetKind.Bottle) Shatter(direction);
    }

    private void OnDamaged(Health health, float damage, HitInfo hit)
    {
        if (health.IsDead) Break(hit.Direction);
    }

    private void Shatter(Vector3 direction)
    {
        visual?.SceneObject.SetActive(false);
        Vector3 push = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) * 2.2f : Vector3.Zero;
        _velocity = new Vector3[shards.Length];
        _spin = new Vector3[shards.Length];
        for (int i = 0; i < shards.Length; i++)
        {
            shards[i].SceneObject.SetActive(true);
            // Evenly round the bottle rather than at random, so a replay breaks it the same way.
            float a = i * MathF.Tau / Math.Max(1, shards.Length) + 0.4f;
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            _velocity[i] = outward * (1.2f + 0.35f * (i % 3)) + new Vector3(0f, 1.6f + 0.5f * (i % 2), 0f) + push;
            _spin[i] = new Vector3(360f + 90f * i, 200f * (i % 3), 150f);
        }
    }

    private void Scatter(float dt)
    {
        for (int i = 0; i < _velocity.Length; i++)
        {
            var t = shards[i];
            if (_velocity[i] == Vector3.Zero) continue;
            _velocity[i].Y -= Gravity * dt;
            var p = t.Position + _velocity[i] * dt;
            if (p.Y <= groundY)
            {
                p.Y = groundY;
                _velocity[i] = Vector3.Zero;
            }
            t.Position = p;
            t.Rotate(_spin[i] * dt);
        }
    }

    private void SwingDown(float dt)
    {
        if (visual == null || _fall >= 1f) return;
        _fall = MathF.Min(1f, _fall + dt / PlateFallSeconds);
        float angle = PlateFallDegrees * Eases.Evaluate(Ease.OutBounce, _fall) * Rotations.Deg2Rad;
        // The plate faces the shooter along its forward; the top goes back, away from them.
        visual.LocalRotation = _upright * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, angle);
    }
}
