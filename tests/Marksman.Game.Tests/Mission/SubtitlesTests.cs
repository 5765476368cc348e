/*
 * Runs a mission with sound off or on, causes the event behind a subtitle line and reads what the
 * HUD shows two frames later. Load prepares the game and returns the HUD's Subtitles component,
 * through which the test also reaches the player's motor. xUnit builds a new instance for each
 * case, so no game is shared between cases.
 */
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>The subtitle line: it names what the player would hear, with sound off, and stays away with sound on.</summary>
public sealed class SubtitlesTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private Subtitles Load(bool soundOn)
    {
        _game.Boot();
        // Set before the mission loads, so that the HUD is built with the sound setting already in
        // place.
        Preferences.SetInt(Constants.audio, soundOn ? 1 : 0);
        SceneManager.Register(RunningGame.Mission, () => MissionScene.Build(RunningGame.Mission));
        _game.Load(RunningGame.Mission);
        _game.Frames(2);
        return SceneObject.Find(HudBuilder.CanvasName)!.GetComponent<Subtitles>()!;
    }

    public static TheoryData<string, bool> Events => new()
    {
        { Subtitles.Reloading, false }, { Subtitles.Reloading, true },
        { Subtitles.Hit, false }, { Subtitles.Hit, true },
        { Subtitles.Spotted, false }, { Subtitles.Spotted, true },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_sound_worth_hearing_shows_its_line_only_with_sound_off(string line, bool soundOn)
    {
        var subtitles = Load(soundOn);
        var motor = subtitles.motor!;
        switch (line)
        {
            case Subtitles.Reloading:
                // The shot comes first so that there is a spent round to replace; both results are
                // checked because a refused reload would make the sound-on case pass for nothing.
                Assert.True(motor.Fire());
                Assert.True(motor.CurrentGun!.Reload());
                break;
            case Subtitles.Hit:
                motor.Health!.TakeDamage(5f);
                break;
            default:
                var enemy = GameManager.instance!.currentLevel!.allCurrentLevelEnemies.Find(o => o.ActiveInHierarchy)!.GetComponent<EnemyAI>()!;
                // Starting from idle makes Alert the cause of the line, not an earlier sighting.
                Assert.Equal(EnemyState.Idle, enemy.AiState);
                enemy.Alert();
                break;
        }
        _game.Frames(2);
        Assert.Equal(soundOn ? null : line, subtitles.Shown);
        if (soundOn) return;
        // The line goes after its moment.
        AutomationScript.Parse($"wait {Subtitles.LineSeconds + 0.5}\n").Run(_game.Host);
        Assert.Null(subtitles.Shown);
    }
}
