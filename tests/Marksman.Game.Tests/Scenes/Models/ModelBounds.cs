/*
 * Measures drawn objects by taking the eight corners of each mesh's local box through world space
 * into the chosen space and growing a minimum and maximum round them.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Tests.Scenes.Models;

/// <summary>The box round what an object and its shown descendants draw, in the space of another object.</summary>
public static class ModelBounds
{
    /// <summary>
    /// With no mesh renderer found, Min stays at float.MaxValue and Max at float.MinValue, so the
    /// box is inverted and Size yields negative infinity. Hidden pieces need includeInactive to be
    /// counted.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) Of(SceneObject o, Transform space, bool includeInactive = false)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            // Half extents of the unscaled primitive: a cylinder or capsule is 2 tall and 1
            // across, a plane 10 by 10 and flat. Other meshes count as a unit cube.
            Vector3 half = r.Mesh switch
            {
                PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
                PrimitiveMesh.Plane => new Vector3(5f, 0f, 5f),
                _ => new Vector3(0.5f),
            };
            for (int corner = 0; corner < 8; corner++)
            {
                // Bits 0, 1 and 2 of the corner number pick the sign of X, Y and Z: corner 5 is
                // binary 101, giving +X, -Y, +Z.
                var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                var p = space.InverseTransformPoint(Vector3.Transform(local, r.Transform.LocalToWorld));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    public static Vector3 Size(SceneObject o, Transform space, bool includeInactive = false)
    {
        var (min, max) = Of(o, space, includeInactive);
        return max - min;
    }
}
