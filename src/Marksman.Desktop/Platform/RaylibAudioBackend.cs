using Marksman.Engine.Audio;
using Marksman.Engine.Core;
using Raylib_cs;

namespace Marksman.Desktop.Platform;

/// <summary>
/// Plays clips on the sound device through raylib. Each clip is loaded once; every voice of it is
/// an alias that shares the samples, so one gunshot can overlap the next. Loops are restarted from
/// <see cref="Update"/> since raylib's sounds do not loop by themselves.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Voices one clip may have at once; a further play takes over the oldest.</summary>
    public const int VoicesPerClip = 16;

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _playing = new();
    private readonly List<ClipSounds> _clips = new();
    private int _next;

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device; with none, logs it once and answers the silent backend.</summary>
    public static IAudioBackend Open()
    {
        if (!NothingToPlayOn())
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        Log.Warning("No sound device: the game runs silent");
        return new SilentAudioBackend();
    }

    /// <summary>
    /// A Linux machine with no sound card and no sound server (a build machine, a container).
    /// Asking the device layer there only fills the terminal with ALSA's complaints.
    /// </summary>
    private static bool NothingToPlayOn()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return string.IsNullOrEmpty(runtime) || !(File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var voice = new Voice(++_next, Clip(clip), loop, Time.RealTime + clip.Duration);
        if (voice.Owner.Valid)
        {
            voice.Sound = voice.Owner.Take(this);
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.PlaySound(voice.Sound);
        }
        _voices[voice.Id] = voice;
        _playing.Add(voice);
        return voice.Id;
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) Retire(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Owner.Valid) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || Sounding(v));

    public void Update()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var v = _playing[i];
            if (Sounding(v)) continue;
            if (!v.Loop)
            {
                Retire(v);
                continue;
            }
            v.Until = Time.RealTime + v.Owner.Clip.Duration;
            if (v.Owner.Valid) Raylib.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        foreach (var clip in _clips) clip.Unload();
        _clips.Clear();
        _voices.Clear();
        _playing.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A clip that failed to load still keeps time, like the silent backend, so game logic does not change.</summary>
    private static bool Sounding(Voice v) => v.Owner.Valid ? Raylib.IsSoundPlaying(v.Sound) : Time.RealTime < v.Until;

    private void Retire(Voice v)
    {
        if (!_voices.Remove(v.Id)) return;
        _playing.Remove(v);
        if (v.Owner.Valid)
        {
            Raylib.StopSound(v.Sound);
            v.Owner.Return(v);
        }
    }

    /// <summary>The oldest voice of a clip, taken over when the clip has no alias left.</summary>
    private void RetireOldest(ClipSounds owner)
    {
        for (int i = 0; i < _playing.Count; i++)
        {
            if (_playing[i].Owner != owner) continue;
            Retire(_playing[i]);
            return;
        }
    }

    private ClipSounds Clip(AudioClip clip)
    {
        if (clip.BackendData is ClipSounds known) return known;
        var sounds = new ClipSounds(clip, Load(clip));
        clip.BackendData = sounds;
        _clips.Add(sounds);
        return sounds;
    }

    private static Sound Load(AudioClip clip)
    {
        Sound sound = default;
        if (clip.FilePath != null)
        {
            sound = Raylib.LoadSound(clip.FilePath);
        }
        else if (clip.Samples is { Length: > 0 } samples)
        {
            fixed (float* data = samples)
            {
                // Raylib copies the samples into its own buffer, so pinning for the call is enough.
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        if (!Raylib.IsSoundValid(sound)) Log.Error($"Sound {clip.Path} cannot be played; it stays silent");
        return sound;
    }

    private sealed class Voice(int id, ClipSounds owner, bool loop, double until)
    {
        public int Id { get; } = id;
        public ClipSounds Owner { get; } = owner;
        public bool Loop { get; } = loop;
        public double Until { get; set; } = until;
        public Sound Sound { get; set; }
    }

    /// <summary>One loaded clip and its idle aliases.</summary>
    private sealed class ClipSounds(AudioClip clip, Sound source)
    {
        private readonly Stack<Sound> _idle = new();
        private readonly List<Sound> _all = new();

        public AudioClip Clip { get; } = clip;
        public bool Valid { get; private set; } = Raylib.IsSoundValid(source);

        public Sound Take(RaylibAudioBackend backend)
        {
            if (_idle.Count == 0 && _all.Count >= VoicesPerClip) backend.RetireOldest(this);
            if (_idle.Count > 0) return _idle.Pop();
            var alias = Raylib.LoadSoundAlias(source);
            _all.Add(alias);
            return alias;
        }

        public void Return(Voice v) => _idle.Push(v.Sound);

        public void Unload()
        {
            if (!Valid) return;
            foreach (var alias in _all)
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
            }
            _all.Clear();
            _idle.Clear();
            Raylib.UnloadSound(source);
            Valid = false;
            Clip.BackendData = null;
        }
    }
}
