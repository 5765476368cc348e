/*
 * Follows a mission's result from its tally to the result screen. Rate measures the tally against
 * a pair of thresholds, and Settle compares the stars with the best in the saved game, keeps a
 * better result and returns the bonus for the stars beyond it. Rate and StarBonus need no booted
 * game, while settling does, as it works on the saved records. Other tests put damaged values into
 * the saved file or the catalogue and check that only the damaged entry falls back. The screen
 * test plays a scene to its end, once as training and once as a rated mission.
 */
using System.Globalization;
using Marksman.Characters.Combat;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;
using static Marksman.Game.Tests.Core.CatalogueBuilder;

namespace Marksman.Game.Tests.Progression;

/// <summary>The mission rating: its three stars, the best kept in the saved game, and the bonus each new star pays once.</summary>
public sealed class MissionRatingTests : IDisposable
{
    /// <summary>
    /// The first number is the lowest accuracy in percent, the second the highest damage in hit
    /// points; both limits still earn the star.
    /// </summary>
    private static readonly StarThresholds Standard = new(60, 30);
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    // won, shots, hits, damage, headshot kills, enemies → win, accuracy, low damage
    [InlineData(true, 5, 3, 30, 0, 4, true, true, true)]       // both at their threshold: 60 % exactly, 30 hp exactly
    [InlineData(true, 100, 59, 31, 0, 4, true, false, false)]  // a hair under each
    [InlineData(true, 10, 10, 0, 0, 4, true, true, true)]
    [InlineData(true, 0, 0, 0, 0, 4, true, false, true)]       // no shot fired: no accuracy to speak of
    [InlineData(true, 8, 4, 90, 4, 4, true, false, true)]      // hurt badly, but every enemy dropped by a headshot
    [InlineData(true, 8, 4, 90, 3, 4, true, false, false)]     // one body-shot kill spoils it
    [InlineData(true, 8, 8, 90, 0, 0, true, true, false)]      // a level with no enemies has no headshots to count
    [InlineData(false, 5, 5, 0, 4, 4, false, false, false)]    // a lost mission earns nothing, however it was played
    public void Each_star_is_earned_at_its_threshold_and_only_by_a_win(bool won, int shots, int hits, int damage, int headshots, int enemies,
        bool win, bool accuracy, bool lowDamage)
    {
        // Accuracy is hits over shots: 3 of 5 is exactly 60 % and passes, 59 of 100 does not. The
        // third star has two ways in, little damage or a headshot for every enemy, and the second
        // needs at least one enemy.
        var rating = MissionRating.Rate(new MissionTally(won, shots, hits, damage, headshots, enemies), Standard);
        // Index 0 is the win, 1 the accuracy and 2 the low damage.
        Assert.Equal((win, accuracy, lowDamage), (rating.Earned(0), rating.Earned(1), rating.Earned(2)));
        Assert.Equal((win ? 1 : 0) + (accuracy ? 1 : 0) + (lowDamage ? 1 : 0), rating.Stars);
    }

    [Fact]
    public void Each_missing_star_says_what_it_asked_for_and_how_far_the_player_got()
    {
        // A fixed culture keeps the expected texts the same on machines with other number formats.
        var culture = CultureInfo.InvariantCulture;
        var rating = MissionRating.Rate(new MissionTally(true, 9, 4, 45, 1, 5), Standard);
        // 4 of 9 is about 44 %, and one headshot of five does not excuse 45 hp. The win is earned
        // and so gets no line. The no-break spaces keep a number and its unit together on the
        // screen.
        Assert.Equal(["Accuracy 60\u00A0% or better: you hit 4\u00A0of\u00A09", "Damage 30\u00A0hp or less, or all headshots: you took 45\u00A0hp"],
            rating.MissingAsks(culture));

        var lost = MissionRating.Rate(new MissionTally(false, 0, 0, 100, 0, 5), Standard);
        Assert.Equal([MissionRating.WinAsk, "Accuracy 60\u00A0% or better: you fired no shot", "Damage 30\u00A0hp or less, or all headshots: you took 100\u00A0hp"],
            lost.MissingAsks(culture));
    }

    [Fact]
    public void The_best_rating_is_kept_and_each_new_star_pays_once_and_never_twice()
    {
        const string key = "1-standard-1";
        _game.Boot();
        int reward = _game.Data.getLevelForKey(key)!.levelMoneyReward;
        int star = MissionRating.StarBonus(reward, MissionRating.RulesNow().starBonusPercent);
        // With a bonus of 0 the payments below could not be told from no payment.
        Assert.True(star > 0);
        // Ten shots, four enemies and no headshot each time, so only the win, hits and damage
        // decide: 2 hits are 20 % and 9 are 90 %, 80 hp is over the limit and 0 hp within it.
        MissionTally Played(bool won, int hits, int damage) => new(won, 10, hits, damage, 0, 4);

        // Worst first, best last, with a worse replay and a lost one between: only what beats the best pays.
        var first = MissionRating.Settle(key, Played(true, 2, 80), reward);
        Assert.Equal((1, 0, star), (first.Stars, first.previousBest, first.bonus));
        var better = MissionRating.Settle(key, Played(true, 9, 80), reward);
        Assert.Equal((2, 1, star), (better.Stars, better.previousBest, better.bonus));
        var worse = MissionRating.Settle(key, Played(true, 2, 80), reward);
        Assert.Equal((1, 0), (worse.Stars, worse.bonus));
        // Perfect shooting without a scratch still gives no star when the mission is lost, and the
        // best of 2 stays.
        var lost = MissionRating.Settle(key, Played(false, 10, 0), reward);
        Assert.Equal((0, 0), (lost.Stars, lost.bonus));
        Assert.Equal(2, _game.Data.Records.getMissionStars(key));
        // Three stars against a best of 2 pay for one star only, not for all three.
        var best = MissionRating.Settle(key, Played(true, 10, 0), reward);
        Assert.Equal((3, 2, star), (best.Stars, best.previousBest, best.bonus));
        var again = MissionRating.Settle(key, Played(true, 10, 0), reward);
        Assert.Equal((3, 0), (again.Stars, again.bonus));

        // Three stars in all, three bonuses in all; and the best is in the file, not only in memory.
        _game.BootAgain();
        Assert.Equal(3, _game.Data.Records.getMissionStars(key));
        // Comparing the whole table would also show an entry stored under a wrong key.
        Assert.Equal(new Dictionary<string, int> { [key] = 3 }, _game.Data.Records.allMissionStars());
    }

    [Fact]
    public void Three_stars_at_once_pay_three_bonuses_and_a_mission_without_money_pays_none()
    {
        _game.Boot();
        var tally = new MissionTally(true, 4, 4, 0, 4, 4);
        // At 20 % of 2200 a star pays 440, so three new ones pay 1320.
        Assert.Equal(3 * MissionRating.StarBonus(2200, 20), MissionRating.Settle("1-standard-6", tally, 2200).bonus);
        Assert.Equal(0, MissionRating.Settle("1-standard-7", tally, 0).bonus);
        // The stars are kept even where there is no money to take a percentage of.
        Assert.Equal(3, _game.Data.Records.getMissionStars("1-standard-7"));
    }

    [Theory]
    [InlineData(700, 20, 140)]
    [InlineData(1100, 20, 220)]
    [InlineData(8600, 20, 1720)]
    [InlineData(1234, 20, 250)]  // 246.8, to the nearest 10
    [InlineData(700, 0, 0)]
    public void A_star_pays_its_percent_of_the_mission_money_to_the_nearest_ten(int reward, int percent, int bonus) =>
        Assert.Equal(bonus, MissionRating.StarBonus(reward, percent));

    [Fact]
    public void A_saved_game_without_stars_loads_with_none_and_nothing_else_changes()
    {
        _game.Boot();
        // Loading must not add the key.
        Assert.False(_game.SavedFile().ContainsKey(SavedRecords.StarsKey));
        Assert.Empty(_game.Data.Records.allMissionStars());
        Assert.Equal(0, _game.Data.Records.getMissionStars("1-standard-1"));
        // 54 is the most the region can give: three stars for each of 18 missions.
        Assert.Equal((0, 54), MissionRating.RegionTotal(1));
        Assert.DoesNotContain(_game.Logs.Warnings, w => w.Contains("stars", StringComparison.Ordinal));
    }

    /// <summary>
    /// A stored 0 counts as damaged too: it loads as no stars, but with a warning. The last row is
    /// the control, which has to load unchanged.
    /// </summary>
    public static TheoryData<string, object, int> DamagedStars => new()
    {
        { "a text", "three", 0 },
        { "too many", 4, 0 },
        { "none at all", 0, 0 },
        { "a good one", 2, 2 },
    };

    [Theory]
    [MemberData(nameof(DamagedStars))]
    public void A_damaged_rating_loads_as_none_with_a_warning_and_the_others_stay(string what, object saved, int loaded)
    {
        _game.Boot();
        int gold = _game.Controller.currentGold;
        // The second mission's 3 and the gold are there to show that one bad entry does not take
        // the rest of the file with it.
        StartAgainWith(t => t[SavedRecords.StarsKey] = new Dictionary<string, object> { ["1-standard-1"] = saved, ["1-standard-2"] = 3 });

        Assert.Equal(loaded, _game.Data.Records.getMissionStars("1-standard-1"));
        Assert.Equal(3, _game.Data.Records.getMissionStars("1-standard-2"));
        Assert.Equal(gold, _game.Controller.currentGold);
        // Checks both directions: the damaged rows must warn, and the good one must not.
        Assert.Equal(loaded == 0, _game.Logs.Warnings.Any(w => w.Contains("saved stars of 1-standard-1", StringComparison.Ordinal)));
        Assert.False(_game.Logs.Errors.Any(), what);
    }

    [Fact]
    public void Stars_that_are_not_a_dictionary_load_as_none_and_the_next_win_is_kept()
    {
        _game.Boot();
        StartAgainWith(t => t[SavedRecords.StarsKey] = "lots");

        Assert.Contains(_game.Logs.Warnings, w => w.Contains("every mission loads with no stars", StringComparison.Ordinal));
        Assert.Empty(_game.Data.Records.allMissionStars());
        // Returns 0, the best before this result, and then keeps the 2 although the loaded value
        // was no dictionary.
        Assert.Equal(0, _game.Data.Records.recordMissionStars("1-standard-1", 2));
        Assert.Equal(2, _game.Data.Records.getMissionStars("1-standard-1"));
    }

    [Fact]
    public void The_shipped_catalogue_sets_each_type_s_thresholds_and_a_catalogue_without_them_plays_by_the_defaults()
    {
        _game.Boot();
        var shipped = MissionRating.RulesNow();
        Assert.Equal(new StarThresholds(45, 40), shipped.For("driving"));
        Assert.Equal(new StarThresholds(60, 30), shipped.For("standard"));
        // A type without an entry gets the default pair, so callers need not check whether the
        // catalogue names it.
        Assert.Equal(MissionRatingRules.DefaultThresholds, shipped.For("a type nobody named"));

        string folder = Path.Combine(_game.Root, "catalogues");
        // This catalogue is built without any rating rules, yet the model still offers a usable
        // set.
        var bare = Load(Catalogue(), folder).getMiscModel()!.missionRating;
        Assert.Equal(MissionRatingRules.DefaultThresholds, bare.For("driving"));
        Assert.Equal(MissionRatingRules.DefaultStarBonusPercent, bare.starBonusPercent);
    }

    /// <summary>
    /// 101 and -1 lie just outside the percentages from 0 to 100, and the text is no number at all.
    /// </summary>
    [Theory]
    [InlineData("accuracy", 101, "Misc/missionRating/types/boss/accuracy")]
    [InlineData("accuracy", -1, "Misc/missionRating/types/boss/accuracy")]
    [InlineData("damage", "lots", "Misc/missionRating/types/boss/damage")]
    public void A_mistyped_threshold_is_logged_by_its_key_and_the_defaults_stand(string key, object value, string where)
    {
        LoggedErrors.Expect(where);
        var catalogue = Catalogue();
        catalogue["Misc"] = new Dictionary<string, object>
        {
            ["missionRating"] = new Dictionary<string, object>
            {
                ["types"] = new Dictionary<string, object> { ["boss"] = new Dictionary<string, object> { [key] = value } },
            },
        };
        var rules = Load(catalogue, Path.Combine(_game.Root, "catalogues")).getMiscModel()!.missionRating;
        Assert.Contains(_game.Logs.Errors, e => e.Contains(where, StringComparison.Ordinal));
        // The other threshold of the pair is not given, so the type ends up with both defaults.
        Assert.Equal(MissionRatingRules.DefaultThresholds, rules.For("boss"));
    }

    /// <summary>Quits, changes the saved file as something outside the game would, and starts again.</summary>
    [Theory]
    [InlineData(RunningGame.Tutorial, false)]
    [InlineData(RunningGame.Mission, true)]
    public void Training_is_not_rated_and_its_result_screen_says_so(string key, bool rated)
    {
        _game.Boot();
        // Registers the builder under the key, so that loading the key produces the mission scene.
        SceneManager.Register(key, () => MissionScene.Build(key));
        _game.Load(key);
        var manager = GameManager.instance!;
        // Kills the enemies directly, without the player firing or being hit, so the tally has no
        // shots and no damage.
        foreach (var enemy in manager.currentLevel!.allCurrentLevelEnemies) enemy.GetComponent<Health>()!.TakeDamage(1e6f);
        manager.LevelEndEvent(true);
        _game.Frames(1);

        // Training leaves the rating null, which is why the expected text below reads it only in
        // the rated case.
        Assert.Equal(rated, manager.rating != null);
        // Won without a shot: the win and no damage, and no accuracy to rate.
        Assert.Equal(rated ? 2 : 0, _game.Data.Records.getMissionStars(key));
        const string view = $"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}/Panel/{MissionRatingView.ObjectName}";
        // The script checks the screen itself: the stars are hidden for training, and the text
        // below them is either the list of missing asks or the note that it is not rated. The list
        // is built in the current culture to match the one shown.
        AutomationScript.Parse($"expect \"{view}/Stars\" {(rated ? "active" : "inactive")}\n" +
            $"expect \"{view}/Asks\" text \"{(rated ? MissionRatingView.AskList(manager.rating!.MissingAsks(CultureInfo.CurrentCulture)) : MissionRatingView.NotRated)}\"\n").Run(_game.Host);
    }

    /// <summary>
    /// Ends the running game, lets the caller edit the saved table, and boots from the result. The
    /// order matters: a game that quits writes to its file and would overwrite an earlier edit, and
    /// the file is read during the boot.
    /// </summary>
    private void StartAgainWith(Action<Dictionary<string, object>> change)
    {
        _game.Restart();
        var table = _game.SavedFile();
        change(table);
        // Without this check a failed write would let the test go on with the unchanged file.
        Assert.True(PropertyListWriter.Save(table, _game.SavedState));
        _game.Boot();
    }
}
