using System.Collections;
using Marksman.Characters.Allies;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Game.Audio;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Services;

namespace Marksman.Game.Mission;

/// <summary>
/// The mission's referee, one per mission scene. When created it picks the level variant for the
/// mission number; on its first frame it hooks the player's death, activates the level (the player
/// goes to its start, the first slice of scenery comes in) and, 3 s of game time later, shows the
/// briefing. It counts kills, shots and damage, and ends the mission: failure when the player dies,
/// success when the player completes the end point after every enemy is dead. The end pays the
/// rewards, opens the next mission, reports to analytics and opens the result screen, once.
/// </summary>
public sealed class GameManager : Component
{
    public const float BriefingDelay = 3f;
    public const string BriefingHeading = "Important Information";
    public const string DefaultBriefing = "Take out every enemy around the train, then reach the end point.";
    public const float PausedTimeScale = 0.01f;

    public const string KilledReason = "You were killed. Fight from cover and hold your breath for the long shots.";

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public GameManager? instance;
        public Action<GameManager>? Ended;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static GameManager? instance { get => S.instance; set => S.instance = value; }

    /// <summary>Index of the active level object in <see cref="allLevelPrefabs"/>.</summary>
    public int currentLevelNum;
    public bool isPaused;
    public PlayerMotor? characterMotor;
    public Level[] allLevelPrefabs = [];
    public Level? currentLevel;
    public SceneObject? player;
    public int totalKills;
    public int totalDamageTaken;
    public int totalBulletsFired;
    public int totalMissionReward;

    /// <summary>Money a watched result video added on top of the reward.</summary>
    public int totalVideoBonus;

    /// <summary>Why the mission failed, for the failure screen; empty while it has not.</summary>
    public string failureReason = "";

    /// <summary>What the failure screen says when the player dies; a kind of mission may say it its own way.</summary>
    public string killedReason = KilledReason;

    /// <summary>A paragraph a kind of mission adds under the briefing (the vehicle's health on a road); empty for none.</summary>
    public string briefingNote = "";

    /// <summary>Energy this mission's start took, given back when the player cancels the briefing.</summary>
    public int energyPaid;

    /// <summary>True once the briefing was answered: the fight is on.</summary>
    public bool BriefingAnswered { get; private set; }

    /// <summary>The on-screen touch-control rig; switched off at the end trigger.</summary>
    public SceneObject? rig;

    /// <summary>The level key the scene was built for; empty when the scene does not say.</summary>
    public string levelKey = "";

    /// <summary>Enemies of the level the player killed with a shot to the head.</summary>
    public int headshotKills;

    /// <summary>The headshot bonus granted at the end (kills times the level's headshot reward).</summary>
    public int totalHeadshotReward;

    /// <summary>The experience granted at the end.</summary>
    public int totalXpReward;

    /// <summary>The mission's screens: a mission without them is not a mission, so the manager cannot be made without them.</summary>
    public required IGamePlayUI gamePlayUI;

    /// <summary>True when a won mission paid nothing because it was a replay of a tutorial already won.</summary>
    public bool rewardWithheld;

    /// <summary>Shots of the player's that hurt a living character.</summary>
    public int playerHits;

    /// <summary>One enemy the player's shot put down: whom, from how far, whether in the head, and the bullet's seconds in the air.</summary>
    public readonly record struct Kill(string Enemy, float Distance, bool Headshot, float Flight);

    /// <summary>The player's kills of this mission, in the order they fell.</summary>
    public readonly List<Kill> kills = new();

    /// <summary>The mission's stars, once it has ended; none in training, which is not rated.</summary>
    public MissionRating? rating;

    /// <summary>What the rating reads of this mission.</summary>
    public MissionTally Tally => new(Result == true, totalBulletsFired, playerHits, totalDamageTaken, headshotKills, currentLevel?.EnemyCount ?? 0);

    /// <summary>
    /// A mission has ended, paid and been rated, just before its result screen: the career counts it
    /// and the replay of it is written.
    /// </summary>
    public static event Action<GameManager>? Ended { add => S.Ended += value; remove => S.Ended -= value; }

    /// <summary>A shot of the player's hit an enemy; true for the head. The heads-up display shows a marker.</summary>
    public event Action<bool>? PlayerHitLanded;

    /// <summary>A shot of the player's hit one of our own (an ally, the mayor): no hit of the player's aim, a warning on the HUD.</summary>
    public event Action<Health>? PlayerHitAlly;

    private Action<Gun>? _shotHook;
    private HitHandler? _hitHook;
    private Action<IDictionary<string, object?>>? _report;
    private DamageHandler? _playerDamaged;
    private Action<ShotResult>? _shotLanded;
    private float _playerHealthSeen = float.NaN;

    /// <summary>The catalogue record of the mission being played (defaults when the catalogue has none).</summary>
    public LevelModel selectedLevel { get; private set; } = new();

    /// <summary>Null while the mission runs, then true or false.</summary>
    public bool? Result { get; private set; }

    public Transform? SceneryStartPoint => currentLevel?.sceneryStartPoint;

    public IGamePlayUI UI => gamePlayUI;

    protected override void Awake()
    {
        instance = this;
        var controller = GlobalGameController.Instance;
        SelectThisScenesLevel(controller);
        int count = allLevelPrefabs.Length;
        if (count == 0) Log.Error("The mission has no level objects to play");
        int number = controller.getSelectedLevelInInt();
        currentLevelNum = count == 0 ? 0 : (((number - 1) % count) + count) % count;
        AnalyticsManager.LevelStarted(currentLevelNum);
        // Nobody opens fire before the player has read what to do.
        EnemyAI.HoldFire = true;
        Difficulty.Apply();
        energyPaid = controller.Energy.TakePayment(controller.getSelectedLevel());
        _report = ReportState;
        GameStateReport.AddSection(_report);
    }

    protected override void Start()
    {
        AdsManager.ShowInterstitial(AdPlacements.MissionInterstitial);
        if (characterMotor != null)
        {
            characterMotor.OnDeath = PlayerDied;
            characterMotor.Wind = WindFor(selectedLevel, levelKey);
            _shotLanded = OnShotLanded;
            characterMotor.ShotFired += _shotLanded;
            if (characterMotor.Health is { } health)
            {
                _playerHealthSeen = health.CurrentHealth;
                _playerDamaged = (_, _, _) => CountDamageTaken();
                health.Damaged += _playerDamaged;
            }
        }
        else Log.Error("The mission has no player motor to hear the player's death");
        _shotHook = OnShotFired;
        _hitHook = OnHitLanded;
        GunHooks.ShotFired = _shotHook;
        GunHooks.HitLanded = _hitHook;
        ActivateCorrectLevel();
    }

    protected override void OnDestroy()
    {
        // Left by any road, under the briefing, the pause screen or the bullet cam included: the next
        // scene starts at full speed, not frozen at this one's.
        Time.TimeScale = 1f;
        EnemyAI.HoldFire = false;
        if (_playerDamaged != null && characterMotor?.Health is { } health) health.Damaged -= _playerDamaged;
        if (_shotLanded != null && characterMotor != null) characterMotor.ShotFired -= _shotLanded;
        ReleaseHooks();
        if (_report != null) GameStateReport.RemoveSection(_report);
        if (instance == this) instance = null;
    }

    /// <summary>Activates the chosen level object (the player goes to its start), brings in the first scenery slice and starts the briefing's wait.</summary>
    public void ActivateCorrectLevel()
    {
        if (currentLevelNum < 0 || currentLevelNum >= allLevelPrefabs.Length) return;
        currentLevel = allLevelPrefabs[currentLevelNum];
        currentLevel.SceneObject.SetActive(true);
        if (SceneryManager.instance is { } scenery)
        {
            // The slice coming in first, so the lines of fire are cleared through it too.
            scenery.InstantiateNewSlice();
            KeepLinesOfFireClear();
        }
        else Log.Warning("The mission has no scenery manager");
        StartRoutine(ShowStartMessage());
    }

    /// <summary>Clears the lines from the player's start to each gunman of the scenery in the way (see <see cref="SceneryManager.KeepLinesOfFireClear"/>).</summary>
    private void KeepLinesOfFireClear()
    {
        if (SceneryManager.instance is { } scenery && currentLevel?.starPoint is { } start)
            scenery.KeepLinesOfFireClear(start.Position, currentLevel.allCurrentLevelEnemies.Select(e => e.Transform.Position));
    }

    /// <summary>Waits 3 s of game time, then shows the mission's briefing, which pauses the game until it is closed.</summary>
    public IEnumerator ShowStartMessage()
    {
        yield return new WaitForSeconds(BriefingDelay);
        // A mission already over needs no briefing, and must not be slowed down under its result screen.
        if (Result != null) yield break;
        // A mission started without its catalogue entry (a script loading the scene directly) still
        // tells the player what to do rather than showing an empty box.
        string message = string.IsNullOrWhiteSpace(selectedLevel.levelMessage) ? DefaultBriefing : selectedLevel.levelMessage;
        // The catalogue gives the mayor his own words; any mission that has them shows them.
        if (!string.IsNullOrWhiteSpace(selectedLevel.mayorMessage)) message += $"\n\nThe mayor: \"{selectedLevel.mayorMessage.Trim()}\"";
        if (briefingNote.Length > 0) message += "\n\n" + briefingNote;
        UI.ShowMessage(BriefingHeading, message, true, AnswerBriefing);
    }

    /// <summary>
    /// OK starts the fight. CANCEL leaves for the main menu and gives back the energy the start took:
    /// nothing was played.
    /// </summary>
    public void AnswerBriefing(bool ok)
    {
        BriefingAnswered = true;
        EnemyAI.HoldFire = false;
        // The train rolled on under the briefing: the fight opens with its lines of fire clear of what stands there now.
        if (ok) KeepLinesOfFireClear();
        if (ok || Result != null) return;
        if (energyPaid > 0)
        {
            GlobalGameController.Instance.changeEnergy(energyPaid);
            Log.Info($"1988: briefing of {levelKey} cancelled; {energyPaid} energy given back");
            energyPaid = 0;
        }
        ReleaseHooks();
        Time.TimeScale = 1f;
        SceneManager.LoadScene(MissionMenu.MainMenuScene);
    }

    /// <summary>A mission's wind: as strong as the catalogue says, from the left or the right as the level key has it, the same every time.</summary>
    public static float WindFor(LevelModel level, string key)
    {
        int side = (GameRandom.StableHash(key) & 1) == 0 ? 1 : -1;
        return side * Math.Max(0, level.windNumber);
    }

    /// <summary>True in the training missions, where the enemies are practice targets.</summary>
    public bool IsTraining => levelKey.Contains("-tutorial-", StringComparison.Ordinal);

    /// <summary>Enemies of the level still standing.</summary>
    public int EnemiesLeft => currentLevel == null ? 0 : currentLevel.EnemyCount - currentLevel.HowManyEnemiesAreDead();

    /// <summary>Health the player lost since the last count, the killing hit's included and no more than there was to lose.</summary>
    private void CountDamageTaken()
    {
        if (Result != null || characterMotor?.Health is not { } health) return;
        float now = health.CurrentHealth;
        if (float.IsNaN(_playerHealthSeen)) _playerHealthSeen = now;
        float lost = _playerHealthSeen - now;
        _playerHealthSeen = now;
        if (lost > 0f) totalDamageTaken += (int)MathF.Round(lost);
    }

    /// <summary>Bookkeeping after an enemy death. The argument is not used.</summary>
    public void AnEnemyDied(bool areAllEnemiesDead)
    {
        if (currentLevel == null) return;
        totalKills = currentLevel.HowManyEnemiesAreDead();
        AnalyticsManager.EnemyKilled(currentLevelNum, totalKills, currentLevel.EnemyCount);
    }

    /// <summary>The player's death callback.</summary>
    public void PlayerDied()
    {
        CountDamageTaken();
        AnalyticsManager.PlayerDied(currentLevelNum, totalKills, currentLevel?.EnemyCount ?? 0);
        Fail(killedReason);
    }

    /// <summary>
    /// Ends the mission as lost, saying why on the failure screen. Every way to lose a mission comes
    /// through here; once the mission has ended, a later failure changes nothing.
    /// </summary>
    public void Fail(string reason)
    {
        if (Result != null) return;
        failureReason = reason;
        LevelEndEvent(false);
    }

    /// <summary>
    /// Ends the mission, once: success pays the level's money, headshot bonus and XP and opens the
    /// next mission; failure pays nothing. Either is rated (a win's new stars pay their bonus). Then
    /// analytics and the result screen.
    /// </summary>
    public void LevelEndEvent(bool isSuccess)
    {
        if (Result != null)
        {
            Log.Warning($"The mission has ended already ({(Result.Value ? "success" : "failure")}); a second end is ignored");
            return;
        }
        Result = isSuccess;
        ReleaseHooks();
        // The kills as they stand: on success that is every enemy, on failure only those really down.
        totalKills = currentLevel?.HowManyEnemiesAreDead() ?? 0;
        var controller = GlobalGameController.Instance;
        var sound = SceneObject.FindObjectOfType<SoundManager>();
        if (isSuccess)
        {
            sound?.PlaySFXOneShot(sound.gameWin);
            totalMissionReward = selectedLevel.levelMoneyReward;
            totalHeadshotReward = headshotKills * selectedLevel.headShotReward;
            totalXpReward = selectedLevel.levelXpReward;
            string key = controller.getSelectedLevel();
            // Training pays once: the first win of each lesson; a replay is practice.
            if (Campaign.IsTutorial(key) && !GlobalDataHandler.Instance.claimTutorialReward(key))
            {
                rewardWithheld = true;
                totalMissionReward = totalHeadshotReward = totalXpReward = 0;
            }
            GlobalDataHandler.Instance.setMissionTypeLockStatus(key);
        }
        else
        {
            sound?.PlaySFXOneShot(sound.gameLose);
            totalMissionReward = 0;
            totalHeadshotReward = 0;
            totalXpReward = 0;
        }
        string played = controller.getSelectedLevel();
        if (MissionRating.IsRated(played)) rating = MissionRating.Settle(played, Tally, selectedLevel.levelMoneyReward);
        AnalyticsManager.LevelEnded(currentLevelNum, isSuccess);
        controller.setMoney(totalMissionReward + totalHeadshotReward + (rating?.bonus ?? 0));
        if (totalXpReward != 0) controller.addToXp(totalXpReward);
        try { S.Ended?.Invoke(this); }
        catch (Exception e) { Log.Error($"A part of the game failed at the mission's end: {e}"); }
        UI.ShowGameEndUI(isSuccess);
    }

    /// <summary>The end is reached: the player's controls (the on-screen rig, keyboard and mouse) are switched off.</summary>
    public void LevelEndTriggerEvent()
    {
        rig?.SetActive(false);
        if (characterMotor != null) characterMotor.Controls.Enabled = false;
    }

    /// <summary>Pauses (time scale 0.01) or resumes (1); returns whether the game is now paused.</summary>
    public bool TogglePause()
    {
        isPaused = !isPaused;
        Time.TimeScale = isPaused ? PausedTimeScale : 1f;
        return isPaused;
    }

    private void SelectThisScenesLevel(GlobalGameController controller)
    {
        // Loaded by name (a replay, a script) rather than from the missions window: play what the scene is.
        if (levelKey.Length > 0 && controller.getSelectedLevel() != levelKey)
        {
            Log.Info($"1988: mission scene {levelKey} plays while {controller.getSelectedLevel()} was selected; selecting it");
            controller.setThisLevel(levelKey);
        }
        if (controller.selectedLevel is { } level) selectedLevel = level;
        else Log.Warning($"The mission {controller.getSelectedLevel()} is not in the catalogue; it plays with default rewards");
    }

    private void OnShotFired(Gun gun)
    {
        if (Result != null || player == null || gun.Owner == null || !gun.Owner.IsChildOf(player.Transform)) return;
        totalBulletsFired++;
    }

    private void OnHitLanded(Gun shooter, Health target, float damage, bool headshot)
    {
        if (Result != null) return;
        // The player's own losses are counted from their health (see CountDamageTaken).
        if (target.SceneObject.Tag == ActionPoint.PlayerTag) return;
        if (target.SceneObject.Tag == AllyFactory.AllyTag && IsPlayers(shooter)) { PlayerHitAlly?.Invoke(target); return; }
        bool byPlayer = player != null && shooter.Owner != null && shooter.Owner.IsChildOf(player.Transform);
        if (byPlayer)
        {
            playerHits++;
            PlayerHitLanded?.Invoke(headshot);
        }
        if (headshot && byPlayer && target.IsDead && currentLevel != null && currentLevel.allCurrentLevelEnemies.Contains(target.SceneObject))
            headshotKills++;
    }

    /// <summary>A bullet of the player's came down: one that killed an enemy of the level is a kill of his.</summary>
    private void OnShotLanded(ShotResult shot)
    {
        if (Result != null || shot.Target is not { IsDead: true } target || currentLevel == null) return;
        if (!currentLevel.allCurrentLevelEnemies.Contains(target.SceneObject)) return;
        kills.Add(new Kill(target.SceneObject.Name, shot.Distance, shot.Headshot, shot.Flight));
    }

    /// <summary>True for the player's own gun.</summary>
    public bool IsPlayers(Gun? gun) => player != null && gun?.Owner != null && gun.Owner.IsChildOf(player.Transform);

    private void ReleaseHooks()
    {
        if (_shotHook != null && GunHooks.ShotFired == _shotHook) GunHooks.ShotFired = null;
        if (_hitHook != null && GunHooks.HitLanded == _hitHook) GunHooks.HitLanded = null;
    }

    private void ReportState(IDictionary<string, object?> game)
    {
        var level = currentLevel;
        game["mission"] = new Dictionary<string, object?>
        {
            ["levelObject"] = currentLevelNum,
            ["enemies"] = level?.EnemyCount,
            ["enemiesAlive"] = level == null ? null : EnemiesLeft,
            ["enemiesLeft"] = level == null ? null : EnemiesLeft,
            ["briefingAnswered"] = BriefingAnswered,
            ["enemiesActive"] = level?.ActiveLivingEnemies(),
            ["totalKills"] = totalKills,
            ["totalBulletsFired"] = totalBulletsFired,
            ["totalDamageTaken"] = totalDamageTaken,
            ["headshotKills"] = headshotKills,
            ["kills"] = kills.Select(k => new Dictionary<string, object?>
            {
                ["enemy"] = k.Enemy,
                ["distance"] = Math.Round(k.Distance, 1),
                ["headshot"] = k.Headshot,
                ["flight"] = Math.Round(k.Flight, 3),
            }).ToList(),
            ["hits"] = playerHits,
            ["rating"] = rating?.Report(),
            ["totalMissionReward"] = totalMissionReward,
            ["rewardWithheld"] = rewardWithheld,
            ["endPointProgress"] = level?.EndAction is { } end ? Math.Round(end.Progress, 3) : null,
            ["paused"] = isPaused,
            ["result"] = Result switch { true => "success", false => "failure", null => null },
            ["failureReason"] = Result == false ? failureReason : null,
        };
        game["enemiesLeft"] = level == null ? null : EnemiesLeft;
        if (characterMotor != null)
            game["view"] = new Dictionary<string, object?> { ["yaw"] = MathF.Round(characterMotor.Yaw, 2), ["pitch"] = MathF.Round(characterMotor.Pitch, 2) };
    }
}
