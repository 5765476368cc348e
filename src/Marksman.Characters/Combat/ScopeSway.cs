using System.Numerics;

namespace Marksman.Characters.Combat;

/// <summary>
/// The drift of the scope: a slow figure of two sines in yaw and pitch, a pure function of game
/// time and the rifle's stability, so the same moment always sways the same way (replays and tests
/// see the same shot).
/// </summary>
public static class ScopeSway
{
    /// <summary>Degrees of drift at 0 % stability: enough to miss a man at 100 m without steadying.</summary>
    public const float MaxAmplitude = 0.6f;

    /// <summary>Degrees of drift at 100 % stability; a living hand never holds perfectly still.</summary>
    public const float MinAmplitude = 0.01f;

    /// <summary>
    /// The largest drift, in degrees, for a stability in percent (clamped to 0..100). It falls with
    /// the square of what is left to gain, so the last points of stability, which the far missions
    /// ask for, still steady the reticle on a man a kilometre off.
    /// </summary>
    public static float Amplitude(float stability)
    {
        float k = float.IsFinite(stability) ? Math.Clamp(stability / 100f, 0f, 1f) : 0f;
        return MinAmplitude + (MaxAmplitude - MinAmplitude) * (1f - k) * (1f - k);
    }

    /// <summary>
    /// The aim offset (X yaw, Y pitch, in degrees) at <paramref name="time"/> seconds of game time,
    /// scaled by <paramref name="steadiness"/> (1 normal, less while the breath is held). Neither
    /// component exceeds the amplitude times the steadiness.
    /// </summary>
    public static Vector2 Offset(double time, float stability, float steadiness = 1f)
    {
        float a = Amplitude(stability) * steadiness;
        const double Tau = Math.PI * 2;
        double yaw = 0.7 * Math.Sin(Tau * 0.23 * time) + 0.3 * Math.Sin(Tau * 0.61 * time + 1.1);
        double pitch = 0.6 * Math.Sin(Tau * 0.17 * time + 0.4) + 0.4 * Math.Sin(Tau * 0.53 * time + 2.3);
        return new Vector2((float)(a * yaw), (float)(a * pitch));
    }
}

/// <summary>
/// Holding the breath: while held the sway shrinks to <see cref="SteadyFactor"/>, for at most
/// <see cref="HoldSeconds"/>; running out leaves the shooter winded (sway grown to
/// <see cref="WindedFactor"/>) until the breath has fully come back, and the key must be let go
/// before it works again. Advanced in game time by its holder.
/// </summary>
public sealed class Breath
{
    private bool _mustRelease;

    public float HoldSeconds { get; set; } = 3f;
    public float RecoverySeconds { get; set; } = 4f;
    public float SteadyFactor { get; set; } = 0.15f;
    public float WindedFactor { get; set; } = 1.6f;

    /// <summary>How fast the sway follows a change of breath, in factor units per second (no sudden snap).</summary>
    public float SettleRate { get; set; } = 5f;

    /// <summary>Breath left, 1 full, 0 spent.</summary>
    public float Remaining { get; private set; } = 1f;

    public bool IsHolding { get; private set; }
    public bool IsWinded { get; private set; }

    /// <summary>The factor on the sway now: 1 breathing normally, near <see cref="SteadyFactor"/> held, near <see cref="WindedFactor"/> winded.</summary>
    public float Steadiness { get; private set; } = 1f;

    public void Update(float dt, bool wantHold)
    {
        if (!(dt > 0f)) return;
        if (!wantHold) _mustRelease = false;
        if (wantHold && !IsWinded && !_mustRelease && Remaining > 0f)
        {
            IsHolding = true;
            Remaining -= dt / MathF.Max(0.01f, HoldSeconds);
            if (Remaining <= 0f)
            {
                Remaining = 0f;
                IsHolding = false;
                IsWinded = true;
                _mustRelease = true;
            }
        }
        else
        {
            IsHolding = false;
            Remaining = MathF.Min(1f, Remaining + dt / MathF.Max(0.01f, RecoverySeconds));
            if (IsWinded && Remaining >= 1f) IsWinded = false;
        }
        float target = IsHolding ? SteadyFactor : IsWinded ? WindedFactor : 1f;
        float step = SettleRate * dt;
        Steadiness = MathF.Abs(target - Steadiness) <= step ? target : Steadiness + MathF.CopySign(step, target - Steadiness);
    }

    public void Reset()
    {
        Remaining = 1f;
        IsHolding = IsWinded = _mustRelease = false;
        Steadiness = 1f;
    }
}
