using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.SceneKit.Models;

/// <summary>
/// Gives a scene material the newer lighting as the scene is built. The older shader stays named
/// beside it for machines that would need it.
/// </summary>
public sealed class PlatformDependentShader : Component
{
    public Shader olderShader = Shader.PerVertex;
    public Shader newerShader = Shader.PerPixel;
    public Material? material;

    protected override void Awake()
    {
        if (material != null) material.Shader = newerShader;
    }
}
