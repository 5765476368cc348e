using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;

namespace Marksman.Game.Menus;

/// <summary>The level-up pop-up; closing it pays one gold and one of each power-up, and fills the energy.</summary>
public sealed class NewLevelWindow : Component
{
    public const int GoldReward = 1;
    public const int PowerUpReward = 1;

    public const string RewardText = "Your reward: 1 gold, one of each power-up and a full energy bar.";

    /// <summary>Names the level reached; the scene may leave it out.</summary>
    public Text? levelText;

    protected override void OnEnable()
    {
        if (levelText != null)
            levelText.Content = string.Format(CultureInfo.CurrentCulture, "You reached level {0}.", GlobalGameController.Instance.getCurrentLevel());
    }

    public void okButtonPressed()
    {
        var game = GlobalGameController.Instance;
        // The power-ups ride on the grant's one save with the gold and the energy.
        game.Economy.Grant(0, GoldReward, () =>
        {
            game.currentEnergy = GlobalGameController.MaxEnergy;
            foreach (var p in PowerUp.All) game.incrementPowerup(p.Key, PowerUpReward);
        });
        SceneObject.SetActive(false);
    }
}
