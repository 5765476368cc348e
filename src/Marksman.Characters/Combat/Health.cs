using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Characters.Combat;

/// <summary>
/// A character's health. It never goes below 0, and reaching exactly 0 kills the character once:
/// later damage is ignored. On the killing hit, <see cref="Damaged"/> runs first (the framework's
/// own parts fall and switch off there), then the single <see cref="OnDeath"/> callback.
/// </summary>
public sealed class Health : Component, IStateReporter
{
    private float _max = 100f;
    private float _current = 100f;

    public Health() { }

    public Health(float maxHealth) => MaxHealth = maxHealth;

    /// <summary>The full health. Setting it refills the health to the new maximum (a living character only).</summary>
    public float MaxHealth
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) && value > 0f ? value : 1f;
            if (!IsDead) _current = _max;
        }
    }

    /// <summary>
    /// The share of a body shot's damage that armour stops (0 none, 0.5 halves it). A shot to the
    /// head, and damage with no shot behind it, go through whole.
    /// </summary>
    public float BodyArmour { get; set; }

    /// <summary>Between 0 and <see cref="MaxHealth"/>; exactly 0 once dead.</summary>
    public float CurrentHealth => _current;

    public bool IsDead { get; private set; }

    public bool IsAlive => !IsDead;

    /// <summary>Health as a fraction of the maximum, for bars.</summary>
    public float Fraction => _current / _max;

    /// <summary>
    /// The one death callback. The game assigns it; assigning again replaces the earlier one. It
    /// runs once, on the hit that takes the health to 0, after the health reads 0.
    /// </summary>
    public Action? OnDeath { get; set; }

    /// <summary>Every hit that hurt, the killing one included (listeners see <see cref="IsDead"/> already true on it).</summary>
    public event DamageHandler? Damaged;

    /// <summary>
    /// Takes <paramref name="amount"/> from the health, clamped at 0. Returns the health actually
    /// lost. Nothing happens to a dead character or for an amount that is not a positive number.
    /// </summary>
    public float TakeDamage(float amount, HitInfo hit)
    {
        if (IsDead || !(amount > 0f)) return 0f;
        if (BodyArmour > 0f && hit.Source != null && !hit.Headshot) amount *= 1f - Math.Clamp(BodyArmour, 0f, 1f);
        float before = _current;
        _current = amount >= _current ? 0f : _current - amount;
        bool killed = _current == 0f;
        if (killed) IsDead = true;
        // A listener that throws must not cost the game its death callback.
        try { Damaged?.Invoke(this, amount, hit); }
        catch (Exception e) { Log.Error($"Damage listener of {SceneObject.Name} failed: {e}"); }
        if (killed)
        {
            try { OnDeath?.Invoke(); }
            catch (Exception e) { Log.Error($"Death callback of {SceneObject.Name} failed: {e}"); }
        }
        return before - _current;
    }

    public float TakeDamage(float amount) => TakeDamage(amount, HitInfo.None);

    /// <summary>Gives back health up to the maximum; the dead stay dead.</summary>
    public void Heal(float amount)
    {
        if (IsDead || !(amount > 0f)) return;
        _current = MathF.Min(_max, _current + amount);
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["health"] = MathF.Round(_current, 2);
        fields["maxHealth"] = _max;
        fields["dead"] = IsDead;
    }
}
