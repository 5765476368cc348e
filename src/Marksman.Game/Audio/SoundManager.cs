using System.Collections;
using Marksman.Engine.Audio;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Audio;

/// <summary>Which kind of scene is loaded, as far as music goes.</summary>
public enum SoundState
{
    MainMenu = 0,
    InGame = 1,
    NULL_STATE = 2,
}

/// <summary>What a selected button sounds like.</summary>
public enum ClickSound
{
    None,
    Click,
    Money,
    AfterStartMenu,
    AfterStartIngame,
}

/// <summary>
/// Music and sound effects for the whole run. Menu music plays in the main menu, gameplay music at
/// half volume in a mission; the "music" and "audio" options (1 on) mute them. Every newly selected
/// button clicks, a few with sounds of their own. Effects asked for within 0.3 s of the last one
/// are dropped, so a burst of buttons never stacks into noise.
/// </summary>
public sealed class SoundManager : PersistentSingleton<SoundManager>
{
    /// <summary>The mission's start button; in the missions window and inside a mission it has stingers of its own.</summary>
    public const string StartButtonName = "Start Button";

    /// <summary>The money shortcut of the top bar; it rings the till.</summary>
    public const string MoreButtonName = "ButtonMore";

    /// <summary>Effects closer together than this (seconds) are dropped.</summary>
    public const float EffectSpacing = 0.3f;

    public AudioSource? efxSource;
    public AudioSource? musicSource;

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public SoundState soundState = SoundState.MainMenu;
        public bool isPlaying;
        public Func<bool>? MissionRequirementsMet;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static SoundState soundState { get => S.soundState; set => S.soundState = value; }

    /// <summary>Whether the music for the current scene has been started.</summary>
    public static bool isPlaying { get => S.isPlaying; set => S.isPlaying = value; }

    public AudioClip? afterStartMenu;
    public AudioClip? buttonClick;
    public AudioClip? menuMusic;
    public AudioClip? moneySound;
    public AudioClip? afterStartIngame;
    public AudioClip? cityMusic;
    public AudioClip? bulletFleshHit;
    public AudioClip? zoomSound;
    public AudioClip? gameWin;
    public AudioClip? gameLose;
    public AudioClip? bulletFly;
    public AudioClip? carHitBuilding;

    public Button? theCurrentButton;
    public float _timer;
    private int _movesHeard = EventSystem.PlayerMoves;
    public AudioListener? SM_AL;

    private bool _subscribed;

    /// <summary>
    /// Whether the selected mission's recommendations are met in the missions window. The missions
    /// menu answers it once it exists; until then a start that is not a vehicle mission stays silent.
    /// </summary>
    public static Func<bool>? MissionRequirementsMet { get => S.MissionRequirementsMet; set => S.MissionRequirementsMet = value; }

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        // The first service of a run starts the class-wide state afresh, as a fresh process would.
        soundState = SoundState.MainMenu;
        isPlaying = false;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        _subscribed = true;
        afterStartMenu = AudioClip.Load(SoundLibrary.AfterStartMenu);
        buttonClick = AudioClip.Load(SoundLibrary.ButtonClick);
        menuMusic = AudioClip.Load(SoundLibrary.MenuMusic);
        moneySound = AudioClip.Load(SoundLibrary.MoneySound);
        afterStartIngame = AudioClip.Load(SoundLibrary.AfterStartIngame);
        cityMusic = AudioClip.Load(SoundLibrary.CityMusic);
        bulletFleshHit = AudioClip.Load(SoundLibrary.BulletFleshHit);
        zoomSound = AudioClip.Load(SoundLibrary.ZoomSound);
        gameWin = AudioClip.Load(SoundLibrary.GameWin);
        gameLose = AudioClip.Load(SoundLibrary.GameLose);
        bulletFly = AudioClip.Load(SoundLibrary.BulletFly);
        carHitBuilding = AudioClip.Load(SoundLibrary.CarHitBuilding);
        SM_AL = GetComponent<AudioListener>();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
    }

    private static void OnActiveSceneChanged(Scene from, Scene to)
    {
        isPlaying = false;
        soundState = to.BuildIndex switch
        {
            1 => SoundState.MainMenu,
            0 => SoundState.NULL_STATE,
            _ => SoundState.InGame,
        };
    }

    /// <summary>Each frame: the music option, the listener, the scene's music once, the click of the player's move, then the effect timer.</summary>
    protected override void Update()
    {
        bool musicOn = Option(Constants.music) != 0;
        if (musicSource != null)
        {
            if (musicOn && !musicSource.IsPlaying) SceneMusic(menuMusic);
            else if (!musicOn && musicSource.IsPlaying) musicSource.Stop();
        }

        if (SM_AL != null)
        {
            if (soundState == SoundState.InGame) SM_AL.Enabled = false;
            else if (soundState == SoundState.MainMenu) SM_AL.Enabled = true;
        }

        if (!isPlaying && soundState is SoundState.MainMenu or SoundState.InGame)
        {
            SetMusicVolume(1f);
            SceneMusic(menuMusic);
            isPlaying = true;
            if (soundState == SoundState.InGame)
            {
                SetMusicVolume(0.5f);
                SceneMusic(cityMusic);
            }
        }

        // A click answers the player's own move (a press, an arrow, Enter) with the sound of the
        // button moved to, never a selection code made, such as a dialog choosing its default button.
        if (EventSystem.PlayerMoves != _movesHeard)
        {
            _movesHeard = EventSystem.PlayerMoves;
            if (EventSystem.PlayerMovedTo is Button { IsDestroyed: false } button) OnClickedButton(button);
        }

        // Real time, so a paused game's buttons still click.
        _timer += Time.UnscaledDeltaTime;
    }

    // ---- playing ----

    /// <summary>Plays an effect in place of the last one, unless one played within 0.3 s or effects are off.</summary>
    public void PlaySfx(AudioClip? clip)
    {
        if (_timer <= EffectSpacing || Option(Constants.audio) != 1) return;
        if (clip == null || efxSource == null) return;
        efxSource.Clip = clip;
        efxSource.Play();
        _timer = 0f;
    }

    /// <summary>Plays an effect in place of the last one without the 0.3 s spacing.</summary>
    public void PlaySfxRaw(AudioClip? clip)
    {
        if (Option(Constants.audio) != 1 || clip == null || efxSource == null) return;
        efxSource.Clip = clip;
        efxSource.Play();
    }

    /// <summary>Plays an effect over whatever the effects source plays (wins, losses, purchases).</summary>
    public void PlaySFXOneShot(AudioClip? clip)
    {
        if (Option(Constants.audio) != 1) return;
        efxSource?.PlayOneShot(clip);
    }

    /// <summary>The crash of the player's car; it plays whatever the "audio" option says.</summary>
    public void playCarHit() => efxSource?.PlayOneShot(carHitBuilding);

    /// <summary>Starts music from the beginning, when music is on.</summary>
    public void SceneMusic(AudioClip? clip)
    {
        if (Option(Constants.music) != 1 || clip == null || musicSource == null) return;
        musicSource.Clip = clip;
        musicSource.Play();
    }

    public void StopPlayingAll()
    {
        efxSource?.Stop();
        musicSource?.Stop();
    }

    /// <summary>A routine: after <paramref name="delay"/> seconds of game time, stops the effects source.</summary>
    public IEnumerator StopEfxSource(float delay)
    {
        yield return new WaitForSeconds(delay);
        efxSource?.Stop();
    }

    public bool isDrivingLevel() => SceneManager.ActiveScene.Name.Contains("driving", StringComparison.Ordinal);

    // ---- clicks ----

    /// <summary>Plays the sound of <paramref name="button"/>.</summary>
    public void OnClickedButton(Button button)
    {
        theCurrentButton = button;
        var sound = ClickSoundFor(button.Name, soundState);
        if (sound == ClickSound.Money && efxSource != null) efxSource.Volume = 0.7f; // and it stays there for later effects
        PlaySfx(ClipFor(sound));
    }

    /// <summary>
    /// What a button sounds like, by its object's name and the kind of scene: the till for
    /// "ButtonMore"; a stinger for the mission start when the mission can start and is a vehicle
    /// mission or meets its recommendations; silence for the shoot and zoom controls, which are
    /// pressed all the time; a plain click for everything else.
    /// </summary>
    public static ClickSound ClickSoundFor(string buttonName, SoundState state)
    {
        if (buttonName == MoreButtonName) return state == SoundState.NULL_STATE ? ClickSound.None : ClickSound.Money;
        if (state == SoundState.MainMenu && buttonName == StartButtonName) return MissionCanStart() ? ClickSound.AfterStartMenu : ClickSound.None;
        if (buttonName is "ButtonShoot" or "ButtonZoom") return ClickSound.None;
        if (state == SoundState.InGame && buttonName == StartButtonName) return ClickSound.AfterStartIngame;
        return ClickSound.Click;
    }

    private static bool MissionCanStart()
    {
        var controller = GlobalGameController.Instance;
        if (!controller.isLevelStartable()) return false;
        if (controller.selectedLevel is { isCarLevel: true }) return true;
        try
        {
            return MissionRequirementsMet?.Invoke() ?? false;
        }
        catch (Exception e)
        {
            Log.Error($"The mission requirements check failed: {e.Message}");
            return false;
        }
    }

    private AudioClip? ClipFor(ClickSound sound) => sound switch
    {
        ClickSound.Click => buttonClick,
        ClickSound.Money => moneySound,
        ClickSound.AfterStartMenu => afterStartMenu,
        ClickSound.AfterStartIngame => afterStartIngame,
        _ => null,
    };

    private void SetMusicVolume(float volume)
    {
        if (musicSource != null) musicSource.Volume = volume;
    }

    /// <summary>An option switch; one not stored yet counts as on, as the first start stores it.</summary>
    private static int Option(string key) => PlayerSettings.Option(key);
}
