/*
 * Pins how MissionLayout.FromDictionary turns a catalogue table into typed fields. One test feeds
 * a full table and compares each field it set; another feeds no table and an empty one, which must
 * match MissionLayout.None in the defaults checked. The fault tests expect a CatalogueException
 * whose Key names the entry to correct, down to an index such as path[0]. No state is shared,
 * since each test builds its own table.
 */
using System.Numerics;
using Marksman.Game.Core;

namespace Marksman.Game.Tests.Core;

/// <summary>A level's "layout": who is in the mission besides the gunmen, as the catalogue says.</summary>
public sealed class MissionLayoutTests
{
    [Fact]
    public void A_layout_reads_the_boss_the_allies_and_their_route_and_the_mayor()
    {
        var layout = MissionLayout.FromDictionary(new Dictionary<string, object>
        {
            ["enemies"] = 5,
            ["boss"] = "The Foreman",
            ["bossHealth"] = 2.5f,
            ["bossArmour"] = 0.5f,
            ["allies"] = "doctor",
            ["allyCount"] = 1,
            ["allyHealth"] = 110f,
            ["allySpeed"] = 1.5f,
            ["allyPause"] = 3.5f,
            ["path"] = new List<object> { new List<object> { -12f, 0f, 15f }, new List<object> { -4.5f, 0f, 35f } },
            ["mayor"] = "steps",
            ["mayorHealth"] = 130f,
            ["guest"] = "The governor",
            ["trainStands"] = true,
            ["windowGunmen"] = 2,
            ["trainSpeed"] = 1.2f,
        });

        Assert.Equal((5, "The Foreman", 2.5f, 0.5f), (layout.enemies, layout.boss, layout.bossHealth, layout.bossArmour));
        Assert.Equal(("doctor", 1, 110f, 1.5f, 3.5f), (layout.allies, layout.allyCount, layout.allyHealth, layout.allySpeed, layout.allyPause));
        Assert.Equal([new Vector3(-12f, 0f, 15f), new Vector3(-4.5f, 0f, 35f)], layout.path);
        Assert.Equal(("steps", 130f, "The governor", true), (layout.mayor, layout.mayorHealth, layout.guest, layout.trainStands));
        Assert.Equal((2, 1.2f), (layout.windowGunmen, layout.trainSpeed));
    }

    [Fact]
    public void A_level_without_a_layout_plays_as_a_standard_mission()
    {
        foreach (var layout in new[] { MissionLayout.None, MissionLayout.FromDictionary(null), MissionLayout.FromDictionary(new()) })
        {
            Assert.Equal(0, layout.enemies);
            // Joining the three strings checks them together: text in one of them would make the
            // result non-empty.
            Assert.Equal("", layout.boss + layout.allies + layout.mayor);
            Assert.Empty(layout.path);
            Assert.False(layout.trainStands);
            Assert.Equal((0, 0f), (layout.windowGunmen, layout.trainSpeed));
        }
    }

    [Theory]
    [InlineData("boss", 3, "boss")]
    [InlineData("bossArmour", "half", "bossArmour")]
    [InlineData("path", "left", "path")]
    [InlineData("path", 1, "path[0]")]
    [InlineData("path", 2, "path[0]")]
    public void A_mistyped_key_names_itself(string key, object value, string named)
    {
        // Attribute arguments cannot hold lists, so the numbers 1 and 2 select a prepared route: 1
        // gives a point with two coordinates, 2 a point whose middle coordinate is an int among
        // floats. Other values, such as the 3 for "boss", pass through unchanged.
        object stored = value switch
        {
            1 => new List<object> { new List<object> { 1f, 2f } },
            2 => new List<object> { new List<object> { 1f, 0, 2f } },
            _ => value,
        };
        // The table starts with allies and a usable route, so the entry replaced next is the only
        // possible cause of the fault.
        var table = new Dictionary<string, object> { ["allies"] = "team", ["path"] = new List<object> { new List<object> { 0f, 0f, 1f } } };
        table[key] = stored;
        var fault = Assert.Throws<CatalogueException>(() => MissionLayout.FromDictionary(table));
        Assert.Equal(named, fault.Key);
    }

    [Fact]
    public void Allies_without_a_route_are_a_fault_of_the_catalogue()
    {
        var fault = Assert.Throws<CatalogueException>(() => MissionLayout.FromDictionary(new() { ["allies"] = "team" }));
        Assert.Equal("path", fault.Key);
    }
}
