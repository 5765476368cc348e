using Marksman.Engine.Core;

namespace Marksman.Engine.Audio;

/// <summary>
/// Plays one clip at a time (<see cref="Play"/>), plus any number of one-shots on top that neither
/// stop it nor count as it playing.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(int Voice, float Scale)> _oneShots = new();
    private int _voice;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute
    {
        get => _mute;
        set { _mute = value; Volume = _volume; }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Audio.Backend.SetVolume(_voice, Effective(1f));
            foreach (var (v, scale) in _oneShots) Audio.Backend.SetVolume(v, Effective(scale));
        }
    }

    public bool IsPlaying => _voice != 0 && Audio.Backend.IsPlaying(_voice);

    public void Play()
    {
        StopMain();
        if (Clip == null) return;
        _voice = Audio.Backend.Play(Clip, Effective(1f), Loop);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        _oneShots.RemoveAll(static s => !Audio.Backend.IsPlaying(s.Voice));
        _oneShots.Add((Audio.Backend.Play(clip, Effective(volumeScale), false), volumeScale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in _oneShots) Audio.Backend.Stop(v);
        _oneShots.Clear();
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    private void StopMain()
    {
        if (_voice != 0) Audio.Backend.Stop(_voice);
        _voice = 0;
    }

    private float Effective(float scale) => _mute ? 0f : _volume * scale * AudioListener.Volume;
}

/// <summary>The ears of the scene; <see cref="Volume"/> is the master volume.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public float Volume = 1f;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static float Volume { get => S.Volume; set => S.Volume = value; }
}
