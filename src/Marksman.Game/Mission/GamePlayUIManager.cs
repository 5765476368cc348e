using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Dialogs;
using Marksman.Game.Services;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Mission;

/// <summary>
/// The mission scene's interface hub: opens the result screen when the mission ends, pauses and
/// resumes (the pause control, Esc, the gamepad's Start; a gamepad pulled out pauses), shows messages such as the briefing, and asks for a rating
/// with every second mission scene until the player has rated.
/// </summary>
public sealed class GamePlayUIManager : Component, IGamePlayUI
{
    public const string RateFrequencyKey = "RateFreq";
    public const string RatedKey = RateUsPop.RatedKey;

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public GamePlayUIManager? instance;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static GamePlayUIManager? instance { get => S.instance; set => S.instance = value; }

    public SceneObject? missionSuccessMenu;
    public SceneObject? missionFailMenu;
    public SceneObject? pauseMenu;
    public SceneObject? messageUI;
    public SceneObject? rateUsPop;
    public string rateFrequencyKey = RateFrequencyKey;
    public string ratedKey = RatedKey;
    public MessageUI? message;

    /// <summary>The options pop-up the pause screen opens.</summary>
    public OptionsMenuUI? options;

    /// <summary>The heads-up display and on-screen controls; hidden once the result is up.</summary>
    public SceneObject? hud;

    /// <summary>Whether a result screen has been opened.</summary>
    public bool IsResultShown { get; private set; }

    protected override void Awake()
    {
        instance = this;
        // Counts mission scenes opened, this one included: the rating question comes on even counts.
        Preferences.SetInt(rateFrequencyKey, Preferences.GetInt(rateFrequencyKey, 0) + 1);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (IsResultShown) return;
        // A dialog up takes Esc as its own cancel (the pause screen's is resume).
        if (EngineInput.GetKeyDown(Key.Escape) && !Modal.AnyOpen) TogglePauseMenuPressed();
        else if (PadPausePressed() && (!Modal.AnyOpen || Modal.Top?.SceneObject == pauseMenu)) TogglePauseMenuPressed();
        else PauseForMissingPad();
    }

    /// <summary>Start, or the pad's pause button, pauses and resumes as Esc does; taken so nothing else hears it.</summary>
    private static bool PadPausePressed()
    {
        var pause = PadBindings.Default.Pause;
        if (!Gamepad.GetButtonDown(GamepadButton.Start) && !Gamepad.GetButtonDown(pause)) return false;
        Gamepad.Consume(GamepadButton.Start);
        Gamepad.Consume(pause);
        return true;
    }

    /// <summary>
    /// A gamepad pulled out in play pauses the mission, so the player is not shot while reaching for
    /// the keyboard. Under a dialog or the pause the game stands still already, and whoever carries
    /// on from there has the keyboard in hand.
    /// </summary>
    private void PauseForMissingPad()
    {
        if (!Gamepad.WasRemovedThisFrame || Modal.AnyOpen || GameManager.instance is { isPaused: true }) return;
        Log.Info("The gamepad was removed: the mission pauses");
        TogglePauseMenuPressed();
    }

    /// <summary>
    /// The window losing the focus (another program, a minimise) in play opens the pause screen, so
    /// the player comes back to a waiting mission rather than to a fight that went on without them.
    /// Under a dialog, the pause or a result the game is waiting already.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || IsResultShown || Modal.AnyOpen || GameManager.instance is { isPaused: true }) return;
        Log.Info("The window lost the focus: the mission pauses");
        TogglePauseMenuPressed();
    }

    public void ShowGameEndUI(bool isSuccess)
    {
        IsResultShown = true;
        var manager = GameManager.instance;
        // A death while the pause screen is up still ends on the result screen, at full speed.
        if (manager is { isPaused: true }) manager.TogglePause();
        pauseMenu?.SetActive(false);
        hud?.SetActive(false);
        var menu = isSuccess ? missionSuccessMenu : missionFailMenu;
        if (menu != null)
        {
            menu.SetActive(true);
            menu.GetComponent<MissionMenu>()?.Init(isSuccess);
        }
        else Log.Warning($"The mission has no {(isSuccess ? "success" : "failure")} screen");
        // The rating question sits above the result screen, and is shown after it so it is the dialog on top.
        if (Preferences.GetInt(rateFrequencyKey, 0) % 2 == 0 && !Preferences.HasKey(ratedKey) && rateUsPop != null)
        {
            if (rateUsPop.GetComponent<RateUsPop>() is { } pop) pop.ratedKey = ratedKey;
            rateUsPop.SetActive(true);
            rateUsPop.Transform.SetAsLastSibling();
        }
        AdsManager.ShowInterstitial(AdPlacements.ResultInterstitial);
    }

    public void ShowMessage(string head, string cont, bool pauseGame, Action<bool>? ret)
    {
        messageUI?.SetActive(true);
        if (message != null) message.ShowMessage(head, cont, pauseGame, ret);
        else
        {
            // Nobody can answer a message that is not shown: take it as read, so the mission goes on.
            Log.Warning($"The mission has no message pop-up for \"{head}\"");
            ret?.Invoke(true);
        }
    }

    public void TogglePauseMenuPressed()
    {
        AdsManager.ShowInterstitial(AdPlacements.MissionInterstitial);
        var manager = GameManager.instance;
        bool paused;
        if (manager != null) paused = manager.TogglePause();
        else
        {
            paused = !(pauseMenu?.ActiveSelf ?? false);
            Time.TimeScale = paused ? GameManager.PausedTimeScale : 1f;
        }
        if (pauseMenu != null)
        {
            pauseMenu.SetActive(paused);
            if (paused) pauseMenu.GetComponent<MissionMenu>()?.Init(false);
        }
        if (!paused && options != null) options.SceneObject.SetActive(false);
    }

    /// <summary>The pause screen's options button.</summary>
    public void OptionsPressed() => options?.optionsButtonPressed();
}
