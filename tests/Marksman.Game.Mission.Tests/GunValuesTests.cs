/*
 * Checks how GunValues turns a rifle's key into its statistics, upgrades included, and when it
 * reports that they are ready. Start adds the component to a new scene object, runs one frame and
 * returns it with the damage seen at each ready call. The first test saves upgrades before
 * starting it and compares the sums; the other gives it keys it cannot read and expects no signal,
 * only a warning.
 */
using Marksman.Engine.Core;
using Marksman.Game.Mission;
using Marksman.Game.Tests.Services;
using static Marksman.Game.Core.Utilities;

namespace Marksman.Game.Tests.Mission;

public sealed class GunValuesTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A started component for the key, with what each ready call saw of the damage.</summary>
    private (GunValues Values, List<float> Seen) Start(string key)
    {
        var seen = new List<float>();
        var values = new GunValues { gunKey = key };
        // Reads the damage at the moment of the signal, so a signal sent before the upgrades were
        // added would record the bare rifle's damage. It is set before the component joins the
        // scene, so no early call is missed.
        values.weaponReady = () => seen.Add(values.myModel!.currentWeaponStats.damage);
        new SceneObject("Gun Values").AddComponent(values);
        _game.Frames(1);
        return (values, seen);
    }

    [Fact]
    public void It_derives_the_rifle_with_its_saved_upgrades_and_signals_ready_once_they_are_in()
    {
        _game.Boot();
        // Saved before the component starts, since it reads the upgrades while deriving its
        // statistics.
        _game.Data.saveWeaponUpgradeState("QBU-88", "au", "1");
        _game.Data.saveWeaponUpgradeState("QBU-88", "cu", "1");
        var model = _game.Data.getWeaponModelForKey("QBU-88")!;
        // Upgrades add to the rifle's own figures: a rifle of damage 50 with an ammo upgrade of 5
        // should report 55.
        float damage = model.modelWeaponStats.damage + model.getUpgradeModelForKey(UpgradeType.Ammo, 1)!.upgradModelStats.damage;
        int clip = model.modelWeaponStats.clipSize + model.getUpgradeModelForKey(UpgradeType.Clip, 1)!.upgradModelStats.clipSize;

        var (values, seen) = Start("QBU-88");

        Assert.True(values.isWeaponReady);
        // Assert.Single also fails on a second signal, so ready has to come exactly once.
        Assert.Equal(damage, Assert.Single(seen));
        Assert.Equal(clip, values.myModel!.currentWeaponStats.clipSize);
        Assert.Equal("QBU-88", values.myModel.myWeaponModel!.gunKey);
    }

    [Theory]
    [InlineData("No Such Rifle", true)]
    [InlineData("", true)]
    [InlineData("M24", false)]
    public void A_rifle_it_cannot_read_leaves_it_unready_with_a_log_line_naming_the_key(string key, bool boot)
    {
        LoggedErrors.Expect("The Weapon Model Could not be Found");
        // Before the game data is in, even a rifle of the catalogue cannot be read.
        if (boot) _game.Boot();

        var (values, seen) = Start(key);

        Assert.False(values.isWeaponReady);
        Assert.Empty(seen);
        // The failure stops at the missing signal: the object itself is not switched off.
        Assert.True(values.SceneObject.ActiveSelf);
        Assert.True(_game.Logs.Has(LogLevel.Warning, $"no statistics for the rifle \"{key}\""));
    }
}
