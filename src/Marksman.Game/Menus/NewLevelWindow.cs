using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;

namespace Marksman.Game.Menus;

/// <summary>The level-up pop-up; closing it pays one gold and fills the energy.</summary>
public sealed class NewLevelWindow : Component
{
    public const int GoldReward = 1;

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
        game.Economy.Grant(0, GoldReward, () => game.currentEnergy = GlobalGameController.MaxEnergy);
        SceneObject.SetActive(false);
    }
}
