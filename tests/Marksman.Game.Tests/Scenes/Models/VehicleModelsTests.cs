/*
 * Boots the game and builds a model for each vehicle in the catalogue, checking its name, its
 * level of detail and that no two share an outline. The sizes are collected in the order of the
 * keys, so that an index names the same vehicle in both lists when pairs are compared afterwards.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Scenes.Models;

public sealed class VehicleModelsTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_catalogue_vehicle_has_a_model_whose_lower_case_name_is_its_key()
    {
        _game.Boot();
        var stage = new SceneObject("statusVehicles");
        var keys = _game.Data.carsTable.Keys.ToList();
        Assert.Equal(7, keys.Count);
        // Sorting both sides makes this a comparison of sets: a key without a model fails, and so
        // does a model without a key.
        Assert.Equal(keys.Order(), VehicleModels.Names.Select(n => n.ToLowerInvariant()).Order());
        var sizes = new List<System.Numerics.Vector3>();
        foreach (var key in keys)
        {
            var car = VehicleModels.Build(stage, key);
            Assert.Equal(key, car.Name.ToLowerInvariant());
            Assert.True(car.GetComponentsInChildren<MeshRenderer>().Count > 30, $"{key} is too plain to be a car");
            // Measured in the vehicle's own space, so its place on the stage has no influence on
            // the size.
            sizes.Add(ModelBounds.Size(car, car.Transform));
        }
        // Told apart by their outline alone, before their paint.
        for (int i = 0; i < sizes.Count; i++)
            for (int j = i + 1; j < sizes.Count; j++)
                Assert.True((sizes[i] - sizes[j]).Length() > 0.05f, $"{keys[i]} and {keys[j]} have the same outline");
        Assert.Empty(_game.Logs.Errors);
    }
}
