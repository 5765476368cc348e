/*
 * Builds the rifles of the shipped catalogue on a stage and checks their hierarchy, their upgrade
 * pieces and their shapes, then the rifle a player holds in a mission. Each test gets its own
 * booted game and stage from the constructor. Most checks take a rifle from RifleModels.Build,
 * read the piece arrays of its GunVisualUpgrader, and measure pieces with ModelBounds in one
 * shared space. Pieces are measured with inactive ones included, because only the fitted level is
 * switched on. The mission test goes the long way instead: it saves upgrades, equips the rifle and
 * loads the scene.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.Scenes;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Scenes;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Tests.Services;
using static Marksman.Game.Core.Utilities;

namespace Marksman.Game.Tests.Scenes.Models;

/// <summary>The stage rifles against the shipped catalogue, which is booted for every test.</summary>
public sealed class RifleModelsTests : IDisposable
{
    /// <summary>
    /// Ties an upgrade kind to the group object that holds its pieces and to the name each piece
    /// starts with. Together they give paths such as "scopes/scope1".
    /// </summary>
    private static readonly (UpgradeType Kind, string Group, string Piece)[] Ladders =
    [
        (UpgradeType.Muzzle, "muzzle_brakes", "muzzle_brake"),
        (UpgradeType.Scope, "scopes", "scope"),
        (UpgradeType.Clip, "magazines", "magazine"),
    ];

    private readonly RunningGame _game = new();
    private readonly SceneObject _stage;

    public RifleModelsTests()
    {
        _game.Boot();
        _stage = new SceneObject("statusWeapons");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The last arm takes whatever is not Muzzle or Scope, which is right for the three kinds in
    /// Ladders. A kind added there needs an arm of its own here, or it would be checked against the
    /// magazines.
    /// </summary>
    private static SceneObject[] PiecesOf(GunVisualUpgrader upgrader, UpgradeType kind) => kind switch
    {
        UpgradeType.Muzzle => upgrader.muzzleUpgrades,
        UpgradeType.Scope => upgrader.scopeUpgrades,
        _ => upgrader.magazineUpgrades,
    };

    [Fact]
    public void Every_catalogue_rifle_has_a_model_with_the_stage_hierarchy_and_a_piece_for_every_level()
    {
        var keys = _game.Data.weaponTable.Keys.ToList();
        // Pins the size of the shipped catalogue, so that the loop below cannot pass on an empty
        // or shortened table.
        Assert.Equal(7, keys.Count);
        foreach (var key in keys)
        {
            var root = RifleModels.Build(_stage, key);
            Assert.Equal(key, root.Name);
            var upgrader = root.GetComponent<GunVisualUpgrader>()!;
            int number = RifleModels.SniperNumber(key);
            var sniper = root.Transform.Find("player_weapon/sniper" + number);
            Assert.NotNull(sniper);
            foreach (var part in new[] { "body", "trigger", "bullet_case" })
                Assert.True(sniper.Find(part)?.SceneObject.GetComponent<MeshRenderer>() != null, $"{key} {part}");
            // The material number runs seven ahead of the rifle's own: sniper number 1 must use
            // "Materials/sniper8". It is enough that one renderer of the rifle wears it.
            var standard = Material.Load("Materials/sniper" + (number + 7));
            Assert.NotNull(standard);
            Assert.Contains(sniper.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.Material == standard);

            var model = _game.Data.getWeaponModelForKey(key)!;
            foreach (var (kind, group, piece) in Ladders)
            {
                var pieces = PiecesOf(upgrader, kind);
                // One more piece than there are upgrades, because level 0, the unimproved rifle,
                // has a piece too: 5 upgrades need 6 pieces.
                Assert.Equal(model.howManyUpgradesOfThisType(kind) + 1, pieces.Length);
                for (int level = 0; level < pieces.Length; level++)
                {
                    // Levels count from 0 and piece names from 1, so level 0 of the scopes is
                    // "scopes/scope1". Finding the same object by path and by index keeps the
                    // array in the order of the names.
                    var found = sniper.Find($"{group}/{piece}{level + 1}");
                    Assert.Same(pieces[level], found?.SceneObject);
                    Assert.NotNull(found!.SceneObject.GetComponent<MeshRenderer>());
                }
            }
            // The pieces the upgrades camera looks at.
            Assert.NotNull(sniper.Find("muzzle_brakes/muzzle_brake1"));
            Assert.NotNull(sniper.Find("scopes/scope5"));
            Assert.NotNull(sniper.Find("magazines/magazine6"));
        }
        Assert.Empty(_game.Logs.Errors);
    }

    [Fact]
    public void Each_level_of_a_visible_piece_changes_the_silhouette()
    {
        foreach (var key in RifleModels.Keys)
        {
            var upgrader = RifleModels.Build(_stage, key).GetComponent<GunVisualUpgrader>()!;
            // The parent of the muzzle pieces serves as the common space for brakes, scopes and
            // magazines, so their bounds can be compared along the same axes, with X towards the
            // muzzle and Y up.
            var space = upgrader.muzzleUpgrades[0].Transform.Parent!;
            // Starts at 1 because each level is compared with the one below it.
            for (int level = 1; level <= RifleModels.MaxVisibleLevel; level++)
            {
                string at = $"{key} level {level}";
                var (_, brakeBefore) = ModelBounds.Of(upgrader.muzzleUpgrades[level - 1], space, includeInactive: true);
                // Of returns the lowest and the highest corner. Only the highest matters here, as
                // a longer brake shows in its largest X.
                var (_, brake) = ModelBounds.Of(upgrader.muzzleUpgrades[level], space, includeInactive: true);
                Assert.True(brake.X > brakeBefore.X + 0.01f, $"{at}: the muzzle brake reaches no further");
                var scopeBefore = ModelBounds.Size(upgrader.scopeUpgrades[level - 1], space, includeInactive: true);
                var scope = ModelBounds.Size(upgrader.scopeUpgrades[level], space, includeInactive: true);
                // A scope has to grow in both length and height. The length needs a margin of
                // 0.02, while for the height any growth will do.
                Assert.True(scope.X > scopeBefore.X + 0.02f && scope.Y > scopeBefore.Y, $"{at}: the scope is no bigger");
                // Magazines grow downwards, so this time the lowest corner is kept and must sink
                // by more than 0.01 a level.
                var (magazineBefore, _) = ModelBounds.Of(upgrader.magazineUpgrades[level - 1], space, includeInactive: true);
                var (magazine, _) = ModelBounds.Of(upgrader.magazineUpgrades[level], space, includeInactive: true);
                Assert.True(magazine.Y < magazineBefore.Y - 0.01f, $"{at}: the magazine reaches no lower");
            }
        }
    }

    [Fact]
    public void The_suppressor_swallows_every_brake_and_the_night_vision_unit_clips_on_before_whatever_scope_is_shown()
    {
        foreach (var key in RifleModels.Keys)
        {
            var upgrader = RifleModels.Build(_stage, key).GetComponent<GunVisualUpgrader>()!;
            var space = upgrader.muzzleUpgrades[0].Transform.Parent!;
            var model = _game.Data.getWeaponModelForKey(key)!;
            // As with the other kinds, the array has one entry more than there are upgrades. Here
            // entry 0 is an object without renderers, so the first real suppressor is at index 1.
            Assert.Equal(model.howManyUpgradesOfThisType(UpgradeType.Silencer) + 1, upgrader.silencerUpgrades.Length);
            Assert.Equal(model.howManyUpgradesOfThisType(UpgradeType.NightVision) + 1, upgrader.nightVisionUpgrades.Length);
            // Level 0 of each is nothing fitted.
            Assert.Empty(upgrader.silencerUpgrades[0].GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            Assert.Empty(upgrader.nightVisionUpgrades[0].GetComponentsInChildren<MeshRenderer>(includeInactive: true));

            var (canBack, canFront) = ModelBounds.Of(upgrader.silencerUpgrades[1], space, includeInactive: true);
            foreach (var brake in upgrader.muzzleUpgrades)
            {
                var (min, max) = ModelBounds.Of(brake, space, includeInactive: true);
                // The brake's box must lie inside the suppressor's box on the three axes.
                // Comparing both corners is enough, since the boxes are aligned to the same space.
                Assert.True(min.X >= canBack.X && max.X <= canFront.X && min.Y >= canBack.Y && max.Y <= canFront.Y
                    && min.Z >= canBack.Z && max.Z <= canFront.Z, $"{key}: {brake.Name} shows through the suppressor");
            }

            for (int scope = 0; scope <= RifleModels.MaxVisibleLevel; scope++)
            {
                // The upgrades have to be applied before anything is measured, because the place
                // of the night vision unit depends on the scope that is shown. Measuring without
                // this call would test the position left by the previous scope.
                upgrader.updateGunWithUpgrades(new Marksman.Game.Progression.WeaponUpgradeStatus { scopeUpgrade = scope, nightVision = 2 });
                var (_, scopeFront) = ModelBounds.Of(upgrader.scopeUpgrades[scope], space, includeInactive: true);
                // Index 2 matches the nightVision level just applied, so this is the unit that is
                // now fitted.
                var (unitBack, unitFront) = ModelBounds.Of(upgrader.nightVisionUpgrades[2], space, includeInactive: true);
                string at = $"{key} scope level {scope}";
                // Against the scope's front, a few millimetres of adapter over it, and in line with it.
                Assert.InRange(unitBack.X, scopeFront.X - 0.02f, scopeFront.X + 0.002f);
                // Touching the scope is not enough: the unit must also stand out more than 0.05 in
                // front of it, or it would be hidden inside a large scope.
                Assert.True(unitFront.X > scopeFront.X + 0.05f, at);
                var scopeAxis = ModelBounds.Of(upgrader.scopeUpgrades[scope], space, includeInactive: true);
                // The middle height of the unit must fall between the bottom and the top of the
                // scope. A scope from 0.10 to 0.16 would accept a unit centred at 0.13 but not one
                // at 0.17.
                Assert.InRange((unitBack.Y + unitFront.Y) * 0.5f, scopeAxis.Min.Y, scopeAxis.Max.Y);
            }
        }
    }

    [Fact]
    public void The_seven_rifles_differ_in_colour_and_body()
    {
        var outlines = new List<(string Key, System.Numerics.Vector3 Size, int Parts, Color Colour)>();
        foreach (var key in RifleModels.Keys)
        {
            var root = RifleModels.Build(_stage, key);
            var body = root.Transform.Find("player_weapon/sniper" + RifleModels.SniperNumber(key) + "/body")!.SceneObject;
            // Gathers the size of the body, its number of renderers and its standard colour first,
            // because the comparison needs the rifles side by side.
            outlines.Add((key, ModelBounds.Size(body, root.Transform), body.GetComponentsInChildren<MeshRenderer>().Count,
                Material.Load(RifleModels.StandardMaterialPath(key)!)!.Color));
        }
        // The inner loop starts after i, so each pair is compared once and no rifle with itself.
        // Seven rifles make 21 pairs.
        for (int i = 0; i < outlines.Count; i++)
            for (int j = i + 1; j < outlines.Count; j++)
            {
                var (a, b) = (outlines[i], outlines[j]);
                Assert.NotEqual(a.Colour, b.Colour);
                // Either difference will do: sizes that differ by more than 0.01 as a vector, or
                // another number of parts. Two bodies of equal size still pass if one has more
                // parts.
                Assert.True((a.Size - b.Size).Length() > 0.01f || a.Parts != b.Parts, $"{a.Key} and {b.Key} have the same body");
            }
    }

    [Fact]
    public void The_player_in_a_mission_holds_the_equipped_rifle_with_its_bought_pieces()
    {
        // The three saved levels come back below as indexes of the shown pieces: "sc" 3 in
        // scopeUpgrades, "bu" 1 in muzzleUpgrades and "cu" 5 in magazineUpgrades. Saving and
        // equipping come before the load, so the mission is built with them in place.
        _game.Data.saveWeaponUpgradeState("M24", "sc", "3");
        _game.Data.saveWeaponUpgradeState("M24", "bu", "1");
        _game.Data.saveWeaponUpgradeState("M24", "cu", "5");
        _game.Controller.equipThisWeapon("M24");
        // Only a builder is registered here. The scene itself is built by the load on the next
        // line.
        SceneManager.Register(RunningGame.Mission, () => MissionScene.Build(RunningGame.Mission));
        _game.Load(RunningGame.Mission);

        var player = SceneObject.FindWithTag("Player")!;
        var held = player.GetComponentsInChildren<GunVisualUpgrader>();
        // Exactly one upgrader under the player: a second one would mean that two rifles are held
        // at once.
        var rifle = Assert.Single(held);
        Assert.Equal("M24", rifle.WeaponKey);
        // ActiveInHierarchy also requires the parents to be on, so this proves that the piece can
        // be seen and not merely that it was chosen.
        Assert.True(rifle.scopeUpgrades[3].ActiveInHierarchy);
        Assert.True(rifle.muzzleUpgrades[1].ActiveInHierarchy);
        Assert.True(rifle.magazineUpgrades[5].ActiveInHierarchy);
        // ActiveSelf looks at each scope's own switch, so a lower level left on beside level 3
        // would fail here.
        Assert.Single(rifle.scopeUpgrades, s => s.ActiveSelf);
        // The plain rifle's own parts are gone; the model took their place, muzzle forward.
        var gun = rifle.Transform.Parent!;
        Assert.DoesNotContain(gun.Children, c => c.SceneObject.Name is "Stock" or "Receiver" or "Barrel");
        var muzzle = rifle.muzzleUpgrades[1].Transform.Position;
        // The dot product measures how far the muzzle lies ahead along the player's forward
        // direction. A rifle mounted sideways would give about 0 and one mounted backwards a
        // negative number.
        Assert.True(System.Numerics.Vector3.Dot(muzzle - gun.Position, player.Transform.Forward) > 0.4f);
        Assert.Empty(_game.Logs.Errors);
    }
}
