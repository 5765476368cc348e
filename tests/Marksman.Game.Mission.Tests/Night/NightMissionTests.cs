/*
 * Plays a night mission from the shipped catalogue and checks its darkness, scope picture, muzzle
 * flashes and clean-up. Entering the mission sets the night-vision step and returns the manager,
 * from which the tests reach the camera, the rifle and the enemies. The colour grade and ambient
 * light are global render settings that outlive a scene, so one test goes from day to night to
 * menu to see them put back. Another lets a scripted marksman clear the level, to show the night
 * can be won without the upgrade.
 */
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Night;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;
using Marksman.Tests;

namespace Marksman.Game.Tests.Mission.Night;

/// <summary>A night mission of the shipped catalogue ("Night Freight", 1-standard-7) played through the driver.</summary>
public sealed class NightMissionTests : IDisposable
{
    private const string NightFreight = "1-standard-7";

    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Through_the_scope_the_night_takes_the_grade_of_the_rifles_night_vision_and_the_gunmen_an_outline(int nightVision)
    {
        // The catalogue must itself mark this mission as a night one, or the rest would test the
        // wrong thing. Its data is read before the mission is entered, so the game is booted here.
        Assert.True(_game.Boot() != null && _game.Data.getLevelForKey(NightFreight)!.isNightMission);
        var manager = MissionEntry.Enter(_game, NightFreight, [("nv", nightVision)]);
        var camera = manager.characterMotor!.Camera!;
        Assert.Equal(NightMission.Sky, camera.ClearColor);
        // The murk thickens close in, and still ends past the farthest gunman.
        float farthest = manager.currentLevel!.allCurrentLevelEnemies.Max(e => System.Numerics.Vector3.Distance(e.Transform.Position, camera.Transform.Position));
        Assert.True(camera.FogEnabled && camera.FogStart == NightMission.FogStart && camera.FogEnd > farthest * 1.5f, $"fog to {camera.FogEnd} m, the farthest at {farthest} m");
        Assert.Equal(NightMission.Ambient, RenderSettings.AmbientColor);
        // A lamp over each wagon.
        Assert.Equal(4, Light.AllEnabled.Count(l => l.SceneObject.Name == "Lamp Light"));
        // The list is fixed here, so the same men are checked before, during and after the zoom.
        var enemies = manager.currentLevel!.allCurrentLevelEnemies.Where(e => e.ActiveSelf).ToList();
        Assert.True(RenderSettings.Grade.IsNone);
        // An outline with zero alpha is no outline.
        Assert.All(enemies, e => Assert.All(e.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(0f, r.Outline.A)));

        Play("mouse right\nwait 0.5\n");
        Assert.True(manager.characterMotor.IsZoomed);
        // At step 0 the expected grade is none, so that case shows that the outline comes with the
        // scope and not with the upgrade.
        Assert.Equal(NightVision.ScopeGrade(nightVision), RenderSettings.Grade);
        Assert.All(enemies, e => Assert.All(e.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(NightMission.OutlineColor, r.Outline)));

        // The second right click leaves the scope, and both grade and outline must go with it.
        Play("mouse right\nwait 0.5\n");
        Assert.True(RenderSettings.Grade.IsNone);
        Assert.All(enemies, e => Assert.All(e.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(0f, r.Outline.A)));
    }

    [Fact]
    public void A_patient_marksman_without_night_vision_clears_the_night()
    {
        var manager = MissionEntry.Enter(_game, NightFreight, []);
        var level = manager.currentLevel!;
        // The rifle the mission asks for, at its range, aimed at the chest the outline shows.
        var gun = manager.characterMotor!.CurrentGun!;
        // The rifle is set up from its own stats and the level's data before the marksman takes
        // over, since his shots depend on it.
        gun.Configure(PatientMarksman.Recommended(gun.Stats, _game.Data.getLevelForKey(NightFreight)!));
        new PatientMarksman(_game.Host, manager).ClearLevel("Object06", rounds: 16);
        Assert.True(level.AreAllEnemiesDead(), $"{level.HowManyEnemiesAreDead()} of {level.EnemyCount} down");
        Assert.True(manager.characterMotor!.Health!.CurrentHealth > 0f);
    }

    [Fact]
    public void A_gunman_firing_in_the_dark_shows_by_a_short_flash_and_its_light()
    {
        var manager = MissionEntry.Enter(_game, NightFreight, []);
        var shooters = manager.currentLevel!.allCurrentLevelEnemies.Select(e => e.GetComponent<EnemyAI>()!).ToList();
        // When the first shot falls is not known, so the game advances a frame at a time until a
        // flash exists, and the wait gives up at its limit.
        Wait.Until(() => SceneObject.FindObjectOfType<MuzzleFlash>() != null, 10, () => Play("frames 1\n"), "a muzzle flash");
        var flash = SceneObject.FindObjectOfType<MuzzleFlash>()!;
        Assert.Contains(shooters, s => s.ShotsFired > 0);
        var light = flash.GetComponent<Light>()!;
        Assert.Equal(LightType.Point, light.Type);
        // The flash may be found some moments after the shot, so half the full intensity is
        // enough.
        Assert.True(light.Intensity > MuzzleFlash.LightIntensity * 0.5f && light.Range >= 5f);
        Assert.Contains(light, Light.AllEnabled);
        // With no more shots it goes out, its light with it; it stays for a later shot to light again.
        foreach (var s in shooters) s.Enabled = false;
        Play($"wait {MuzzleFlash.Seconds + 0.05}\n");
        Assert.False(flash.Burning);
        Assert.DoesNotContain(light, Light.AllEnabled);
        // The flash is out but its object has not been destroyed.
        Assert.True(SceneObject.Alive(flash));
    }

    [Fact]
    public void The_menu_after_a_night_mission_has_its_own_light_back_and_a_day_mission_stays_day()
    {
        var manager = MissionEntry.Enter(_game, RunningGame.Mission, [("nv", 2)]);
        // Taken during a day mission, as the measure for the menu's light at the end.
        var dayAmbient = RenderSettings.AmbientColor;
        // A day scene has no night component at all, so even the best night vision leaves the
        // scope ungraded below.
        Assert.Null(SceneObject.FindObjectOfType<NightMission>());
        Play("mouse right\nwait 0.5\n");
        Assert.True(manager.characterMotor!.IsZoomed && RenderSettings.Grade.IsNone);
        Assert.NotEqual(NightMission.Sky, manager.characterMotor.Camera!.ClearColor);

        SceneManagerLoad(NightFreight);
        // Closes the briefing and zooms in, so the grade is active at the moment the menu is
        // loaded. Leaving unzoomed would not show whether it is cleared.
        Play($"wait {GameManager.BriefingDelay + 0.5}\nclick \"{MissionUIBuilder.CanvasName}/Message UI/Panel/OK Button\"\nwait 0.5\nmouse right\nwait 0.5\n");
        Assert.False(RenderSettings.Grade.IsNone);
        SceneManagerLoad(MainMenuScene.SceneName);
        Assert.True(RenderSettings.Grade.IsNone);
        Assert.NotEqual(NightMission.Ambient, RenderSettings.AmbientColor);
        // Alpha is set to one on both sides, and the comparer allows some difference: the menu's
        // light need only be close to day.
        Assert.Equal(dayAmbient.WithAlpha(1f), RenderSettings.AmbientColor.WithAlpha(1f), new ColorClose());
    }

    /// <summary>
    /// Registers the night mission on each call, whichever scene is then loaded, so the menu can be
    /// loaded through it as well.
    /// </summary>
    private void SceneManagerLoad(string scene)
    {
        Engine.Scenes.SceneManager.Register(NightFreight, () => MissionScene.Build(NightFreight));
        _game.Load(scene);
    }

    /// <summary>
    /// Adds up the differences of red, green and blue and ignores alpha. Channels off by 0.05 each
    /// give 0.15 and count as equal; 0.2, 0.1 and 0.1 give 0.4 and do not.
    /// </summary>
    private sealed class ColorClose : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.3f;
        /// <summary>
        /// Colours that count as equal must share a hash code, and with a tolerance no finer hash
        /// can promise that, so it is constant.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
