using System.Globalization;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Prompts;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.SceneKit.Models;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Mission;

/// <summary>A rifle the range offers: its key, the name the player knows it by and what it shoots with.</summary>
/// <param name="FromCatalogue">False for the stand-in rifle of a range opened before the game data is in.</param>
public sealed record RangeRifle(string Key, string Name, GunStats Stats, bool FromCatalogue);

/// <summary>
/// Runs the shooting range: arms the player with the rifle chosen in the picker, keeps the last
/// shot's readout and the hit count, and pauses. Nothing here writes the saved game: the range
/// costs no energy, pays nothing, and the rifle tried is not the one equipped.
/// </summary>
public sealed class RangeMaster : Component, IStateReporter
{
    public const string NoShotYet = "–";
    public const string BullseyeCaption = "BULL'S-EYE";
    public const string HitCaption = "HIT";
    public const string MissCaption = "MISS";
    public const string FirstShotHint = "Aim at a plate and fire";
    public const string MissDetail = "No plate hit";

    public PlayerMotor? motor;

    /// <summary>The lanes' distance signs; in the scope they give way to its own range readout, which they would cover.</summary>
    public SceneObject? signs;
    public Hud? hud;
    public RangeTarget[] targets = [];
    public List<RangeRifle> rifles = new();

    public SceneObject? picker;
    public SceneObject? pauseMenu;
    public SceneObject? resumeButton;
    public Text? rifleCaption;
    public Text? shotDistance;
    public Text? shotResult;
    public Text? shotDamage;
    public Text? hitCount;

    /// <summary>Each rifle's row background in the picker, by key, to mark the one in hand.</summary>
    public Dictionary<string, Image> rifleRows = new();

    /// <summary>Each row's "in hand" tag, by key.</summary>
    public Dictionary<string, SceneObject> rifleTags = new();

    public static readonly Color RowColor = new(0.2f, 0.24f, 0.31f, 0.95f);
    public static readonly Color RowInHandColor = new(0.42f, 0.33f, 0.12f, 0.95f);

    private Gun? _gun;
    private GunValues? _values;
    private bool _shotPending;
    private Action<ShotResult>? _landed;
    private int _shots, _hits;

    /// <summary>The key of the rifle in the player's hands.</summary>
    public string CurrentRifle { get; private set; } = "";

    public bool IsPaused { get; private set; }

    private InputDevice _captionFor;
    public bool IsPickerOpen => picker is { ActiveSelf: true };
    public int Shots => _shots;
    public int Hits => _hits;

    /// <summary>
    /// The rifles the player owns, in catalogue order, each with its statistics after the bought
    /// upgrades. Before the game data is in there is only the rifle the player would carry into a
    /// mission then: the equipped key with the plain statistics.
    /// </summary>
    public static List<RangeRifle> OwnedRifles()
    {
        var rifles = new List<RangeRifle>();
        // Found rather than fetched: a range opened straight from a script must not make services.
        var controller = SceneObject.FindObjectOfType<GlobalGameController>();
        var data = SceneObject.FindObjectOfType<GlobalDataHandler>();
        if (controller is { IsDataLoaded: true } && data is { isReady: true })
        {
            foreach (var (key, model) in data.weaponTable)
            {
                if (!data.isWeaponBought(key)) continue;
                var state = new WeaponState();
                state.initWeaponStateWithKey(key);
                rifles.Add(new RangeRifle(key, model.DisplayName, TrainPieces.GunFor(state.currentWeaponStats), FromCatalogue: true));
            }
        }
        if (rifles.Count == 0)
        {
            var stats = TrainPieces.PlayerGun(out string key);
            rifles.Add(new RangeRifle(key, key, stats, FromCatalogue: false));
        }
        return rifles;
    }

    /// <summary>The statistics line of a picker row, in the player's number formats.</summary>
    public static string StatsLine(GunStats s, CultureInfo culture) =>
        $"Damage {s.Damage.ToString("N0", culture)}   Zoom {s.SafeMagnification.ToString("0.#", culture)}×   " +
        $"Clip {s.SafeClipSize.ToString("N0", culture)}   Reload {s.ReloadTime.ToString("0.0", culture)} s   Range {s.SafeRange.ToString("N0", culture)} m";

    /// <summary>
    /// The range's air: true distances and a light breeze from the left, so the far plates teach
    /// the drop and the drift that the scope's hold line tells.
    /// </summary>
    public const float Breeze = 2f;

    protected override void Start()
    {
        if (motor != null) motor.Wind = Breeze;
        _gun = motor?.CurrentGun;
        if (_gun != null) _gun.ShotFired += OnShotFired;
        _landed = OnShotLanded;
        if (motor != null) motor.ShotFired += _landed;
        foreach (var target in targets) target.Hit += OnTargetHit;
        // The player comes onto the range with the rifle a mission would hand them.
        CurrentRifle = _gun?.GunName ?? "";
        ShowRifle();
        ShowShot(NoShotYet, "", FirstShotHint);
    }

    protected override void OnDestroy()
    {
        if (_gun != null) _gun.ShotFired -= OnShotFired;
        if (motor != null && _landed != null) motor.ShotFired -= _landed;
        foreach (var target in targets) target.Hit -= OnTargetHit;
        // Leaving by any road must not leave the next scene at the paused speed.
        if (IsPaused) Time.TimeScale = 1f;
    }

    protected override void Update()
    {
        if (signs != null && signs.ActiveSelf == (motor?.IsZoomed ?? false)) signs.SetActive(!(motor?.IsZoomed ?? false));
        if (_captionFor != EngineInput.LastDevice) ShowRifle();
        // The gamepad's Start and pause button are Esc; its B too while the pause or the picker is up.
        bool padEscape = Gamepad.GetButtonDown(GamepadButton.Start) || Gamepad.GetButtonDown(PadBindings.Default.Pause)
            || ((IsPaused || IsPickerOpen) && Gamepad.GetButtonDown(GamepadButton.B));
        if (EngineInput.GetKeyDown(Key.Escape) || padEscape || (Gamepad.WasRemovedThisFrame && !IsPaused))
        {
            if (IsPickerOpen) ClosePicker();
            else TogglePause();
        }
        else if ((EngineInput.GetKeyDown(Key.Tab) || Gamepad.GetButtonDown(GamepadButton.Back)) && !IsPaused)
        {
            if (IsPickerOpen) ClosePicker();
            else OpenPicker();
        }
    }

    /// <summary>A bullet has come down: one that no board answered on the way went past them all.</summary>
    private void OnShotLanded(ShotResult shot)
    {
        if (!_shotPending) return;
        _shotPending = false;
        ShowShot(NoShotYet, MissCaption, MissDetail);
    }

    public void OpenPicker()
    {
        if (IsPaused || picker == null) return;
        motor?.SetZoomed(false);
        picker.SetActive(true);
        // The arrow keys and Enter start from the rifle in hand.
        if (rifleRows.TryGetValue(CurrentRifle, out var row)) EventSystem.SetSelected(row.SceneObject);
        UpdateControls();
    }

    public void ClosePicker()
    {
        picker?.SetActive(false);
        ReleaseSelection();
        UpdateControls();
    }

    /// <summary>
    /// Puts the rifle in the player's hands: its statistics derived afresh through a
    /// <see cref="GunValues"/>, which arms the gun once they are ready (the next frame). The stand-in
    /// rifle of a range without game data is armed at once.
    /// </summary>
    public void ChooseRifle(string key)
    {
        ClosePicker();
        var rifle = rifles.Find(r => r.Key == key);
        if (rifle == null)
        {
            Log.Warning($"The range offers no rifle \"{key}\"; the player keeps {CurrentRifle}");
            return;
        }
        if (!rifle.FromCatalogue)
        {
            Arm(rifle, rifle.Stats);
            return;
        }
        if (SceneObject.Alive(_values)) SceneObject.Destroy(_values!.SceneObject);
        var values = new GunValues { gunKey = key };
        values.weaponReady = () => Arm(rifle, TrainPieces.GunFor(values.myModel!.currentWeaponStats));
        _values = new SceneObject("Gun Values", SceneObject).AddComponent(values);
    }

    public void TogglePause()
    {
        IsPaused = !IsPaused;
        Time.TimeScale = IsPaused ? GameManager.PausedTimeScale : 1f;
        if (IsPaused) picker?.SetActive(false);
        pauseMenu?.SetActive(IsPaused);
        if (IsPaused) EventSystem.SetSelected(resumeButton);
        else ReleaseSelection();
        UpdateControls();
    }

    public void Resume()
    {
        if (IsPaused) TogglePause();
    }

    public void GoToMainMenu()
    {
        IsPaused = false;
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    private void Arm(RangeRifle rifle, GunStats stats)
    {
        var gun = motor?.CurrentGun;
        if (gun == null) return;
        motor!.SetZoomed(false);
        gun.Configure(stats, rifle.Key);
        // The picked rifle in the hands, with the pieces its bought upgrades show; the stand-in has no model.
        if (rifle.FromCatalogue && rifle.Key != CurrentRifle) RifleModels.InHands(gun.SceneObject, rifle.Key);
        CurrentRifle = rifle.Key;
        ShowRifle();
        Log.Info($"1988: range rifle {rifle.Key}: damage {stats.Damage}, clip {stats.SafeClipSize}, zoom {stats.SafeMagnification}");
    }

    /// <summary>A button left selected on a closed screen would take the next Enter in play.</summary>
    private static void ReleaseSelection()
    {
        if (EventSystem.SelectedObject != null) EventSystem.SetSelected(null);
    }

    private void UpdateControls()
    {
        if (motor != null) motor.Controls.Enabled = !IsPaused && !IsPickerOpen;
    }

    private void OnShotFired(Gun gun)
    {
        _shots++;
        _shotPending = true;
        ShowCount();
    }

    private void OnTargetHit(RangeTarget target, float damage, bool bullseye)
    {
        _shotPending = false;
        _hits++;
        var culture = CultureInfo.CurrentCulture;
        ShowShot($"{target.distance.ToString("N0", culture)} m", bullseye ? BullseyeCaption : HitCaption,
            $"Damage {damage.ToString("N0", culture)}");
        hud?.ShowHit(false);
    }

    private void ShowShot(string distance, string result, string damage)
    {
        if (shotDistance != null) shotDistance.Content = distance;
        if (shotResult != null)
        {
            shotResult.Content = result;
            shotResult.Color = result == BullseyeCaption ? new Color(1f, 0.36f, 0.3f) : result == MissCaption ? MenuTheme.Muted : MenuTheme.Ink;
        }
        if (shotDamage != null) shotDamage.Content = damage;
        ShowCount();
    }

    private void ShowCount()
    {
        if (hitCount == null) return;
        var culture = CultureInfo.CurrentCulture;
        hitCount.Content = $"Hits {_hits.ToString("N0", culture)} of {_shots.ToString("N0", culture)} shots";
    }

    private void ShowRifle()
    {
        var rifle = rifles.Find(r => r.Key == CurrentRifle);
        // In play the cursor is the view: the key is the way to the list.
        string way = InputPrompts.OnGamepad ? InputPrompts.ButtonName(GamepadButton.Back) : "TAB";
        if (rifleCaption != null) rifleCaption.Content = $"RIFLE: {rifle?.Name ?? CurrentRifle}  ({way})";
        _captionFor = EngineInput.LastDevice;
        foreach (var (key, row) in rifleRows) row.Color = key == CurrentRifle ? RowInHandColor : RowColor;
        foreach (var (key, tag) in rifleTags) tag.SetActive(key == CurrentRifle);
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["rifle"] = CurrentRifle;
        fields["shots"] = _shots;
        fields["hits"] = _hits;
        fields["paused"] = IsPaused;
        fields["pickerOpen"] = IsPickerOpen;
    }
}
