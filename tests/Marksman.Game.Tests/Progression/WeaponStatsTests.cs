/*
 * Pins down WeaponStats and WeaponUpgradeStatus as plain value records: filling from one number,
 * adding field by field, and copying on assignment. Code that compares or keeps earlier statistics
 * depends on these copies being independent.
 */
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Tests.Progression;

public sealed class WeaponStatsTests
{
    [Fact]
    public void One_value_fills_all_nine_fields()
    {
        var s = new WeaponStats(3);
        Assert.Equal((3f, 3, 3f, 3, 3f, 3f, 3f, 3f, 3f), (s.damage, s.zoomValue, s.fireRate, s.clipSize, s.silencerValue, s.reloadTime, s.stability, s.range, s.kickPower));
        // A record filled with zeros equals the default one, so an unset record acts as a neutral
        // term in sums.
        Assert.Equal(new WeaponStats(0), default);
        Assert.Equal(default, new WeaponUpgradeStatus());
    }

    [Fact]
    public void Sums_go_field_by_field_and_nothing_is_clamped()
    {
        var a = new WeaponStats(2) { reloadTime = 0.5f, range = 2900f };
        var b = new WeaponStats(-1) { reloadTime = -0.75f, range = 500f, clipSize = 30 };
        var sum = a + b;
        // For example, the clip is 2 + 30 = 32 and the reload time 0.5 - 0.75 = -0.25, which stays
        // negative.
        Assert.Equal((1f, 1, 1f, 32, 1f, -0.25f, 1f, 3400f, 1f), (sum.damage, sum.zoomValue, sum.fireRate, sum.clipSize, sum.silencerValue, sum.reloadTime, sum.stability, sum.range, sum.kickPower));
        Assert.Equal(2, a.zoomValue); // the operands stay as they were
        Assert.Equal(-1f, b.damage);
    }

    [Fact]
    public void A_record_is_copied_on_assignment()
    {
        var a = new WeaponStats(1);
        var b = a;
        b.damage = 99f;
        Assert.Equal(1f, a.damage);
        var levels = new WeaponUpgradeStatus { ammoUpgrade = 2 };
        var copy = levels;
        copy.ammoUpgrade = 5;
        Assert.Equal(2, levels.ammoUpgrade);
    }
}
