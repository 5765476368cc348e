/*
 * Checks how MissionLayout.FromDictionary turns the "riders" and "enemyVehicles" entries of a
 * level's table into ordered lists of names. Good and absent input go through one test. The other
 * gives each key a bare string, then a list with a number in it, and expects a CatalogueException
 * that carries the key.
 */
using Marksman.Game.Core;

namespace Marksman.Game.Tests.Core;

/// <summary>The road chase's part of a level's layout: the riders' mounts and the enemy vehicles, in order.</summary>
public sealed class MissionLayoutDrivingTests
{
    [Fact]
    public void Riders_and_enemy_vehicles_are_read_in_order_and_a_layout_without_them_has_none()
    {
        var layout = MissionLayout.FromDictionary(new Dictionary<string, object>
        {
            ["riders"] = new List<object> { "horse", "motorbike", "horse" },
            ["enemyVehicles"] = new List<object> { "truck" },
        });
        Assert.Equal(["horse", "motorbike", "horse"], layout.riders);
        Assert.Equal(["truck"], layout.enemyVehicles);

        // An absent key and a null table both have to give an empty list; Assert.Empty also fails
        // on null.
        var bare = MissionLayout.FromDictionary(new Dictionary<string, object>());
        Assert.Empty(bare.riders);
        Assert.Empty(bare.enemyVehicles);
        Assert.Empty(MissionLayout.FromDictionary(null).riders);
    }

    [Theory]
    [InlineData("riders")]
    [InlineData("enemyVehicles")]
    public void A_list_of_mounts_that_is_no_list_of_names_is_a_catalogue_error_naming_its_key(string key)
    {
        var notAList = Assert.Throws<CatalogueException>(() => MissionLayout.FromDictionary(new Dictionary<string, object> { [key] = "horse" }));
        Assert.Equal(key, notAList.Key);
        // The first element is a good name, so the 3 is found only if reading goes on past it.
        var notNames = Assert.Throws<CatalogueException>(() => MissionLayout.FromDictionary(new Dictionary<string, object> { [key] = new List<object> { "horse", 3 } }));
        Assert.Equal(key, notNames.Key);
    }
}
