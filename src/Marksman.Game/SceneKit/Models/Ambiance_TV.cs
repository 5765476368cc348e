using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.SceneKit.Models;

/// <summary>
/// Makes a light flicker like a television screen: each frame a new random brightness from 0 to 1
/// joins the last twenty, and the light shines with their mean, so it wanders around 0.5 and rises
/// from 0 over its first twenty frames.
/// </summary>
public sealed class Ambiance_TV : Component
{
    public Light? light;
    public readonly float[] smoothing = new float[20];

    protected override void Start() => Array.Clear(smoothing);

    protected override void Update()
    {
        Array.Copy(smoothing, 1, smoothing, 0, smoothing.Length - 1);
        smoothing[^1] = GameRandom.Value;
        if (light == null) return;
        float sum = 0f;
        foreach (float v in smoothing) sum += v;
        light.Intensity = sum / smoothing.Length;
    }
}
