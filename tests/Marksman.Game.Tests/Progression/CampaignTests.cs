/*
 * Records wins directly on the game's data, without playing the missions, and checks which
 * missions come open and which one the campaign offers next. Keys read region-type-number, and
 * getMeLevelStruct splits them into those parts. setMissionTypeLockStatus takes the key of the won
 * mission, updates both its own type and the type it opens, and writes the saved game. Each test
 * boots its own game first, since progress carries over from one win to the next within a game.
 */
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Progression;

/// <summary>The campaign rules on the shipped catalogue and saved game: what a win opens, and where the missions window goes.</summary>
public sealed class CampaignTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("1-standard-2", 1, "driving")]
    [InlineData("1-standard-3", 1, "support")]
    [InlineData("1-standard-5", 1, "mayor")]
    [InlineData("1-standard-8", 1, "boss")]
    [InlineData("1-standard-9", 2, "standard")]
    public void A_win_opens_the_type_its_mission_names_as_well_as_the_next_of_its_own_type(string won, int region, string type)
    {
        _game.Boot();
        var data = _game.Data;
        // The expected region and type are checked against the catalogue's own levelToOpen, so a
        // changed catalogue fails here and not in the progress checks below.
        var opened = Utilities.getMeLevelStruct(data.getLevelForKey(won)!.levelToOpen!);
        Assert.Equal((region, type), (opened.regionNumber, opened.levelType));
        // True means locked; without this check a type that was open from the start would pass.
        Assert.True(data.getMissionTypeLockStatus(region, type));

        data.setMissionTypeLockStatus(won);

        Assert.False(data.getMissionTypeLockStatus(region, type));
        Assert.True(data.getMissionTypeNumber(region, type) >= opened.levelNumber);
        var own = Utilities.getMeLevelStruct(won);
        int ownTotal = data.getTotalNumberOfPlistLevels(own.levelType, own.regionNumber);
        // The type's number is the furthest mission open, capped at the region's total: winning
        // 1-standard-2 gives 3, while winning 1-standard-9, the last of its type there, leaves 9.
        Assert.Equal(Math.Min(own.levelNumber + 1, ownTotal), data.getMissionTypeNumber(own.regionNumber, own.levelType));
        var file = (List<object>)_game.SavedFile()["levelStatus"];
        // The region number indexes the saved list directly, so region 1 is read from index 1.
        Assert.Equal(false, ((Dictionary<string, object>)((Dictionary<string, object>)file[region])[type])["lock"]);
    }

    [Fact]
    public void A_replay_of_an_early_mission_lowers_no_progress_it_opened_before()
    {
        _game.Boot();
        var data = _game.Data;
        data.setMissionTypeLockStatus("1-standard-2");
        data.setMissionTypeLockStatus("1-driving-1");
        data.setMissionTypeLockStatus("1-driving-2");
        // The first win opened driving and the two driving wins raised it to 3; winning
        // 1-standard-2 again opens driving once more and must not pull that 3 back.
        data.setMissionTypeLockStatus("1-standard-2");
        Assert.Equal(3, data.getMissionTypeNumber(1, "driving"));
        Assert.Equal(3, data.getMissionTypeNumber(1, "standard"));
    }

    [Fact]
    public void Winning_every_open_mission_in_turn_reaches_every_mission_of_the_shipped_catalogue()
    {
        _game.Boot();
        var data = _game.Data;
        var won = new HashSet<string>();
        // Passes repeat until one finds nothing new to win, because a win may open a mission whose
        // key was already passed over. A key enters won only once, so the loop must end.
        for (bool progress = true; progress;)
        {
            progress = false;
            foreach (var key in data.levelTable.Keys.Where(k => !Campaign.IsTutorial(k) && !won.Contains(k)).ToList())
            {
                var level = Utilities.getMeLevelStruct(key);
                if (!Campaign.IsMissionOpen(level.regionNumber, level.levelType, level.levelNumber)) continue;
                data.setMissionTypeLockStatus(key);
                won.Add(key);
                progress = true;
            }
        }
        var all = data.levelTable.Keys.Where(k => !Campaign.IsTutorial(k)).ToHashSet();
        // The fixed count keeps the next check honest: an empty catalogue would have no unreached
        // missions either.
        Assert.Equal(36, all.Count);
        Assert.Empty(all.Except(won));
    }

    [Theory]
    [InlineData("1-standard-1", "1-standard-2")]
    [InlineData("1-standard-9", "2-standard-1")]
    [InlineData("1-boss-1", "1-boss-1")]
    [InlineData("1-driving-3", "1-driving-3")]
    public void After_a_win_the_window_goes_to_the_next_mission_of_its_type_or_to_what_it_opened(string won, string shown)
    {
        _game.Boot();
        // No win is recorded beforehand, so the answer has to come from the key and the catalogue,
        // not from freshly saved progress.
        Assert.Equal(shown, Campaign.MissionAfter(won));
    }

    [Fact]
    public void The_furthest_open_region_and_a_types_current_mission_stay_within_the_catalogue()
    {
        _game.Boot();
        Assert.Equal(2, Campaign.RegionCount());
        Assert.Equal(1, Campaign.FurthestOpenRegion());
        _game.Data.setMissionTypeLockStatus("1-standard-9");
        Assert.Equal(2, Campaign.FurthestOpenRegion());
        // Region 1 has no tenth standard mission, so its current one stays at the ninth although
        // that is already won.
        Assert.Equal("1-standard-9", Campaign.CurrentMissionKey(1, "standard"));
        Assert.Equal("2-standard-1", Campaign.CurrentMissionKey(2, "standard"));
    }
}
