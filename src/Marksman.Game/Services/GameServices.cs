using Marksman.Engine.Audio;
using Marksman.Engine.Core;
using Marksman.Game.Audio;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Services;

/// <summary>The game's global services: what every start installs, and the objects the boot scene holds.</summary>
public static class GameServices
{
    public const string EffectsSourceName = "Effects";
    public const string MusicSourceName = "Music";

    /// <summary>
    /// Once a start, after the host exists: the synthesized sounds (made on worker threads from now
    /// on, so the sound service finds them ready) and the driver's game section.
    /// </summary>
    public static void Install()
    {
        SoundLibrary.RegisterAll();
        SoundLibrary.PrepareAsync().ContinueWith(
            t => Log.Error($"The game's sounds could not be made: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        GameStateReport.Install();
    }

    /// <summary>
    /// Makes the persistent services on objects of their own, in the order they must start: the data
    /// handler, the controller (which subscribes to the data-loaded callback), the energy handler,
    /// sound, advertising, analytics. Services that exist already stay; a second copy removes itself.
    /// </summary>
    public static void CreatePersistentServices()
    {
        new SceneObject(nameof(GlobalDataHandler)).AddComponent<GlobalDataHandler>();
        new SceneObject(nameof(GlobalGameController)).AddComponent<GlobalGameController>();
        new SceneObject(nameof(GlobalEnergyHandler)).AddComponent<GlobalEnergyHandler>();
        CreateSoundManager();
        new SceneObject(nameof(AdsManager)).AddComponent<AdsManager>();
        new SceneObject(nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
    }

    /// <summary>The sound service with its listener and its two sources: effects, and music that loops.</summary>
    public static SoundManager CreateSoundManager()
    {
        var holder = new SceneObject(nameof(SoundManager));
        holder.AddComponent<AudioListener>();
        var effects = new SceneObject(EffectsSourceName, holder).AddComponent<AudioSource>();
        var music = new SceneObject(MusicSourceName, holder).AddComponent<AudioSource>();
        music.Loop = true;
        var sound = holder.AddComponent<SoundManager>();
        if (sound.IsDestroyed) return SoundManager.Instance;
        sound.efxSource = effects;
        sound.musicSource = music;
        return sound;
    }
}
