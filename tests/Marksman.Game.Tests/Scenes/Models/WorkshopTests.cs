/*
 * Builds the workshop backdrop and checks its size, its materials and its lamps, then runs frames
 * to watch the screen light change. The static checks come first; the flicker needs the game loop,
 * because the light gets its intensity from the Ambiance_TV on the same object.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Services;

namespace Marksman.Game.Tests.Scenes.Models;

public sealed class WorkshopTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_workshop_is_a_lit_room_with_a_flickering_screen_and_the_newer_lighting_on_every_surface()
    {
        var root = Workshop.Build(new SceneObject("Stage"));
        Assert.Equal(Workshop.RootName, root.Name);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Count > 100, "a backdrop of a few parts is not a workshop");
        var size = ModelBounds.Size(root, root.Transform);
        Assert.True(size.X > 8f && size.Y > 4f && size.Z > 10f, $"the room is only {size}");
        Assert.All(renderers, r => Assert.Same(Shader.PerPixel, r.Material!.Shader));
        // One PlatformDependentShader for each distinct material, not for each renderer: a hundred
        // parts sharing five materials need five.
        Assert.Equal(renderers.Select(r => r.Material).Distinct().Count(), root.GetComponents<PlatformDependentShader>().Count);

        // Single throws if there are none or several, so this also checks that the room has
        // exactly one flickering screen.
        var screen = root.GetComponentsInChildren<Ambiance_TV>().Single().SceneObject;
        Assert.Equal(Workshop.ScreenLightName, screen.Name);
        var light = screen.GetComponent<Light>()!;
        Assert.Same(light, screen.GetComponent<Ambiance_TV>()!.light);
        Assert.True(root.GetComponentsInChildren<Light>().Count >= 3, "the lamps light the stage");
        // A set keeps each intensity once. Over 30 frames it must hold more than 20 values, so a
        // light that stands still or switches between two levels fails.
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            _game.Frames(1);
            Assert.InRange(light.Intensity, 0f, 1f);
            seen.Add(light.Intensity);
        }
        Assert.True(seen.Count > 20, "the screen light does not flicker");
    }
}
