using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using static Marksman.Game.Shop.ShopFormat;

namespace Marksman.Game.Shop.Upgrades;

/// <summary>
/// What the next upgrade step does, in a player's words: the changes it makes, and what the extra
/// damage means against the bandits of the selected mission ("+28 damage: two body shots now drop a
/// Canyon Run bandit").
/// </summary>
public static class UpgradeEffect
{
    private static readonly string[] Counts = ["no", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten"];

    public static string Describe(WeaponStats now, WeaponStats next, LevelModel? mission, string? missionKey)
    {
        var parts = new List<string>();
        float damage = next.damage - now.damage;
        if (damage != 0f) parts.Add(Signed(damage) + " damage");
        if (next.range != now.range) parts.Add(Signed(next.range - now.range) + " m range");
        if (next.stability != now.stability) parts.Add(Signed(next.stability - now.stability) + "% steadier aim");
        if (next.zoomValue != now.zoomValue) parts.Add(Signed(next.zoomValue - now.zoomValue) + "x zoom");
        if (next.clipSize != now.clipSize)
        {
            int more = next.clipSize - now.clipSize;
            parts.Add(Signed(more) + (Math.Abs(more) == 1 ? " round" : " rounds") + " in the magazine");
        }
        if (next.reloadTime != now.reloadTime)
        {
            float faster = now.reloadTime - next.reloadTime;
            parts.Add(Change(MathF.Abs(faster)) + " s " + (faster > 0 ? "quicker" : "slower") + " reload");
        }
        if (parts.Count == 0) return "";
        string line = string.Join(", ", parts);
        string? verdict = damage > 0f ? AgainstMission(now.damage, next.damage, mission, missionKey) : null;
        return verdict == null ? line : line + ": " + verdict;
    }

    /// <summary>How many body shots a bandit of the mission takes after the step, and whether that is fewer than before; null without a mission.</summary>
    private static string? AgainstMission(float before, float after, LevelModel? mission, string? missionKey)
    {
        if (mission == null || missionKey == null || before <= 0f) return null;
        LevelName name;
        try { name = Utilities.getMeLevelStruct(missionKey); }
        catch (FormatException) { return null; }
        float health = MissionBalance.ThreatFor(name.levelType, name.levelNumber, mission.myStats.damage).Profile.MaxHealth;
        int was = Shots(health, before), now = Shots(health, after);
        string count = now < Counts.Length ? Counts[now] : Plain(now);
        if (now < was)
            return (now == 1 ? "one body shot now drops" : count + " body shots now drop") + $" a {mission.levelName} bandit";
        // Said too, so the player knows the step is not yet the one that counts there.
        return (now == 1 ? "one body shot still drops" : count + " body shots still drop") + $" a {mission.levelName} bandit";
    }

    /// <summary>
    /// What the next night-vision or silencer step does, which no statistic shows; empty for the
    /// other kinds and when the ladder is climbed.
    /// </summary>
    public static string DescribeGear(Utilities.UpgradeType kind, int level, bool hasNext)
    {
        if (!hasNext) return "";
        return kind switch
        {
            Utilities.UpgradeType.NightVision => level == 0
                ? "Night missions: the scope shows the dark in bright green"
                : "Night missions: a brighter, greener scope picture",
            Utilities.UpgradeType.Silencer => "Enemies take " + Change(ShotNoise.DelayPerSilencerStep) + " s longer to find you after a shot",
            _ => "",
        };
    }

    public static int Shots(float health, float damage) => (int)MathF.Ceiling(health / damage);

    private static string Signed(float v) => (v > 0 ? "+" : "") + Change(v);

    private static string Signed(int v) => (v > 0 ? "+" : "") + Plain(v);
}
