using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Game.Mission.Kinds;

/// <summary>
/// The player's start as a frame: x to the player's right, z ahead, y the height above the ground.
/// Layout points are written in it, so one route serves every variant of a scene.
/// </summary>
public readonly record struct Frame(Vector3 Origin, float Yaw)
{
    public Vector3 Forward => new(MathF.Sin(Yaw * Rotations.Deg2Rad), 0f, MathF.Cos(Yaw * Rotations.Deg2Rad));
    public Vector3 Right => new(MathF.Cos(Yaw * Rotations.Deg2Rad), 0f, -MathF.Sin(Yaw * Rotations.Deg2Rad));

    public Vector3 At(Vector3 local) => Origin + Right * local.X + Forward * local.Z + new Vector3(0f, local.Y, 0f);

    public Vector3 At(float right, float up, float ahead) => At(new Vector3(right, up, ahead));
}
