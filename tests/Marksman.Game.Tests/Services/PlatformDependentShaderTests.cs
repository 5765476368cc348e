/*
 * Checks that attaching the shader switch to an object changes the shader of the material it was
 * given.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Services;

namespace Marksman.Game.Tests.Services;

public sealed class PlatformDependentShaderTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_stage_shader_switch_gives_its_material_the_newer_lighting_as_it_is_made()
    {
        var material = new Material("Wall", Color.Gray);
        // The material is set before the component is attached, and no frame runs before the
        // checks.
        new SceneObject("Stage").AddComponent(new PlatformDependentShader { material = material });
        Assert.Same(Shader.PerPixel, material.Shader);
        // A copy made afterwards must carry the switched shader too.
        Assert.Same(Shader.PerPixel, material.Clone().Shader);
    }
}
