using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Core;

namespace Marksman.Game.Progression;

/// <summary>
/// Gives energy back over real time. While the game runs, one refill every
/// <see cref="energyBarFillRate"/> seconds of game time; when the game goes to the background it
/// stamps the saved game with the moment its running timer started, and when it returns (or starts
/// again) it grants at once what the time since that stamp has earned. It changes energy only
/// through <see cref="GlobalGameController.changeEnergy"/>, and does nothing until the controller
/// marks it ready once the data has loaded.
/// </summary>
public sealed class GlobalEnergyHandler : PersistentSingleton<GlobalEnergyHandler>
{
    /// <summary>Energy above this (only a saved game can hold more) stops the timer and the catch-up.</summary>
    private const int RegeneratesUpTo = 9;

    /// <summary>Seconds needed to earn one refill.</summary>
    public float energyBarFillRate = 60f;

    /// <summary>Units granted per refill while the game runs.</summary>
    public int energyBarsToFillAfterTimer = 1;

    /// <summary>Seconds gathered towards the next refill; negative after the clock was set back.</summary>
    public float currentEnergyTimerValue;

    /// <summary>Set by the controller once the saved game is loaded.</summary>
    public bool isReady;

    private readonly Action _afterFrameUpdates;
    private GameLoop? _loop;

    public GlobalEnergyHandler() => _afterFrameUpdates = RunTimer;

    /// <summary>Seconds until the next unit, as the top bar's pop-up shows it.</summary>
    public float SecondsToNextUnit => energyBarFillRate - currentEnergyTimerValue;

    /// <summary>Marks the handler ready and catches up once, as the data-loaded callback does.</summary>
    public void init()
    {
        isReady = true;
        catchUpEnergy();
    }

    /// <summary>
    /// Grants the whole units earned since the stamp. Less than one unit's worth counts towards the
    /// running timer instead; the part beyond whole units is dropped, and with energy above 9 nothing happens.
    /// </summary>
    public void catchUpEnergy()
    {
        if (!isReady) return;
        var data = GlobalDataHandler.Instance;
        string text = data.getEnergyTimer();
        if (!EnergyStamp.TryDecode(text, out var since, out string? problem))
        {
            if (problem != null) Log.Warning($"1988: energy timer stamp ignored: {problem}");
            return;
        }
        double elapsed = (EnergyStamp.AsLocal(Clock.Now) - since).TotalSeconds;
        float units = MathF.Floor((float)elapsed / energyBarFillRate);
        if (!(units > 0f))
        {
            currentEnergyTimerValue = TimeTowardsNextUnit(elapsed);
            return;
        }
        if (data.getCurrentEnergy() <= RegeneratesUpTo)
            GlobalGameController.Instance.changeEnergy(units >= int.MaxValue ? int.MaxValue : (int)units);
    }

    /// <summary>
    /// Time away that earned no whole unit. A stamp in the future (the clock was set back) leaves the
    /// timer negative, so the next unit takes that much longer; but never longer than refilling an
    /// empty bar would, or a stamp from a clock set years ahead would stop regeneration for years.
    /// </summary>
    private float TimeTowardsNextUnit(double elapsed)
    {
        if (elapsed >= 0) return (float)elapsed;
        float floor = -Constants.MaxEnergy * MathF.Abs(energyBarFillRate);
        if (elapsed >= floor) return (float)elapsed;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"1988: energy timer stamp lies {-elapsed:0} s in the future; the wait is held to {-floor:0} s"));
        return floor;
    }

    protected override void OnEnable()
    {
        _loop = GameLoop.Current;
        _loop?.AddSystem(FramePhase.AfterLateUpdate, _afterFrameUpdates);
    }

    protected override void OnDisable()
    {
        _loop?.RemoveSystem(FramePhase.AfterLateUpdate, _afterFrameUpdates);
        _loop = null;
    }

    /// <summary>After every frame update: gathers the frame's real time and grants one refill per full rate; the overshoot is dropped.</summary>
    private void RunTimer()
    {
        if (!isReady || IsDestroyed) return;
        if (GlobalDataHandler.Instance.getCurrentEnergy() > RegeneratesUpTo) return;
        // Real time: energy is promised on the clock, so a paused game or a dialog does not hold it back.
        currentEnergyTimerValue += Time.UnscaledDeltaTime;
        if (currentEnergyTimerValue < energyBarFillRate) return;
        GlobalGameController.Instance.changeEnergy(energyBarsToFillAfterTimer);
        currentEnergyTimerValue = 0f;
    }

    /// <summary>Going away stamps when the running timer started; coming back catches up from that stamp.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!isReady) return;
        if (!paused)
        {
            catchUpEnergy();
            return;
        }
        // Whole seconds only: the fraction of the running second is given up, as it always was.
        var started = EnergyStamp.AsLocal(Clock.Now) - TimeSpan.FromSeconds(MathF.Floor(currentEnergyTimerValue));
        GlobalDataHandler.Instance.setEnergyTimer(EnergyStamp.Encode(started));
    }
}
