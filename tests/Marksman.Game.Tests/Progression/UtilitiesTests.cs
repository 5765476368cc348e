/*
 * Checks the static helpers in Utilities, with one test for the cheer picked by Constants: level
 * keys, upgrade ids, clock text, turning, array search and the connection probe. Most tests feed
 * fixed inputs and compare the answers. Those that change shared state, the current culture and
 * the probe address, put the old value back in a finally block so later tests are not affected.
 */
using System.Globalization;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Tests.Progression;

public sealed class UtilitiesTests
{
    /// <summary>
    /// The last row shows that text after the number is dropped: "2-driving-7-extra" still gives
    /// level 7, while levelName keeps the whole key.
    /// </summary>
    [Theory]
    [InlineData("1-standard-20", 1, "standard", 20)]
    [InlineData("1-tutorial-1", 1, "tutorial", 1)]
    [InlineData("12-boss-3", 12, "boss", 3)]
    [InlineData("2-driving-7-extra", 2, "driving", 7)]
    public void A_level_key_is_region_type_and_number(string key, int region, string type, int number)
    {
        var name = Utilities.getMeLevelStruct(key);
        Assert.Equal((key, region, type, number), (name.levelName, name.regionNumber, name.levelType, name.levelNumber));
    }

    /// <summary>
    /// A missing part and a part that is not a number both end in FormatException. The double dash
    /// is refused too, not read as minus two.
    /// </summary>
    [Theory]
    [InlineData("1-standard")]
    [InlineData("standard")]
    [InlineData("one-standard-2")]
    [InlineData("1-standard-x")]
    [InlineData("1-standard--2")]
    public void A_text_that_is_no_level_key_is_refused(string key) =>
        Assert.Throws<FormatException>(() => Utilities.getMeLevelStruct(key));

    [Fact]
    public void A_key_joined_again_is_the_key_and_the_callers_record_is_left_alone()
    {
        var name = Utilities.getMeLevelStruct("1-standard-20");
        Assert.Equal("1-standard-20", Utilities.getLevelNameForStruct(name));

        // The key is joined from the separate fields, not from levelName, which still holds the
        // text it was parsed from after the fields change.
        name.levelType = "driving";
        name.levelNumber = 1;
        Assert.Equal("1-driving-1", Utilities.getLevelNameForStruct(name));
        Assert.Equal("1-standard-20", name.levelName);
    }

    /// <summary>
    /// The last two rows are the fallback: an id that is not known gives Muzzle, and the match is
    /// case-sensitive, so "CU" is not "cu".
    /// </summary>
    [Theory]
    [InlineData("bu", Utilities.UpgradeType.Muzzle)]
    [InlineData("au", Utilities.UpgradeType.Ammo)]
    [InlineData("su", Utilities.UpgradeType.Body)]
    [InlineData("pu", Utilities.UpgradeType.Grip)]
    [InlineData("sc", Utilities.UpgradeType.Scope)]
    [InlineData("cu", Utilities.UpgradeType.Clip)]
    [InlineData("nv", Utilities.UpgradeType.NightVision)]
    [InlineData("sp", Utilities.UpgradeType.Silencer)]
    [InlineData("tu", Utilities.UpgradeType.Muzzle)]
    [InlineData("CU", Utilities.UpgradeType.Muzzle)]
    public void Upgrade_ids_name_their_kind(string id, Utilities.UpgradeType kind)
    {
        Assert.Equal(kind, Utilities.getTypeOfUpgradeEnum(id));
        // The fallback ids cannot make the round trip, because Muzzle maps back to "bu".
        if (id is not "tu" and not "CU") Assert.Equal(id, Utilities.getUniqueIdForUpgradeType(kind));
    }

    [Fact]
    public void A_kind_outside_the_eight_has_no_id()
    {
        Assert.Null(Utilities.getUniqueIdForUpgradeType((Utilities.UpgradeType)8));
        Assert.Null(Utilities.getUniqueIdForUpgradeType((Utilities.UpgradeType)(-1)));
        // A whole level key is not a level type here: the answer is 0, not the 3 at its end.
        Assert.Equal(0, Utilities.getLevelNumberFromLevelType("1-standard-3"));
    }

    /// <summary>
    /// 75.25 seconds is 1 minute 15.25 seconds. Formats without minutes drop the whole minute and
    /// put a colon before the fraction, giving "15:25". Digits are cut, not rounded, so 59.99 reads
    /// "00:59", and minutes run past the hour, so 3600 reads "60:00". The format must match
    /// exactly: one trailing space gives "error".
    /// </summary>
    [Theory]
    [InlineData(75.25f, "#0:00", "1:15")]
    [InlineData(75.25f, "#00:00", "01:15")]
    [InlineData(75.25f, "0:00.0", "1:15.2")]
    [InlineData(75.25f, "#0:00.0", "1:15.2")]
    [InlineData(75.25f, "0:00.00", "1:15.25")]
    [InlineData(75.25f, "#0:00.00", "1:15.25")]
    [InlineData(75.25f, "0:00.000", "1:15.250")]
    [InlineData(75.25f, "#0:00.000", "1:15.250")]
    [InlineData(75.25f, "#0.0", "15:2")]
    [InlineData(75.25f, "00.0", "15:2")]
    [InlineData(75.25f, "00.00", "15:25")]
    [InlineData(75.25f, "00.000", "15:250")]
    [InlineData(75.25f, "#00.000", "15:250")]
    [InlineData(5.5f, "00.0", "05:5")]
    [InlineData(5.5f, "#0.0", "5:5")]
    [InlineData(59.99f, "#00:00", "00:59")]
    [InlineData(3600f, "#0:00", "60:00")]
    [InlineData(0f, "0:00.000", "0:00.000")]
    [InlineData(75.25f, "mm:ss", "error")]
    [InlineData(75.25f, "#0:00 ", "error")]
    public void Durations_read_as_clock_text(float seconds, string format, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so the dots expected above appear only if the text
            // does not follow the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(expected, Utilities.FloatToTime(seconds, format));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Every_cheer_comes_up()
    {
        // A fixed seed makes the 400 draws the same on each run, so the test cannot fail by
        // chance.
        GameRandom.Seed(1988);
        var seen = Enumerable.Range(0, 400).Select(_ => Constants.getRandomSuccessString()).ToHashSet();
        // The set has no order of its own, so it is sorted ordinally to line up with the expected
        // array.
        Assert.Equal(new[] { "Great Shooting", "Hallelujah", "Well Done", "You Saved Us" }, seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Looking_smoothly_turns_part_of_the_way()
    {
        using var game = new GameFixture();
        var self = new SceneObject("self").Transform;
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(10f, 0f, 0f);
        Utilities.smoothLookAt(self, target, 0.5f, 1f);
        // The target lies on the X axis, a 90 degree turn away. A factor of 0.5 covers half of it,
        // about 45.
        Assert.InRange(self.EulerAngles.Y, 44f, 46f);
        // This call goes through the overload that takes a position and starts from the 45 degrees
        // already turned. A factor of 1 finishes the turn.
        Utilities.smoothLookAt(self, target.Position, 1f, 1f);
        Assert.InRange(self.EulerAngles.Y, 89.9f, 90.1f);
    }

    [Fact]
    public void An_array_contains_the_very_object_only()
    {
        var a = new object();
        // Built at run time, this string equals the literal "xxx" in value but is another object,
        // so a search by value would wrongly find it.
        string b = new('x', 3);
        Assert.True(Utilities.arrayContainsObject([1, a, null], a));
        Assert.False(Utilities.arrayContainsObject(["xxx"], b));
        Assert.True(Utilities.arrayContainsObject([null], null));
    }

    [Fact]
    public void The_probe_answers_false_when_its_address_cannot_be_asked()
    {
        string before = Utilities.ConnectivityProbeAddress;
        try
        {
            Utilities.ConnectivityProbeAddress = "not an address";
            // Null means the callback has not run. Assert.False fails on null, so the routine must
            // really have answered false.
            bool? answer = null;
            var routine = Utilities.checkInternetConnection(ok => answer = ok);
            // Stepped by hand, not by frames; a routine that never ends fails here instead of hanging.
            for (int steps = 0; routine.MoveNext(); steps++) Assert.True(steps < 100_000, "the check never finished");
            Assert.False(answer);
        }
        finally
        {
            Utilities.ConnectivityProbeAddress = before;
        }
    }
}
