using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using static Marksman.Game.SceneKit.Models.ModelKit;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// Turns a vehicle's wheels at its speed over the ground. Each tyre (with the rim and hub cap on it)
/// hangs on an axle of its own that turns about the vehicle's cross axis, and a pale spoke across
/// each face makes the turning show on an otherwise round, even wheel.
/// </summary>
public sealed class WheelSpin : Component
{
    public const string AxleName = "Axle";

    private static readonly Material Spoke = Paint("Wheel Spoke", 0.62f, 0.62f, 0.6f);

    /// <summary>Metres a second the vehicle makes over the ground (the road and the field stream past the standing train).</summary>
    public Func<float>? groundSpeed;

    private readonly List<(Transform Axle, float Radius)> _wheels = new();
    private readonly List<float> _angles = new();

    /// <summary>The axles it turns, with their wheels' radii.</summary>
    public IReadOnlyList<(Transform Axle, float Radius)> Wheels => _wheels;

    /// <summary>Hangs the wheels of <paramref name="model"/> (its parts named "Tyre" or "Wheel") on axles that turn at <paramref name="groundSpeed"/>.</summary>
    public static WheelSpin Fit(SceneObject model, Func<float> groundSpeed)
    {
        var spin = model.AddComponent(new WheelSpin { groundSpeed = groundSpeed });
        var parts = MountModels.Parts(model.Transform).ToList();
        foreach (var tyre in parts.Where(t => t.SceneObject.Name is "Tyre" or "Wheel").ToList())
        {
            var parent = tyre.Parent!;
            var centre = tyre.LocalPosition;
            // A rod's scale is its two widths and half its length: the tyre's diameter and width.
            float radius = tyre.LocalScale.X * 0.5f, halfWidth = tyre.LocalScale.Y;
            var axle = new SceneObject(AxleName, parent.SceneObject);
            axle.Transform.LocalPosition = centre;
            var onIt = parts.Where(p => p.Parent == parent && p.SceneObject.Name is "Rim" or "Hub Cap" or "Hub"
                && MathF.Abs(p.LocalPosition.Y - centre.Y) < 0.02f && MathF.Abs(p.LocalPosition.Z - centre.Z) < 0.02f
                && MathF.Abs(p.LocalPosition.X - centre.X) < halfWidth + 0.1f);
            foreach (var p in onIt.Append(tyre).ToList()) p.SetParent(axle.Transform, keepWorldPose: true);
            for (int side = -1; side <= 1; side += 2)
                Box(axle, "Spoke", Spoke, new System.Numerics.Vector3(side * (halfWidth + 0.035f), 0f, 0f), new System.Numerics.Vector3(0.02f, radius * 1.6f, radius * 0.22f));
            // Turning parts are drawn on their own, not merged with the body.
            foreach (var r in axle.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = false;
            spin._wheels.Add((axle.Transform, MathF.Max(0.05f, radius)));
            spin._angles.Add(0f);
        }
        return spin;
    }

    protected override void Update()
    {
        float speed = groundSpeed?.Invoke() ?? 0f;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var (axle, radius) = _wheels[i];
            _angles[i] = (_angles[i] + speed / radius * dt * Rotations.Rad2Deg) % 360f;
            axle.LocalRotation = Rotations.Euler(_angles[i], 0f, 0f);
        }
    }
}
