using Marksman.Engine.Audio;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Sdk.Ads;
using Marksman.Sdk.Analytics;

namespace Marksman.Game.Tests.Services;

/// <summary>
/// The game's start as the boot scene makes it: the build list, the install step, the persistent
/// services, and (on <see cref="Boot"/>) the loading routine run to its callback. A few mission
/// scenes are added to the build list; every sound played is recorded.
/// </summary>
public class RunningGame : GameFixture
{
    public const string Mission = "1-standard-1";
    public const string DrivingMission = "1-driving-1";
    public const string Tutorial = "1-tutorial-1";

    public RunningGame()
    {
        Sound = new RecordingAudioBackend();
        Install();
    }

    /// <summary>A second start installs the game again, as the new process would.</summary>
    public override void Restart()
    {
        base.Restart();
        Install();
    }

    private void Install()
    {
        GameSetup.Install();
        foreach (var scene in new[] { Mission, DrivingMission, Tutorial })
            SceneManager.Register(scene, static () => { });
        Engine.Audio.Audio.Backend = Sound;
    }

    public RecordingAudioBackend Sound { get; }
    public AnalyticsService Analytics => AnalyticsService.Instance;
    public HouseAdNetwork Ads => HouseAdNetwork.Instance;

    public GlobalGameController Controller => GlobalGameController.Instance;
    public GlobalEnergyHandler Energy => GlobalEnergyHandler.Instance;
    public GlobalDataHandler Data => GlobalDataHandler.Instance;

    /// <summary>The services made, then the loading routine run to its callback.</summary>
    public new GlobalGameController Boot()
    {
        GameServices.CreatePersistentServices();
        base.Boot();
        Assert.True(Controller.IsDataLoaded);
        return Controller;
    }

    /// <summary>The saved game as it is in the file, not in memory.</summary>
    public Dictionary<string, object> SavedFile()
    {
        var table = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(File.ReadAllText(SavedState), table));
        return table;
    }

    /// <summary>Quits and starts again on the same data folder, services and all, with the clock at <paramref name="wallClock"/>.</summary>
    public GlobalGameController BootAgain(DateTime? wallClock = null)
    {
        Restart();
        if (wallClock is { } at) Host.WallClock.Set(at);
        Engine.Audio.Audio.Backend = Sound;
        return Boot();
    }

    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Frames(1);
    }
}

/// <summary>Keeps time like the silent backend and remembers every voice started.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly SilentAudioBackend _time = new();

    public List<(string Clip, float Volume, bool Loop)> Played { get; } = new();

    public IEnumerable<string> Clips => Played.Select(p => p.Clip);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add((clip.Path, volume, loop));
        return _time.Play(clip, volume, loop);
    }

    public void Stop(int voice) => _time.Stop(voice);
    public void SetVolume(int voice, float volume) => _time.SetVolume(voice, volume);
    public bool IsPlaying(int voice) => _time.IsPlaying(voice);
    public void Update() => _time.Update();
}
