/*
 * Checks how Health takes hits: clamping at zero, a single death, the order of its notifications
 * and what the state dump reports. Make puts a Health on a bare SceneObject, and the tests call
 * TakeDamage directly, so no gun and no passing frames are involved.
 */
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Characters.Tests.Combat;

public sealed class HealthTests : IDisposable
{
    private readonly CharacterFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    private static Health Make(float max)
    {
        var o = new SceneObject("Target");
        return o.AddComponent(new Health(max));
    }

    [Theory]
    [InlineData(new[] { 40f, 40f, 40f }, 0f, 1)]          // the third hit overshoots: clamped to 0
    [InlineData(new[] { 50f, 50f }, 0f, 1)]                // lands on 0 exactly
    [InlineData(new[] { 99.5f, 0.4f }, 0.1f, 0)]           // a sliver left is alive
    [InlineData(new[] { 100f, 30f, 1000f }, 0f, 1)]        // hits on the dead change nothing
    [InlineData(new[] { 0f, -20f, float.NaN, 10f }, 90f, 0)] // only positive amounts hurt
    public void Health_is_clamped_at_zero_and_death_comes_once_on_reaching_it(float[] hits, float expectedHealth, int expectedDeaths)
    {
        var health = Make(100f);
        int deaths = 0;
        health.OnDeath = () => deaths++;
        foreach (float h in hits) health.TakeDamage(h);

        Assert.Equal(expectedHealth, health.CurrentHealth, 3);
        Assert.True(health.CurrentHealth >= 0f);
        Assert.Equal(expectedDeaths, deaths);
        // The expected count is 0 or 1, so it also tells whether the target should be dead.
        Assert.Equal(expectedDeaths == 1, health.IsDead);
        if (health.IsDead) Assert.Equal(0f, health.CurrentHealth); // exactly, as the game tests it
    }

    /// <summary>
    /// OnDeath holds one callback, so a later assignment drops the earlier one. The second hit
    /// lands on a dead target and must not call it again.
    /// </summary>
    [Fact]
    public void Assigning_the_death_callback_replaces_the_earlier_one()
    {
        var health = Make(10f);
        var heard = new List<string>();
        health.OnDeath = () => heard.Add("first");
        health.OnDeath = () => heard.Add("second");
        health.TakeDamage(25f);
        health.TakeDamage(25f);
        Assert.Equal(new[] { "second" }, heard);
    }

    [Fact]
    public void On_the_killing_hit_listeners_see_the_death_first_and_the_callback_sees_zero_health()
    {
        // The first hit leaves 10 of 30. The second, of 45, returns the 10 that were really lost,
        // while Damaged still reports the full 45.
        var health = Make(30f);
        var order = new List<string>();
        health.Damaged += (h, amount, _) => order.Add($"damaged {amount} dead={h.IsDead}");
        health.OnDeath = () => order.Add($"death at {health.CurrentHealth}");
        Assert.Equal(20f, health.TakeDamage(20f));
        Assert.Equal(10f, health.TakeDamage(45f)); // only what was left is lost
        Assert.Equal(new[] { "damaged 20 dead=False", "damaged 45 dead=True", "death at 0" }, order);
    }

    [Fact]
    public void The_state_dump_reports_health()
    {
        var health = Make(80f);
        // 80 - 12.5 = 67.5, which a float holds exactly, so the dump can be compared without a
        // tolerance.
        health.TakeDamage(12.5f);
        var entry = StateDump.Describe(health.SceneObject);
        Assert.Equal(67.5f, entry["health"]);
        Assert.Equal(false, entry["dead"]);
    }
}
