/*
 * Checks the scope's drift and the breath that steadies it. The sway is a pure function of time
 * and stability, so it is sampled directly, while the breath keeps state and is stepped in 1/60 s
 * updates whose order matters. Neither needs an engine running.
 */
using Marksman.Characters.Combat;

namespace Marksman.Characters.Tests.Combat;

public sealed class ScopeSwayTests
{
    /// <summary>
    /// Stability 50 is expected to leave only a quarter of the spread between the two limits, not
    /// half, so the first upgrades count for more than the last. Values outside 0 to 100 act like
    /// the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0f, ScopeSway.MaxAmplitude)]
    [InlineData(50f, ScopeSway.MinAmplitude + (ScopeSway.MaxAmplitude - ScopeSway.MinAmplitude) / 4f)]
    [InlineData(100f, ScopeSway.MinAmplitude)]
    [InlineData(250f, ScopeSway.MinAmplitude)]   // upgrades past 100 % do not turn the sway around
    [InlineData(-20f, ScopeSway.MaxAmplitude)]
    public void More_stability_means_less_sway_and_the_drift_stays_within_its_amplitude(float stability, float amplitude)
    {
        Assert.Equal(amplitude, ScopeSway.Amplitude(stability), 4);
        float largest = 0f;
        for (double t = 0; t < 60; t += 0.05)
        {
            var o = ScopeSway.Offset(t, stability);
            Assert.Equal(o, ScopeSway.Offset(t, stability)); // the same moment sways the same way
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y)));
        }
        // The limit holds for each axis apart, not for the length of the offset. The lower bound
        // fails a drift that hardly moves, and the tiny excess above allows for float rounding.
        Assert.InRange(largest, amplitude * 0.8f, amplitude * 1.0001f);
        Assert.Equal(0f, ScopeSway.Offset(12.3, stability, steadiness: 0f).Length());
    }

    [Fact]
    public void Holding_the_breath_steadies_for_a_moment_then_leaves_the_shooter_winded_until_recovered()
    {
        var breath = new Breath { HoldSeconds = 3f, RecoverySeconds = 4f };
        const float Dt = 1f / 60f;
        void Run(float seconds, bool hold)
        {
            // Rounding keeps a quotient such as 59.999 from losing a step when it is cut to a
            // whole number.
            for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) breath.Update(Dt, hold);
        }

        Run(1f, hold: true);
        Assert.True(breath.IsHolding);
        Assert.Equal(breath.SteadyFactor, breath.Steadiness, 4);

        // With the second already held this makes 3.1 s, so the breath runs out about 0.1 s before
        // the call ends and recovery has begun although the key is still down.
        Run(2.1f, hold: true);                       // 3 s of held breath are all there is
        Assert.True(breath.IsWinded);
        Assert.False(breath.IsHolding);

        Run(2f, hold: true);                         // still winded, however long the key is held
        Assert.True(breath.IsWinded);
        Assert.Equal(breath.WindedFactor, breath.Steadiness, 4);
        Run(2.1f, hold: false);                      // 4.1 s since running out: back to normal
        Assert.False(breath.IsWinded);
        Assert.Equal(1f, breath.Steadiness);

        Run(0.5f, hold: true);
        Assert.True(breath.IsHolding);
    }
}
