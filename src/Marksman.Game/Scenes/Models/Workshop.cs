using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Scenes.Models;

/// <summary>The backdrop of the menu stage: the workshop the rifles and vehicles stand in.</summary>
public static class Workshop
{
    /// <summary>Builds the backdrop under <paramref name="parent"/> and returns its root (the stage's <c>statusBackground</c>).</summary>
    public static SceneObject Build(SceneObject parent)
    {
        var root = new SceneObject("Status Background", parent);
        var floor = new SceneObject("Floor", root);
        floor.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        var r = floor.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Plane;
        r.Material = new Material("Workshop Floor", new Color(0.3f, 0.3f, 0.32f));
        return root;
    }
}
