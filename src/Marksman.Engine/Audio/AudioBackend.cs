using Marksman.Engine.Core;

namespace Marksman.Engine.Audio;

/// <summary>What plays sounds: the desktop's sound device, or nothing at all.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the clip and answers a handle for the playing voice.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);

    /// <summary>Once a frame: feed streams, retire finished voices.</summary>
    void Update();
}

/// <summary>
/// Plays nothing but keeps each voice's clock in real (unscaled) game time, so "is it playing"
/// answers exactly as it would with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (double Until, bool Loop)> _voices = new();
    private int _next;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        _voices[id] = (Time.RealTime + clip.Duration, loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || Time.RealTime < v.Until);

    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
            if (!v.Loop && Time.RealTime >= v.Until) _voices.Remove(id);
    }
}

/// <summary>The backend in use; hosts replace it at start-up.</summary>
public static class Audio
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public IAudioBackend Backend = new SilentAudioBackend();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static IAudioBackend Backend { get => S.Backend; set => S.Backend = value; }
}
