using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.Rendering;

/// <summary>One pose of a keyframed transform clip; null parts are left alone.</summary>
public readonly record struct TransformKey(float Time, Vector3? LocalPosition = null, Vector3? LocalEuler = null, Vector3? LocalScale = null);

/// <summary>A named clip of transform keys, played linearly between keys.</summary>
public sealed class AnimationClip(string name, bool loop, params TransformKey[] keys)
{
    public string Name { get; } = name;
    public bool Loop { get; } = loop;
    public IReadOnlyList<TransformKey> Keys { get; } = keys.OrderBy(k => k.Time).ToArray();
    public float Length => Keys.Count == 0 ? 0f : Keys[^1].Time;

    /// <summary>Applies the pose at time <paramref name="t"/> to <paramref name="target"/>.</summary>
    public void Sample(Transform target, float t)
    {
        if (Keys.Count == 0) return;
        if (Loop && Length > 0f) t %= Length;
        int i = 0;
        while (i < Keys.Count - 1 && Keys[i + 1].Time <= t) i++;
        var a = Keys[i];
        var b = i + 1 < Keys.Count ? Keys[i + 1] : a;
        float span = b.Time - a.Time;
        float k = span > 0f ? Math.Clamp((t - a.Time) / span, 0f, 1f) : 0f;
        if (a.LocalPosition is { } pa) target.LocalPosition = Vector3.Lerp(pa, b.LocalPosition ?? pa, k);
        if (a.LocalEuler is { } ea)
        {
            var eb = b.LocalEuler ?? ea;
            target.LocalRotation = Quaternion.Slerp(Rotations.Euler(ea), Rotations.Euler(eb), k);
        }
        if (a.LocalScale is { } sa) target.LocalScale = Vector3.Lerp(sa, b.LocalScale ?? sa, k);
    }
}

/// <summary>
/// Plays keyframed transform clips on its object in game time. Switching the component off freezes
/// the object where it is.
/// </summary>
public sealed class Animation : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private AnimationClip? _playing;
    private float _time;

    /// <summary>Name of the clip that starts when the component is enabled, if any.</summary>
    public string? PlayAutomatically { get; set; }

    public bool IsPlaying => _playing != null;
    public string? CurrentClip => _playing?.Name;

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"{SceneObject.Name} has no animation clip {name}");
            return false;
        }
        _playing = clip;
        _time = 0f;
        clip.Sample(Transform, 0f);
        return true;
    }

    public void Stop() => _playing = null;

    protected override void OnEnable()
    {
        if (_playing == null && PlayAutomatically != null && _clips.ContainsKey(PlayAutomatically)) Play(PlayAutomatically);
    }

    protected override void Update()
    {
        if (_playing == null) return;
        _time += Time.DeltaTime;
        _playing.Sample(Transform, _time);
        if (!_playing.Loop && _time >= _playing.Length) _playing = null;
    }
}
