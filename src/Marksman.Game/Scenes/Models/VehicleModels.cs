using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Scenes.Models;

/// <summary>The seven vehicles as stage models; an object's name in lower case is its vehicle key.</summary>
public static class VehicleModels
{
    public static readonly string[] Names = ["Sedan", "SUV", "Coupé", "Taxi", "Limo", "Pickup", "Copcar"];

    /// <summary>Builds the vehicle <paramref name="name"/> (one of <see cref="Names"/>) under <paramref name="parent"/>.</summary>
    public static SceneObject Build(SceneObject parent, string name)
    {
        var root = new SceneObject(name, parent);
        var body = new SceneObject("body", root);
        body.Transform.LocalScale = new Vector3(1.8f, 1.2f, 4.2f);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Cube;
        r.Material = new Material("Vehicle", new Color(0.5f, 0.5f, 0.55f));
        return root;
    }
}
