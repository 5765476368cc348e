/*
 * Checks what a mission scene contains once it has been built from a level key, on a running game
 * that each test boots itself. A private helper registers the scene builder under a key and loads
 * it, and the tests then read the static manager instances the new scene leaves behind. Those
 * instances belong to the latest load, so a test must load before it reads them and fetch them
 * again after another load. The checks cover the parts each level needs, repeatable layouts, enemy
 * jackets and the scenery that streams past the train.
 */
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Engine.Scenes;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

public sealed class MissionSceneTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The key must be registered before the load, because the game finds the builder by scene
    /// name. The same key serves as scene name and as the argument of the builder.
    /// </summary>
    private void Load(string key)
    {
        SceneManager.Register(key, () => MissionScene.Build(key));
        _game.Load(key);
    }

    [Fact]
    public void Every_level_key_of_the_catalogue_builds_a_scene_with_its_named_parts()
    {
        // The catalogue is read from the booted game's data, so booting comes first.
        _game.Boot();
        var keys = _game.Data.levelTable.Keys.ToList();
        Assert.NotEmpty(keys);
        foreach (var key in keys)
        {
            Load(key);
            var manager = GameManager.instance;
            Assert.NotNull(manager);
            // The key is passed as the failure message, so a failing run names the mission among
            // the many this loop loads.
            Assert.True(manager.allLevelPrefabs.Length >= 3, key);
            foreach (var level in manager.allLevelPrefabs)
            {
                Assert.NotNull(level.starPoint);
                Assert.NotNull(level.sceneryStartPoint);
                Assert.NotNull(level.EndAction);
                // The pattern fails for a missing collider as well as for one that is not a
                // trigger, so both faults are caught in one line.
                Assert.True(level.endPoint!.SceneObject.GetComponent<Collider>() is { IsTrigger: true }, key);
                Assert.NotEmpty(level.allCurrentLevelEnemies);
                Assert.All(level.allCurrentLevelEnemies, e => Assert.NotNull(e.GetComponent<Health>()));
            }
            var scenery = SceneryManager.instance!;
            Assert.True(scenery.allMySlices.Length >= 4, key);
            // A slice may be switched off at this moment, so the search includes inactive
            // children. Each slice needs a thrower for all three roles.
            foreach (var slice in scenery.allMySlices)
                foreach (var role in new[] { "Enter", "Mid", "Exit" })
                    Assert.Contains(slice.GetComponentsInChildren<TriggerThrower>(includeInactive: true), t => t.Tag == role);
            Assert.NotNull(SceneObject.FindWithTag("Train"));
            Assert.Equal(manager.player, SceneObject.FindWithTag("Player"));
            Assert.Empty(_game.Logs.Errors);
        }
    }

    [Fact]
    public void The_same_key_gives_the_same_scene_and_later_missions_bring_more_and_tougher_enemies()
    {
        _game.Boot();
        string Layout(string key)
        {
            Load(key);
            // Two scenes count as equal when their enemies have the same names at the same printed
            // positions in the same order, for example "A@pos;B@pos". A changed order alone would
            // make the strings differ.
            return string.Join(";", GameManager.instance!.allLevelPrefabs.SelectMany(l => l.allCurrentLevelEnemies)
                .Select(e => $"{e.Name}@{e.Transform.Position}"));
        }
        // Each call builds the scene anew, so equality shows that the placing follows from the key
        // and not from chance or from the scene before.
        Assert.Equal(Layout("1-standard-3"), Layout("1-standard-3"));
        Assert.NotEqual(Layout("1-standard-3"), Layout("1-standard-4"));

        var early = MissionBalance.ThreatFor("standard", 1);
        var late = MissionBalance.ThreatFor("standard", 10);
        Assert.True(late.Enemies > early.Enemies);
        Assert.True(late.Profile.MaxHealth > early.Profile.MaxHealth);
        Assert.True(MissionBalance.ThreatFor("tutorial", 1).Enemies < early.Enemies);
    }

    [Fact]
    public void Enemies_wear_jackets_drawn_from_the_scene_wardrobe()
    {
        _game.Boot();
        Load("1-standard-12");
        var wardrobe = EnemyManager.instance!.allMaterials;
        Assert.True(wardrobe.Length > 1);
        // The jackets are read only after a few frames have run.
        _game.Frames(3);
        var worn = GameManager.instance!.currentLevel!.allCurrentLevelEnemies.Where(e => e.ActiveInHierarchy)
            .Select(e => e.Transform.Find("Model/Upper/" + EnemySkinner.SkinObjectName)!.SceneObject.GetComponent<MeshRenderer>()!.Material)
            .ToList();
        // The exact count guards the checks after it: on an empty list the wardrobe check would
        // pass without looking at anything.
        Assert.Equal(3, worn.Count);
        Assert.All(worn, m => Assert.Contains(m, wardrobe));
        Assert.True(worn.Distinct().Count() > 1, "every enemy wears the same jacket");
        // A manager made outside a scene has no wardrobe, and must answer null rather than throw.
        Assert.Null(new EnemyManager().getRandomMaterial());
    }

    [Fact]
    public void The_scenery_keeps_streaming_past_the_train_without_running_out_or_leaving_it_bare()
    {
        _game.Boot();
        Load("1-standard-2");
        var scenery = SceneryManager.instance!;
        for (int second = 0; second < 60; second++)
        {
            _game.Seconds(1);
            var active = scenery.allMySlices.Where(s => s.ActiveSelf).ToList();
            // The upper bound is one less than the number of slices, so at least one is idle at
            // each check; with four slices, one to three may be active.
            Assert.InRange(active.Count, 1, scenery.allMySlices.Length - 1);
            // Some slice's ground lies under the middle of the train.
            Assert.Contains(active, s => s.Transform.Position.Z <= 0f && s.Transform.Position.Z + TrainPieces.SliceLength >= 0f);
        }
        // Read after the whole minute, so one request that found no slice at any time during the
        // run fails the test.
        Assert.Equal(0, scenery.MissedRequests);
        Assert.True(scenery.allMySlices.All(s => s.Transform.Position.X == 0f));
    }
}
