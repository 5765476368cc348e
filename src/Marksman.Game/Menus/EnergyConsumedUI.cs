using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Services;

namespace Marksman.Game.Menus;

/// <summary>
/// The energy pop-up: what the selected mission costs, the time to the next energy point, and a
/// full refill for gold.
/// </summary>
public sealed class EnergyConsumedUI : Component
{
    /// <summary>Energy at or below which the refill timer is shown.</summary>
    public const int TimerShownUpTo = 9;

    public Text? timer;
    public Text? energyRequired;

    /// <summary>Optional: the row around the timer, shown and hidden with it, and the note shown instead on a full bar.</summary>
    public SceneObject? timerRow, fullNote;

    private int _shownSeconds = -1;

    protected override void OnEnable()
    {
        if (energyRequired != null)
            energyRequired.Content = (GlobalGameController.Instance.selectedLevel?.energyRequired ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable() => SelectedButtonManager.ManualUpdate();

    protected override void Update()
    {
        if (timer == null) return;
        int e = GlobalDataHandler.Instance.getCurrentEnergy();
        // Shown again whenever the energy falls back to nine or less: a timer hidden for good would
        // leave a player who spent energy without the wait.
        bool counting = e <= TimerShownUpTo;
        timer.SceneObject.SetActive(counting);
        timerRow?.SetActive(counting);
        fullNote?.SetActive(!counting);
        var handler = GlobalEnergyHandler.Instance;
        float left = counting ? handler.energyBarFillRate - handler.currentEnergyTimerValue : 0f;
        int seconds = (int)MathF.Floor(left);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        timer.Content = Utilities.FloatToTime(left, "#00:00");
    }

    public void backButtonPressed() => SceneObject.SetActive(false);

    /// <summary>Fills the energy for 15 gold; a full bar takes nothing, and too little gold asks for more.</summary>
    public void buyEnergyPressed()
    {
        var game = GlobalGameController.Instance;
        var info = MainMenuUINavigator.Instance?.Popups.infoPop;
        switch (game.Economy.RefillEnergy())
        {
            case PurchaseResult.NotOffered:
                info?.initWithMessage("ENERGY FULL", "Your energy is already full.", null);
                break;
            case PurchaseResult.NotEnough:
                info?.initWithMessage("BUY GOLD", "You do not have enough gold for this transaction", null);
                break;
        }
    }

    public void watchVideoButtonPressed() { }
}
