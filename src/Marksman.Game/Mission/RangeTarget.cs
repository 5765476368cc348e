using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;

namespace Marksman.Game.Mission;

/// <summary>
/// A falling plate of the shooting range: a round board hinged at its lower edge on a stand. A hit
/// knocks it over backwards; it lies flat for a moment and swings back up, ready for the next shot.
/// Its <see cref="Health"/> only registers hits: it takes each hit back at once, so the board never
/// runs out. While it is not fully up its colliders are off and shots fly past to the berm.
/// </summary>
public sealed class RangeTarget : Component, IStateReporter
{
    public const float FallTime = 0.2f;
    public const float DownTime = 1.8f;
    public const float RiseTime = 0.5f;

    /// <summary>How far the board tips back; a little short of flat, so it still reads as a board from the firing point.</summary>
    public const float DownAngle = 80f;

    /// <summary>Out of reach of any rifle's hit, so the health is never used up between two heals.</summary>
    public const float Toughness = 1e9f;

    /// <summary>The marked distance of the lane in metres.</summary>
    public float distance;

    /// <summary>The hinge: the board's parts and colliders sit under it, the hinge line on its X axis.</summary>
    public Transform? board;

    private Health? _health;
    private Collider[] _colliders = [];
    private double _hitAt = double.NegativeInfinity;
    private bool _down;

    /// <summary>A hit landed while the board was up: the damage of the shot and whether it found the bull's-eye.</summary>
    public event Action<RangeTarget, float, bool>? Hit;

    public bool IsDown => _down;

    /// <summary>Hits taken since the scene began.</summary>
    public int Hits { get; private set; }

    protected override void Awake()
    {
        _health = GetComponent<Health>() ?? SceneObject.AddComponent(new Health(Toughness));
        _health.MaxHealth = Toughness;
        _health.Damaged += OnDamaged;
        _colliders = board != null ? [.. board.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)] : [];
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.Damaged -= OnDamaged;
    }

    protected override void Update()
    {
        if (!_down || board == null) return;
        float t = (float)(Time.GameTime - _hitAt);
        float angle;
        if (t < FallTime)
        {
            // Gathers speed as it goes over, the way a plate knocked back does.
            float f = t / FallTime;
            angle = DownAngle * f * f;
        }
        else if (t < FallTime + DownTime) angle = DownAngle;
        else if (t < FallTime + DownTime + RiseTime) angle = DownAngle * (1f - Smooth((t - FallTime - DownTime) / RiseTime));
        else
        {
            angle = 0f;
            _down = false;
            SetColliders(true);
        }
        board.LocalRotation = Rotations.Euler(angle, 0f, 0f);
    }

    private void OnDamaged(Health health, float damage, HitInfo hit)
    {
        health.Heal(damage);
        if (_down) return;
        _down = true;
        _hitAt = Time.GameTime;
        SetColliders(false);
        Hits++;
        try { Hit?.Invoke(this, damage, hit.Headshot); }
        catch (Exception e) { Log.Error($"Hit listener of {SceneObject.Name} failed: {e}"); }
    }

    private void SetColliders(bool on)
    {
        foreach (var c in _colliders) c.Enabled = on;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["distance"] = distance;
        fields["down"] = _down;
        fields["hits"] = Hits;
    }
}
