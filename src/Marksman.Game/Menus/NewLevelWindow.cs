using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Menus;

/// <summary>
/// The level-up pop-up; closing it pays one gold and one of each power-up for every level gained
/// since the last visit, and fills the energy.
/// </summary>
public sealed class NewLevelWindow : Component
{
    public const int GoldReward = 1;
    public const int PowerUpReward = 1;

    public const string RewardText = "Your reward: 1 gold, one of each power-up and a full energy bar.";

    /// <summary>Names the level reached; the scene may leave it out.</summary>
    public Text? levelText;

    /// <summary>The new level's number on the badge; the scene may leave it out.</summary>
    public Text? badgeText;

    /// <summary>What closing pays; the scene may leave it out.</summary>
    public Text? rewardText;

    /// <summary>Levels gained since the pop-up was last shown; a jump of two pays twice.</summary>
    public int levelsGained = 1;

    public int GoldDue => GoldReward * Math.Max(1, levelsGained);

    protected override void OnEnable()
    {
        var culture = CultureInfo.CurrentCulture;
        int level = GlobalGameController.Instance.getCurrentLevel();
        if (levelText != null)
            levelText.Content = levelsGained > 1
                ? string.Format(culture, "You reached level {0}: {1} levels up.", level, levelsGained)
                : string.Format(culture, "You reached level {0}.", level);
        if (badgeText != null) badgeText.Content = level.ToString(culture);
        if (rewardText != null)
            rewardText.Content = levelsGained > 1
                ? string.Format(culture, "Your reward: {0} gold, {1} of each power-up and a full energy bar.", GoldDue, PowerUpReward * levelsGained)
                : RewardText;
    }

    public void okButtonPressed()
    {
        var game = GlobalGameController.Instance;
        // The power-ups ride on the grant's one save with the gold and the energy.
        int levels = Math.Max(1, levelsGained);
        game.Economy.Grant(0, GoldDue, () =>
        {
            game.currentEnergy = Constants.MaxEnergy;
            foreach (var p in PowerUp.All) game.incrementPowerup(p.Key, PowerUpReward * levels);
        });
        levelsGained = 1;
        SceneObject.SetActive(false);
    }
}
