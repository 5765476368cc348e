using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;

namespace Marksman.Game.Menus;

/// <summary>
/// The main menu's top bar: energy pips, the player level with its progress bar, gold and money.
/// It mirrors the controller every frame, so a change anywhere in the scene shows on the next one.
/// </summary>
public sealed class TopBarUiManager : Component
{
    public Image[] energyBars = [];
    public Image? levelProgressBar;
    public Text? levelNumber;
    public Text? goldLabel;
    public Text? moneyLabel;

    // The last numbers written: formatting only when one moved keeps a still menu free of garbage.
    private int _level = int.MinValue, _gold = int.MinValue, _money = int.MinValue;
    private CultureInfo? _culture;

    protected override void Update()
    {
        updateEnergyBarUI();
        updateLevelBar();
        updateGoldAndMoneyLabels();
    }

    public void updateEnergyBarUI()
    {
        int e = GlobalGameController.Instance.getCurrentEnergy();
        for (int i = 0; i < energyBars.Length; i++) energyBars[i].Enabled = i < e;
    }

    public void updateLevelBar()
    {
        var game = GlobalGameController.Instance;
        if (levelProgressBar != null) levelProgressBar.FillAmount = game.getLevelProgress();
        int level = game.getCurrentLevel();
        if (level == _level || levelNumber == null) return;
        _level = level;
        levelNumber.Content = "LV." + level.ToString(CultureInfo.InvariantCulture);
    }

    public void updateGoldAndMoneyLabels()
    {
        var game = GlobalGameController.Instance;
        var culture = CultureInfo.CurrentCulture;
        bool cultureMoved = !ReferenceEquals(culture, _culture);
        _culture = culture;
        if ((cultureMoved || game.getGold() != _gold) && goldLabel != null)
        {
            _gold = game.getGold();
            goldLabel.Content = string.Format(culture, "{0:N0}", _gold);
        }
        if ((cultureMoved || game.getMoney() != _money) && moneyLabel != null)
        {
            _money = game.getMoney();
            moneyLabel.Content = string.Format(culture, "{0:N0}", _money);
        }
    }
}
