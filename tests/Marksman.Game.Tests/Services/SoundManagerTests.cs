/*
 * Checks the sound service through what reaches a recording audio backend: which clip started, at
 * what volume and whether looped. The constructor makes the service, loads the intro scene, waits
 * out the spacing of effects and clears the record, so each test starts from an empty list with
 * the menu music already running. Tests then play effects, load scenes, flip the saved preferences
 * or move the selection, let time pass and compare the record. The choice of a click sound is also
 * asked for directly, without playing it.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Audio;
using Marksman.Game.Services;

namespace Marksman.Game.Tests.Services;

public sealed class SoundManagerTests : IDisposable
{
    private readonly RunningGame _game = new();
    private readonly SoundManager _sound;

    public SoundManagerTests()
    {
        _sound = GameServices.CreateSoundManager();
        _game.Load("IntroScene");
        _game.Seconds(1); // past the spacing of the first effect
        _game.Sound.Played.Clear();
    }

    public void Dispose()
    {
        // This hook is static, so one left set would decide the mission start sound in later
        // tests.
        SoundManager.MissionRequirementsMet = null;
        _game.Dispose();
    }

    /// <summary>
    /// Copies the clip names in the order they started, music and effects together.
    /// </summary>
    private List<string> Played() => [.. _game.Sound.Clips];

    private Button NewButton(string name) => new SceneObject(name).AddComponent<Button>();

    /// <summary>The player's own move onto the button (a press, an arrow).</summary>
    private void Select(Selectable button)
    {
        EventSystem.SelectForPlayer(button);
        // The selection is answered on the next frame, so the sound is in the record only after
        // this.
        _game.Frames(1);
    }

    // ---- effects ----

    [Fact]
    public void Effects_within_0_3_s_of_the_last_are_dropped_but_a_one_shot_between_them_is_heard()
    {
        _sound.PlaySfx(_sound.buttonClick);
        _game.Seconds(0.1);
        _sound.PlaySFXOneShot(_sound.gameWin);
        _game.Seconds(0.1);
        // Comes 0.2 s after the click and is dropped. The zoom comes 0.4 s after the click and is
        // heard, although only 0.2 s after the dropped effect, so a dropped effect does not
        // restart the spacing.
        _sound.PlaySfx(_sound.moneySound);
        _game.Seconds(0.2);
        _sound.PlaySfx(_sound.zoomSound);

        Assert.Equal([SoundLibrary.ButtonClick, SoundLibrary.GameWin, SoundLibrary.ZoomSound], Played());
    }

    [Fact]
    public void The_spacing_runs_on_real_time_so_a_paused_games_buttons_still_click()
    {
        // At this scale 0.35 s is only 0.0035 s of game time, so a spacing counted in game time
        // would drop the second effect.
        Time.TimeScale = 0.01f;
        _sound.PlaySfx(_sound.buttonClick);
        _game.Seconds(0.35);
        _sound.PlaySfx(_sound.zoomSound);
        // Put back before the assertion, so that a failure there does not leave the clock slowed.
        Time.TimeScale = 1f;
        Assert.Equal([SoundLibrary.ButtonClick, SoundLibrary.ZoomSound], Played());
    }

    [Fact]
    public void The_raw_effect_ignores_the_spacing_and_does_not_restart_it()
    {
        _sound.PlaySfx(_sound.buttonClick);
        // Played at the same moment as the click, where an ordinary effect would be dropped.
        _sound.PlaySfxRaw(_sound.bulletFly);
        _game.Seconds(0.35);
        _sound.PlaySfx(_sound.zoomSound);
        Assert.Equal([SoundLibrary.ButtonClick, SoundLibrary.BulletFly, SoundLibrary.ZoomSound], Played());
    }

    [Fact]
    public void With_effects_off_nothing_plays_but_the_car_crash()
    {
        // No frame runs between this and the calls below, so the preference has to be respected at
        // the moment of playing.
        Preferences.SetInt("audio", 0);
        _sound.PlaySfx(_sound.buttonClick);
        _sound.PlaySfxRaw(_sound.buttonClick);
        _sound.PlaySFXOneShot(_sound.gameLose);
        _sound.playCarHit();
        Assert.Equal([SoundLibrary.CarHitBuilding], Played());
    }

    [Fact]
    public void Stopping_the_effects_after_a_delay_waits_in_game_time()
    {
        _sound.PlaySfx(_sound.gameWin);
        // The stop is a routine that needs frames to advance: the effect still plays at 0.4 s and
        // is silent at 0.6 s. A clip shorter than that would end by itself and prove nothing.
        _sound.StartRoutine(_sound.StopEfxSource(0.5f));
        _game.Seconds(0.4);
        Assert.True(_sound.efxSource!.IsPlaying);
        _game.Seconds(0.2);
        Assert.False(_sound.efxSource.IsPlaying);
    }

    // ---- music ----

    [Fact]
    public void A_mission_plays_the_gameplay_music_at_half_volume_and_the_menu_restarts_its_music_at_full()
    {
        _game.Load("MainMenu");
        Assert.Equal(SoundState.MainMenu, SoundManager.soundState);
        Assert.Equal(SoundLibrary.MenuMusic, _sound.musicSource!.Clip!.Path);
        Assert.True(_sound.SM_AL!.Enabled);

        _game.Load(RunningGame.Mission);
        Assert.Equal(SoundState.InGame, SoundManager.soundState);
        // The gameplay music must be the last voice started, at volume 0.5 and looping.
        Assert.Equal((SoundLibrary.CityMusic, 0.5f, true), _game.Sound.Played[^1]);
        Assert.False(_sound.SM_AL.Enabled); // the mission's own listener hears
        // Time passes to show that nothing puts the menu music back while the mission runs.
        _game.Seconds(2);
        Assert.Equal(SoundLibrary.CityMusic, _sound.musicSource.Clip!.Path);

        _game.Sound.Played.Clear();
        _game.Load("MainMenu");
        // With the record cleared, the whole list must be this one entry: the menu music is
        // started anew, once, with its volume back at 1.
        Assert.Equal([(SoundLibrary.MenuMusic, 1f, true)], _game.Sound.Played);
        Assert.True(_sound.SM_AL.Enabled);
    }

    [Fact]
    public void Music_switched_on_during_a_mission_brings_the_menu_music_not_the_gameplay_music()
    {
        // Set before the scene loads, so the mission begins without music.
        Preferences.SetInt("music", 0);
        _game.Load(RunningGame.Mission);
        Assert.False(_sound.musicSource!.IsPlaying);

        Preferences.SetInt("music", 1);
        _game.Frames(1);
        // The loaded scene is still a mission, so this restart does not follow the scene's own
        // choice of music.
        Assert.Equal(SoundLibrary.MenuMusic, _sound.musicSource.Clip!.Path);
        Assert.True(_sound.musicSource.IsPlaying);
    }

    [Fact]
    public void Music_switched_off_stops_at_once_and_the_boot_scene_fills_silence_with_the_menu_music()
    {
        // The constructor has loaded the intro scene, which counts as neither menu nor mission.
        Assert.Equal(SoundState.NULL_STATE, SoundManager.soundState);
        Assert.True(_sound.musicSource!.IsPlaying);
        Assert.Equal(SoundLibrary.MenuMusic, _sound.musicSource.Clip!.Path);

        Preferences.SetInt("music", 0);
        _game.Frames(1);
        Assert.False(_sound.musicSource.IsPlaying);
        // Asking for a scene's music outright must not get round the preference either.
        _sound.SceneMusic(_sound.cityMusic);
        Assert.False(_sound.musicSource.IsPlaying);
    }

    [Fact]
    public void The_service_loads_its_twelve_clips_by_resource_path_and_knows_a_driving_scene()
    {
        AudioClipPaths(_sound).ForEach(p => Assert.Contains(p, SoundLibrary.Paths));
        // Counting distinct paths catches two fields that load the same clip.
        Assert.Equal(12, AudioClipPaths(_sound).Distinct().Count());
        Assert.False(_sound.isDrivingLevel());
        _game.Load(RunningGame.DrivingMission);
        Assert.True(_sound.isDrivingLevel());
    }

    /// <summary>
    /// A clip that failed to load is null and throws here, so a missing resource fails the test
    /// before any path is compared.
    /// </summary>
    private static List<string> AudioClipPaths(SoundManager s) =>
        [.. new[] { s.afterStartMenu, s.buttonClick, s.menuMusic, s.moneySound, s.afterStartIngame, s.cityMusic,
            s.bulletFleshHit, s.zoomSound, s.gameWin, s.gameLose, s.bulletFly, s.carHitBuilding }.Select(c => c!.Path)];

    // ---- clicks ----

    [Theory]
    [InlineData("ButtonMore", SoundState.MainMenu, ClickSound.Money)]
    [InlineData("ButtonMore", SoundState.InGame, ClickSound.Money)]
    [InlineData("ButtonMore", SoundState.NULL_STATE, ClickSound.None)]
    [InlineData("ButtonShoot", SoundState.InGame, ClickSound.None)]
    [InlineData("ButtonZoom", SoundState.InGame, ClickSound.None)]
    [InlineData("ButtonZoom", SoundState.MainMenu, ClickSound.None)]
    [InlineData("Start Button", SoundState.InGame, ClickSound.AfterStartIngame)]
    [InlineData("Start Button", SoundState.NULL_STATE, ClickSound.Click)]
    [InlineData("start button", SoundState.InGame, ClickSound.Click)] // names are compared exactly
    [InlineData("Play Button", SoundState.MainMenu, ClickSound.Click)]
    [InlineData("Play Button", SoundState.NULL_STATE, ClickSound.Click)]
    public void A_button_sounds_by_its_name_and_the_kind_of_scene(string name, SoundState state, ClickSound expected) =>
        Assert.Equal(expected, SoundManager.ClickSoundFor(name, state));

    /// <summary>
    /// In the menu the start button needs energy, a known level and met recommendations together.
    /// The second row has all three and stings; each other row takes one away and must be silent.
    /// </summary>
    [Theory]
    [InlineData(10, "1-standard-1", false, ClickSound.None)] // recommendations not met
    [InlineData(10, "1-standard-1", true, ClickSound.AfterStartMenu)]
    [InlineData(0, "1-standard-1", true, ClickSound.None)] // too little energy
    [InlineData(10, "9-standard-9", true, ClickSound.None)] // no such level
    public void The_mission_start_in_the_menu_stings_only_when_the_mission_can_start(int energy, string level, bool met, ClickSound expected)
    {
        // Booting comes first because the controller's energy and level, and the level table, are
        // used below.
        var c = _game.Boot();
        c.forceSetEnergy(energy);
        c.setThisLevel(level);
        SoundManager.MissionRequirementsMet = () => met;
        Assert.Equal(expected, SoundManager.ClickSoundFor("Start Button", SoundState.MainMenu));
    }

    [Fact]
    public void A_vehicle_mission_stings_whatever_the_recommendations_say()
    {
        var c = _game.Boot();
        // Taken from the loaded table rather than named, so the test follows the data; it throws
        // if the table has no vehicle level.
        string carLevel = _game.Data.levelTable.First(l => l.Value.isCarLevel).Key;
        c.setThisLevel(carLevel);
        c.forceSetEnergy(10);
        // This test installs no answer for the recommendations, yet the sting is expected.
        Assert.Equal(ClickSound.AfterStartMenu, SoundManager.ClickSoundFor("Start Button", SoundState.MainMenu));
    }

    [Fact]
    public void Each_move_of_the_player_onto_a_button_clicks_and_a_selection_made_by_code_is_silent()
    {
        _game.Load("MainMenu");
        _game.Sound.Played.Clear();
        var play = NewButton("Play Button");
        var back = NewButton("Back Button");

        Select(play);
        Assert.Same(play, _sound.theCurrentButton);
        // The pauses of 0.5 s are longer than the 0.3 s spacing, so a silent step is silent by
        // rule and not because its effect was dropped.
        _game.Seconds(0.5);
        Select(play);                              // pressed again: the player's move, heard again
        _game.Seconds(0.5);
        EventSystem.SetSelected(back.SceneObject); // a screen handing the selection on
        _game.Seconds(0.5);
        EventSystem.SetSelected(null);
        _game.Seconds(0.5);
        Select(new SceneObject("Just a label").AddComponent<Selectable>()); // no button: silent
        _game.Seconds(0.5);
        // A move whose screen hands the selection on at once sounds as the button moved to.
        EventSystem.SelectForPlayer(back);
        // This button would ring the till if it were the one that sounds.
        EventSystem.SetSelected(NewButton("ButtonMore").SceneObject);
        _game.Frames(1);

        // The three clicks are the two moves onto the play button and the last move onto the back
        // button.
        Assert.Equal([SoundLibrary.ButtonClick, SoundLibrary.ButtonClick, SoundLibrary.ButtonClick], Played());
    }

    [Fact]
    public void The_money_button_rings_the_till_and_leaves_the_effects_at_0_7()
    {
        _game.Load("MainMenu");
        _game.Seconds(0.5);
        _game.Sound.Played.Clear();
        Select(NewButton("ButtonMore"));
        Assert.Equal([(SoundLibrary.MoneySound, 0.7f, false)], _game.Sound.Played);

        _game.Seconds(0.5);
        Select(NewButton("Back Button"));
        // The back button is an ordinary click, yet it plays at 0.7: the volume set by the till
        // stays on the effects.
        Assert.Equal((SoundLibrary.ButtonClick, 0.7f, false), _game.Sound.Played[^1]);
    }

    [Fact]
    public void A_scene_that_brings_a_second_sound_service_keeps_the_first_and_its_music()
    {
        _game.Load("MainMenu");
        var second = GameServices.CreateSoundManager();
        // The second request hands back the existing service, so its music and scene state carry
        // on.
        Assert.Same(_sound, second);
        _game.Frames(2);
        Assert.Single(SceneObject.FindObjectsOfType<SoundManager>());
        Assert.Equal(SoundState.MainMenu, SoundManager.soundState);
    }
}
