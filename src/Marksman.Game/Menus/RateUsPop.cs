using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Game.Mission;

namespace Marksman.Game.Menus;

/// <summary>The rate-the-app pop-up on a mission's result screen.</summary>
public sealed class RateUsPop : Component
{
    /// <summary>Hides the pop-up, remembers that the player rated (so it never asks again) and opens the store page.</summary>
    public void RateButtonPressed()
    {
        SceneObject.SetActive(false);
        string key = GamePlayUIManager.instance?.ratedKey ?? GamePlayUIManager.RatedKey;
        Preferences.SetInt(key, 1);
        Application.OpenStorePage();
    }

    /// <summary>Hides the pop-up; nothing is stored, so it asks again after a later mission.</summary>
    public void CancelButtonPressed() => SceneObject.SetActive(false);
}
