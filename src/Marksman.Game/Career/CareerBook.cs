using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Progression;

namespace Marksman.Game.Career;

/// <summary>
/// Keeps the career record and the achievements in the saved game: the mission's end, money coming
/// in and going out, and each look at the career window bring them up to date. While a replay plays
/// (<see cref="Suspended"/>) nothing counts: the run was counted when it was played.
/// </summary>
public static class CareerBook
{
    /// <summary>The career's name for the training lessons, which are no mission type.</summary>
    public const string TrainingType = "training";

    /// <summary>True while nothing the game does may reach the career (a replay plays).</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public bool Suspended;
        public Action<Achievement>? Earned;
        public Dictionary<string, object>? _table;
        public object? _saved;
        public CareerRecord _record = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static bool Suspended { get => S.Suspended; set => S.Suspended = value; }

    /// <summary>An achievement was just earned (the pop-up listens).</summary>
    public static event Action<Achievement>? Earned { add => S.Earned += value; remove => S.Earned -= value; }

    /// <summary>Hears the saved game's check, the purse and the missions' ends, and adds the dump's "career" and "achievements"; safe to call again.</summary>
    public static void Install()
    {
        GlobalDataHandler.SavedGameChecking -= CheckSaved;
        GlobalDataHandler.SavedGameChecking += CheckSaved;
        Economy.MoneyMoving -= MoneyChanged;
        Economy.MoneyMoving += MoneyChanged;
        Economy.Settled -= AwardAfterPurchase;
        Economy.Settled += AwardAfterPurchase;
        GameManager.Ended -= MissionEnded;
        GameManager.Ended += MissionEnded;
        Services.GameStateReport.AddSection(ReportSection);
    }

    // A purchase may complete one (every rifle owned, a rifle fully upgraded).
    private static void AwardAfterPurchase() => Award();

    private static readonly Action<IDictionary<string, object?>> ReportSection = game =>
    {
        game["career"] = Report();
        game["achievements"] = AchievementsReport();
    };

    /// <summary>The mission type of a level key: its middle word, "training" for a lesson.</summary>
    public static string TypeOf(string levelKey)
    {
        if (Campaign.IsTutorial(levelKey)) return TrainingType;
        var parts = levelKey.Split('-');
        return parts.Length == 3 ? parts[1] : "standard";
    }

    /// <summary>The record the saved game holds now (a fresh one before it has loaded).</summary>
    public static CareerRecord Record
    {
        get
        {
            var data = Data();
            if (data == null) return new CareerRecord();
            var table = data.gameStateTable;
            var saved = table.GetValueOrDefault(CareerRecord.SaveKey);
            if (!ReferenceEquals(table, S._table) || !ReferenceEquals(saved, S._saved))
            {
                S._record = CareerRecord.FromSaved(saved, _ => { });
                S._table = table;
                S._saved = saved;
            }
            return S._record;
        }
    }

    /// <summary>
    /// Checks the saved "career" and "achievements" as the saved game loads: what the game cannot use
    /// is named in the log and loads fresh, the rest as it is. A save without them is a fresh career.
    /// </summary>
    public static void CheckSaved(Dictionary<string, object> table)
    {
        if (table.TryGetValue(CareerRecord.SaveKey, out var saved))
            table[CareerRecord.SaveKey] = CareerRecord.FromSaved(saved, w => Log.Warning("1988: " + w)).ToSaved();
        if (!table.TryGetValue(Achievements.SaveKey, out var earned)) return;
        if (earned is not Dictionary<string, object> dates)
        {
            Log.Warning($"1988: saved \"{Achievements.SaveKey}\" is {PropertyListReader.KindOf(earned)}, not a dictionary; no achievement loads as earned");
            table[Achievements.SaveKey] = new Dictionary<string, object>(StringComparer.Ordinal);
            return;
        }
        foreach (var (id, date) in dates.Where(p => p.Value is not DateTime).ToList())
        {
            dates.Remove(id);
            Log.Warning($"1988: saved achievement {id} holds {PropertyListReader.KindOf(date)}, not the date it was earned; it loads as not earned");
        }
    }

    /// <summary>When each achievement was earned, by id.</summary>
    public static IReadOnlyDictionary<string, DateTime> EarnedDates()
    {
        var data = Data();
        if (data?.gameStateTable.GetValueOrDefault(Achievements.SaveKey) is not Dictionary<string, object> dates) return new Dictionary<string, DateTime>();
        return dates.Where(p => p.Value is DateTime).ToDictionary(p => p.Key, p => (DateTime)p.Value, StringComparer.Ordinal);
    }

    /// <summary>Money added to (positive) or taken from (negative) the purse, in memory: the purse's own write keeps it.</summary>
    public static void MoneyChanged(int delta)
    {
        if (Suspended || delta == 0 || Data() is not { isReady: true }) return;
        var r = Record;
        if (delta > 0) r.moneyEarned = CareerRecord.Add(r.moneyEarned, delta);
        else r.moneySpent = CareerRecord.Add(r.moneySpent, delta == int.MinValue ? int.MaxValue : -delta);
        Store(r);
    }

    /// <summary>The mission just ended (won or lost): its figures go into the career and the saved game is written.</summary>
    public static void MissionEnded(GameManager m)
    {
        var data = Data();
        if (Suspended || data is not { isReady: true } || m.Result is not { } won) return;
        var r = Record;
        string type = TypeOf(m.levelKey.Length > 0 ? m.levelKey : GlobalGameController.Instance.getSelectedLevel());
        CareerRecord.Add(r.played, type);
        CareerRecord.Add(won ? r.won : r.lost, type);
        r.shots = CareerRecord.Add(r.shots, m.totalBulletsFired);
        int hits = Math.Min(m.playerHits, m.totalBulletsFired);
        r.hits = CareerRecord.Add(r.hits, hits);
        r.headshots = CareerRecord.Add(r.headshots, m.headshotKills);
        var tally = m.SceneObject.GetComponent<MissionCareerTally>() ?? SceneObject.FindObjectOfType<MissionCareerTally>();
        int kills = tally?.Kills.Count ?? m.totalKills;
        r.kills = CareerRecord.Add(r.kills, kills);
        if (tally != null)
        {
            foreach (var kill in tally.Kills)
            {
                CareerRecord.Add(r.killsByRifle, kill.Rifle);
                if (kill.Metres > r.longestKill)
                {
                    r.longestKill = kill.Metres;
                    r.longestKillRifle = kill.Rifle;
                }
            }
            r.secondsPlayed = Math.Min(float.MaxValue, r.secondsPlayed + tally.Seconds);
        }
        if (m.totalBulletsFired > 0) r.AddAccuracy((float)hits / m.totalBulletsFired);
        if (won && type != TrainingType)
        {
            if (m.totalDamageTaken == 0) r.untouchedWins = CareerRecord.Add(r.untouchedWins, 1);
            if (m.totalBulletsFired > 0 && hits >= m.totalBulletsFired) r.flawlessWins = CareerRecord.Add(r.flawlessWins, 1);
            int enemies = m.currentLevel?.EnemyCount ?? 0;
            if (enemies > 0 && m.headshotKills >= enemies) r.allHeadshotWins = CareerRecord.Add(r.allHeadshotWins, 1);
            if (m.selectedLevel.isNightMission)
            {
                r.nightWins = CareerRecord.Add(r.nightWins, 1);
                if (tally?.Silenced == true) r.silencedNightWins = CareerRecord.Add(r.silencedNightWins, 1);
            }
        }
        Store(r);
        Award();
        data.saveGameState();
        Log.Info($"1988: career: {type} mission {(won ? "won" : "lost")}, {r.Played} played");
    }

    /// <summary>Marks every achievement whose rule now holds as earned today; answers those newly earned.</summary>
    public static List<Achievement> Award()
    {
        var newly = new List<Achievement>();
        var data = Data();
        if (Suspended || data is not { isReady: true }) return newly;
        var facts = Facts();
        if (data.gameStateTable.GetValueOrDefault(Achievements.SaveKey) is not Dictionary<string, object> dates)
            data.gameStateTable[Achievements.SaveKey] = dates = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var a in Achievements.All)
        {
            if (dates.ContainsKey(a.Id) || !a.IsMet(facts)) continue;
            dates[a.Id] = Clock.Now.ToUniversalTime();
            newly.Add(a);
            Log.Info($"1988: achievement earned: {a.Name}");
        }
        if (newly.Count > 0) data.saveGameState();
        foreach (var a in newly)
        {
            try { S.Earned?.Invoke(a); }
            catch (Exception e) { Log.Error($"The achievement pop-up failed: {e.Message}"); }
        }
        return newly;
    }

    /// <summary>The record and the saved game's stars, rifles and lessons, as the rules read them.</summary>
    public static CareerFacts Facts()
    {
        var data = Data();
        if (data is not { isReady: true }) return new CareerFacts();
        var stars = data.allMissionStars();
        int region1 = 0, region1Max = 0;
        foreach (var key in data.levelTable.Keys)
        {
            if (!key.StartsWith("1-", StringComparison.Ordinal) || !MissionRating.IsRated(key)) continue;
            region1Max += GlobalDataHandler.MaxStars;
            region1 += stars.GetValueOrDefault(key);
        }
        int owned = data.weaponTable.Keys.Count(data.isWeaponBought);
        bool maxed = data.weaponTable.Values.Any(w => data.isWeaponBought(w.gunKey) && Maxed(data, w));
        int lessons = data.gameStateTable.GetValueOrDefault("tutorialsPaid") is Dictionary<string, object> paid ? paid.Count : 0;
        return new CareerFacts
        {
            Record = Record,
            TotalStars = stars.Values.Sum(),
            Region1Stars = region1,
            Region1MaxStars = region1Max,
            ThreeStarMissions = stars.Values.Count(s => s >= GlobalDataHandler.MaxStars),
            RiflesOwned = owned,
            RiflesInCatalogue = data.weaponTable.Count,
            RifleMaxed = maxed,
            TrainingWon = lessons,
        };
    }

    private static bool Maxed(GlobalDataHandler data, WeaponModel rifle)
    {
        bool any = false;
        foreach (var kind in Enum.GetValues<Utilities.UpgradeType>())
        {
            int steps = rifle.howManyUpgradesOfThisType(kind);
            if (steps == 0) continue;
            any = true;
            string? id = Utilities.getUniqueIdForUpgradeType(kind);
            if (id == null) continue;
            data.getUpgradeState(rifle.gunKey, id, out int bought);
            if (bought < steps) return false;
        }
        return any;
    }

    /// <summary>The dump's "career": the saved record with the figures worked out from it.</summary>
    public static Dictionary<string, object?>? Report()
    {
        if (Data() is not { isReady: true }) return null;
        var r = Record;
        var report = r.ToSaved().ToDictionary(p => p.Key, p => (object?)p.Value);
        report["missionsPlayed"] = r.Played;
        report["missionsWon"] = r.Won;
        report["missionsLost"] = r.Lost;
        report["accuracy"] = Math.Round(r.Accuracy, 4);
        report["stars"] = Facts().TotalStars;
        return report;
    }

    /// <summary>The dump's "achievements": each with its progress and the date it was earned (null before).</summary>
    public static List<object?>? AchievementsReport()
    {
        if (Data() is not { isReady: true }) return null;
        var facts = Facts();
        var dates = EarnedDates();
        return Achievements.All.Select(a => (object?)new Dictionary<string, object?>
        {
            ["id"] = a.Id,
            ["name"] = a.Name,
            ["progress"] = a.Progress(facts),
            ["target"] = a.TargetFor(facts),
            ["earned"] = dates.TryGetValue(a.Id, out var d) ? d.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture) : null,
        }).ToList();
    }

    private static void Store(CareerRecord r)
    {
        var data = Data();
        if (data == null) return;
        var saved = r.ToSaved();
        data.gameStateTable[CareerRecord.SaveKey] = saved;
        S._table = data.gameStateTable;
        S._saved = saved;
        S._record = r;
    }

    private static GlobalDataHandler? Data() => SceneObject.FindObjectOfType<GlobalDataHandler>(includeInactive: true);
}
