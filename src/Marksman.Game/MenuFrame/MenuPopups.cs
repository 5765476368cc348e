using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Dialogs;
using Marksman.Game.Services;

namespace Marksman.Game.MenuFrame;

/// <summary>
/// The pop-ups over the main menu's windows, and the confirmation and currency pop-ups that the
/// shops and the missions menu share.
/// </summary>
public sealed class MenuPopups : ExpiringSingleton<MenuPopups>
{
    public SceneObject? optionsPop, missionRecPop, buyCurrencyPop, dailyRewardPop, lvlupPop;
    public SceneObject[] dailyRewardMiniPops = [];
    public InfoPopUp? infoPop;

    /// <summary>References no operation here uses; the scene may bind them to buttons.</summary>
    public SceneObject? missionReqPop, buyMoneyPop, buyGoldPop, energyPop;

    public SceneObject? confirmWindow;
    public Button? yesButton, noButton;
    public Text? confirmWindowText;

    /// <summary>Offers currency to a player who lacks it (the shops call this).</summary>
    public void showCurrencyPop()
    {
        if (buyCurrencyPop is { ActiveSelf: false }) AnalyticsManager.CurrencyPopupShown();
        Toggle(buyCurrencyPop);
    }

    /// <summary>Asks <paramref name="popupText"/>; only the last pair of actions is bound. The yes action closes the window itself with <see cref="hideConfirmWindow"/>.</summary>
    public void showConfirmPopup(string popupText, Action yesButtonAction, Action? noButtonAction)
    {
        confirmWindow?.SetActive(true);
        yesButton?.OnClick.RemoveAllListeners();
        noButton?.OnClick.RemoveAllListeners();
        yesButton?.OnClick.AddListener(yesButtonAction);
        noButton?.OnClick.AddListener(noButtonAction ?? noButtonAct);
        if (confirmWindowText != null) confirmWindowText.Content = popupText;
    }

    public void hideConfirmWindow() => confirmWindow?.SetActive(false);

    public void noButtonAct() => confirmWindow?.SetActive(false);

    /// <summary>The names of the pop-ups open now, in the order they lie over each other.</summary>
    public List<string> OpenPopups()
    {
        var open = new List<string>();
        SceneObject?[] popups = [optionsPop, buyCurrencyPop, buyMoneyPop, buyGoldPop, energyPop, dailyRewardPop, .. dailyRewardMiniPops,
            lvlupPop, missionRecPop, missionReqPop, confirmWindow, infoPop?.SceneObject];
        foreach (var p in popups)
            if (p is { ActiveInHierarchy: true } && !open.Contains(p.Name)) open.Add(p.Name);
        return open;
    }

    public static void Toggle(SceneObject? o) => o?.SetActive(!o.ActiveSelf);
}
