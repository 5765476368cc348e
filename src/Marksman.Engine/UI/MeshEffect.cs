using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>When an effect works on a graphic's mesh: colours first, then copies under it, then layers over it.</summary>
public enum EffectStage { Recolour, Under, Over }

/// <summary>
/// An effect on the graphic of its object (outline, shadow, shine, gradient). It rewrites the mesh
/// when the graphic is rebuilt, so a still effect costs nothing per frame; changing a setting
/// rebuilds the graphic once.
/// </summary>
public abstract class MeshEffect : Component
{
    public abstract EffectStage Stage { get; }

    /// <summary>
    /// Recolour effects edit <paramref name="source"/> in place (<paramref name="output"/> is the same
    /// mesh); the others append to <paramref name="output"/>, reading the graphic's own geometry from
    /// <paramref name="source"/>.
    /// </summary>
    public abstract void Modify(UiMesh source, UiMesh output, Rect rect);

    /// <summary>Rebuilds the graphic this effect is on.</summary>
    protected void Changed()
    {
        if (SceneObject is null) return;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g) g.SetDirty();
    }

    protected override void OnEnable() => Changed();
    protected override void OnDisable() => Changed();
    protected override void OnDestroy() => Changed();
}
