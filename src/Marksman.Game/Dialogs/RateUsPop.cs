using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Game.Dialogs;

/// <summary>The rate-the-app pop-up on a mission's result screen.</summary>
public sealed class RateUsPop : Component
{
    public const string RatedKey = "HasRated";

    /// <summary>The preference that, once set, keeps the question away; the result screen that shows the pop-up passes its own.</summary>
    public string ratedKey = RatedKey;

    /// <summary>Hides the pop-up, remembers that the player rated (so it never asks again) and opens the store page.</summary>
    public void RateButtonPressed()
    {
        SceneObject.SetActive(false);
        Preferences.SetInt(ratedKey, 1);
        Application.OpenStorePage();
    }

    /// <summary>Hides the pop-up; nothing is stored, so it asks again after a later mission.</summary>
    public void CancelButtonPressed() => SceneObject.SetActive(false);
}
