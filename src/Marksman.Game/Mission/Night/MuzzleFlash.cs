using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Mission.Night;

/// <summary>
/// The flash of a shot in the dark: a burst of fire at the muzzle and a short light round it that
/// shows the shooter for a moment, both gone in <see cref="Seconds"/>.
/// </summary>
public sealed class MuzzleFlash : Component
{
    /// <summary>How long a flash lasts, in game time.</summary>
    public const float Seconds = 0.14f;

    /// <summary>How far the flash's light reaches, in metres.</summary>
    public const float LightRange = 7f;

    public const float LightIntensity = 3f;

    private static readonly Material Fire = new("Muzzle Flash", new Color(1f, 0.86f, 0.52f)) { Emission = new Color(1f, 0.8f, 0.4f), Unlit = true };

    private Light? _light;
    private Transform? _burst;
    private float _age;

    /// <summary>A new flash, out until <see cref="Light"/> lights it.</summary>
    public static MuzzleFlash Make()
    {
        var o = new SceneObject("Muzzle Flash");
        var burst = new SceneObject("Burst", o);
        burst.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Sphere, Material = Fire });
        // A star across the burst, so it reads as a flash and not a lamp.
        var spike = new SceneObject("Spike", burst);
        spike.Transform.LocalScale = new Vector3(0.28f, 0.28f, 2.6f);
        spike.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Sphere, Material = Fire });
        var light = o.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.78f, 0.45f);
        light.Range = LightRange;
        var flash = o.AddComponent<MuzzleFlash>();
        flash._light = light;
        flash._burst = burst.Transform;
        o.SetActive(false);
        return flash;
    }

    /// <summary>True while the flash burns; a flash gone out may be lit again.</summary>
    public bool Burning => SceneObject.ActiveSelf;

    /// <summary>Lights the flash at <paramref name="muzzle"/>, facing along <paramref name="forward"/>.</summary>
    public void Light(Vector3 muzzle, Vector3 forward)
    {
        Transform.Position = muzzle;
        if (forward.LengthSquared() > 1e-6f) Transform.Rotation = Rotations.LookRotation(forward);
        _age = 0f;
        Shine(0f);
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= Seconds)
        {
            // Put out, not destroyed: the mission lights it again for a later shot, making no garbage.
            SceneObject.SetActive(false);
            return;
        }
        Shine(_age / Seconds);
    }

    /// <summary>The flash <paramref name="t"/> of the way through its life: full at once, then dying away.</summary>
    private void Shine(float t)
    {
        float left = 1f - t;
        if (_light != null) _light.Intensity = LightIntensity * left * left;
        if (_burst != null) _burst.LocalScale = new Vector3(0.5f * (0.4f + 0.6f * left));
    }
}
