/*
 * Checks how a stage rifle turns upgrade levels into visible pieces, and how it animates a bought
 * step. Setting levels swaps pieces at once, while updateGunWithUpgrade takes an upgrade number
 * and a status, then slides a new piece in or lights up a part that has none. Numbers 0, 4 and 5
 * stand for muzzle, scope and magazine, and 1, 2 and 3 for ammunition, body and grip. Tests that
 * call Boot give the rifle a saved state, and the others work on a rifle without one.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Shop.Showcase;

/// <summary>The pieces of a stage M24: six of each kind, levels 0 to 5.</summary>
public sealed class GunVisualUpgraderTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private static GunVisualUpgrader Rifle(string key = "M24") =>
        RifleModels.Build(new SceneObject("statusWeapons"), key).GetComponent<GunVisualUpgrader>()!;

    /// <summary>
    /// Assert.Single both demands that exactly one piece is active and returns it, so the index
    /// found is the level on show. Two visible pieces, or none, fail here.
    /// </summary>
    private static int Shown(SceneObject[] pieces) => Array.IndexOf(pieces, Assert.Single(pieces, p => p.ActiveSelf));

    /// <summary>
    /// Levels are clamped to the ladder of six pieces: 4 shows index 4, 6 and 40 show index 5, and
    /// -1 shows index 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    [InlineData(40, 5)]
    [InlineData(-1, 0)]
    public void A_level_shows_its_own_piece_and_a_level_past_the_ladder_the_last(int level, int shown)
    {
        var rifle = Rifle();
        rifle.updateWeaponLookWithUpdateNumbers(level, level, level);
        Assert.Equal(shown, Shown(rifle.scopeUpgrades));
        Assert.Equal(shown, Shown(rifle.muzzleUpgrades));
        Assert.Equal(shown, Shown(rifle.magazineUpgrades));

        // The barrel level drives the muzzle pieces and the clip level the magazines. The
        // ammunition level of 5 must leave all three kinds alone.
        rifle.updateGunWithUpgrades(new WeaponUpgradeStatus { scopeUpgrade = 2, barrelUpgrade = 0, clipUpgrade = 3, ammoUpgrade = 5 });
        Assert.Equal((2, 0, 3), (Shown(rifle.scopeUpgrades), Shown(rifle.muzzleUpgrades), Shown(rifle.magazineUpgrades)));
    }

    [Fact]
    public void A_stage_rifle_shows_the_levels_of_the_saved_game_each_time_it_is_shown()
    {
        _game.Boot();
        // Levels are saved as text under short keys: "sc" comes back as the scope, "bu" as the
        // muzzle and "cu" as the magazine.
        _game.Data.saveWeaponUpgradeState("QBU-88", "sc", "3");
        _game.Data.saveWeaponUpgradeState("QBU-88", "bu", "2");
        _game.Data.saveWeaponUpgradeState("QBU-88", "cu", "9");
        // A level past the ladder has no step record to read; the rifle still shows its last magazine.
        LoggedErrors.Expect("A Generic Model for an upgrade was not found");
        var rifle = Rifle("QBU-88");
        Assert.Equal((3, 2, 5), (Shown(rifle.scopeUpgrades), Shown(rifle.muzzleUpgrades), Shown(rifle.magazineUpgrades)));
        // Only the look is clamped. The state keeps the saved 9 although piece 5 is on show.
        Assert.Equal(9, rifle.myWeaponState!.myUpgradeStatus.clipUpgrade);

        _game.Data.saveWeaponUpgradeState("QBU-88", "sc", "4");
        // Saving alone doesn't touch the rifle; it reads the levels again when it is switched on,
        // so it is put away and shown once more.
        rifle.SceneObject.SetActive(false);
        rifle.SceneObject.SetActive(true);
        Assert.Equal(4, Shown(rifle.scopeUpgrades));
    }

    [Fact]
    public void Before_the_catalogue_has_loaded_a_rifle_shows_its_first_pieces_quietly()
    {
        // No Boot call comes before this, so there is no weapon state to read and the rifle falls
        // back to level 0 for each kind.
        var rifle = Rifle();
        Assert.Equal((0, 0, 0), (Shown(rifle.scopeUpgrades), Shown(rifle.muzzleUpgrades), Shown(rifle.magazineUpgrades)));
        Assert.Null(rifle.myWeaponState);
        Assert.Empty(_game.Logs.Errors);
    }

    /// <summary>
    /// Each row holds the upgrade number, the axis of the slide (0 for X, 1 for Y) and the signed
    /// distance from home at which the piece starts.
    /// </summary>
    public static TheoryData<int, int, float> Slides => new()
    {
        { 0, 0, 10f },   // muzzle from the right
        { 4, 1, 10f },   // scope from above
        { 5, 1, -10f },  // magazine from below
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_bought_piece_replaces_the_old_one_and_slides_in_from_its_offset_in_half_a_second(int upgradeNumber, int axis, float offset)
    {
        var rifle = Rifle();
        var pieces = upgradeNumber switch { 0 => rifle.muzzleUpgrades, 4 => rifle.scopeUpgrades, _ => rifle.magazineUpgrades };
        // Starting from level 1 makes piece 1 the one to be replaced and piece 2 the new one.
        rifle.updateWeaponLookWithUpdateNumbers(1, 1, 1);
        var piece = pieces[2].Transform;
        // The resting place has to be read before the purchase, which moves the piece to its
        // starting offset at once.
        Vector3 home = piece.Position;
        float Coordinate() => axis == 0 ? piece.Position.X : piece.Position.Y;
        float homeValue = axis == 0 ? home.X : home.Y;

        var status = new WeaponUpgradeStatus { barrelUpgrade = 1, scopeUpgrade = 1, clipUpgrade = 1 };
        // One level alone goes up to 2, so the slide can only come from the upgrade number under
        // test.
        if (upgradeNumber == 0) status.barrelUpgrade = 2;
        else if (upgradeNumber == 4) status.scopeUpgrade = 2;
        else status.clipUpgrade = 2;
        rifle.updateGunWithUpgrade(upgradeNumber, status);

        Assert.False(pieces[1].ActiveSelf);
        Assert.Equal(2, Shown(pieces));
        Assert.Equal(homeValue + offset, Coordinate(), 3);
        // A moving piece must not count as static, or it would stay merged with the still parts
        // while it slides.
        Assert.All(pieces[2].GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Static));
        _game.Seconds(0.25);
        float halfway = Coordinate() - homeValue;
        // With an offset of 10 the distance left must lie between 0.01 and 9.99, which rules out
        // both a jump home and a slide that never began.
        Assert.True(MathF.Abs(halfway) > 0.01f && MathF.Abs(halfway) < MathF.Abs(offset) - 0.01f, $"halfway it stands at {halfway}");
        // This brings the total to 0.55 seconds, just past the end of the slide.
        _game.Seconds(0.3);
        Assert.Equal(home.X, piece.Position.X, 4);
        Assert.Equal(home.Y, piece.Position.Y, 4);
        Assert.Equal(home.Z, piece.Position.Z, 4);
        // Back in place, the piece merges with the still parts of the rifle again.
        Assert.All(pieces[2].GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Static));
    }

    [Fact]
    public void A_second_purchase_mid_slide_puts_the_first_piece_home_and_slides_the_next()
    {
        var rifle = Rifle();
        var first = rifle.muzzleUpgrades[1].Transform;
        var firstHome = first.Position;
        rifle.updateGunWithUpgrade(0, new WeaponUpgradeStatus { barrelUpgrade = 1 });
        // At 0.2 seconds the first slide is still under way when the second purchase arrives.
        _game.Seconds(0.2);
        var second = rifle.muzzleUpgrades[2].Transform;
        var secondHome = second.Position;
        rifle.updateGunWithUpgrade(0, new WeaponUpgradeStatus { barrelUpgrade = 2 });
        // The interrupted piece must be put back although it is hidden, or it would reappear out
        // of place later.
        Assert.Equal(firstHome.X, first.Position.X, 4);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(secondHome.X + GunVisualUpgrader.SlideDistance, second.Position.X, 3);
        _game.Seconds(0.6);
        Assert.Equal(secondHome.X, second.Position.X, 4);
    }

    [Theory]
    [InlineData(1, "bullet_case")]
    [InlineData(2, "body")]
    [InlineData(3, "trigger")]
    public void Ammunition_body_and_grip_steps_change_no_piece_but_light_the_part_up(int upgradeNumber, string part)
    {
        var rifle = Rifle();
        rifle.updateWeaponLookWithUpdateNumbers(2, 2, 2);
        var piece = rifle.Transform.Find("player_weapon/sniper1/" + part)!.SceneObject.GetComponent<MeshRenderer>()!;
        var own = piece.Material!;
        var ownColour = own.Color;
        var highlight = Material.Load(GunVisualUpgrader.UpgradeMaterialPath)!;

        // The status asks for level 5 everywhere, yet the pieces must stay at 2: for these numbers
        // the levels in it are not applied.
        rifle.updateGunWithUpgrade(upgradeNumber, new WeaponUpgradeStatus { scopeUpgrade = 5, barrelUpgrade = 5, clipUpgrade = 5 });
        Assert.Equal((2, 2, 2), (Shown(rifle.scopeUpgrades), Shown(rifle.muzzleUpgrades), Shown(rifle.magazineUpgrades)));
        Assert.True(rifle._doUpgradeBlend);
        // The part gets a material of its own to blend, so changing the colour can't spread to
        // parts that share the first one.
        Assert.NotSame(own, piece.Material);

        // After 0.9 seconds the colour must have covered over nine tenths of the way to the
        // highlight.
        _game.Seconds(0.9);
        float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        Assert.True(Distance(piece.Material!.Color, highlight.Color) < 0.1f * Distance(ownColour, highlight.Color), "the part is not lit");
        // The parts that share the material keep their colour.
        Assert.Equal(ownColour, own.Color);

        // By 1.2 seconds the blend up has given way to the blend back, and by 1.6 the part holds
        // its first material again, the same object and not a copy.
        _game.Seconds(0.3);
        Assert.False(rifle._doUpgradeBlend);
        Assert.True(rifle._doRevertBlend);
        _game.Seconds(0.4);
        Assert.False(rifle._doRevertBlend);
        Assert.Same(own, piece.Material);
    }

    [Fact]
    public void A_bought_piece_lights_up_as_it_slides_and_a_rifle_put_away_mid_way_comes_back_unlit_and_in_place()
    {
        var rifle = Rifle();
        var brake = rifle.muzzleUpgrades[3];
        var home = brake.Transform.Position;
        var renderer = brake.GetComponent<MeshRenderer>()!;
        var own = renderer.Material;
        rifle.updateGunWithUpgrade(0, new WeaponUpgradeStatus { barrelUpgrade = 3 });
        Assert.True(rifle._doUpgradeBlend);
        _game.Seconds(0.2);

        // Switching the rifle off mid-slide has to undo everything at once, since no further frame
        // is run before the material, flag, position and static mark are checked.
        rifle.SceneObject.SetActive(false);
        Assert.Same(own, renderer.Material);
        Assert.False(rifle._doUpgradeBlend);
        Assert.Equal(home.X, brake.Transform.Position.X, 4);
        Assert.True(renderer.Static);
    }
}
