using System.Collections;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Core;

namespace Marksman.Game.Services;

/// <summary>
/// Asks once for consent to personalised advertising, starts advertising with the answer, starts
/// loading the game's data and, ten seconds later and once the data has loaded, opens the main menu;
/// data the game cannot play from shows the boot scene's error screen instead. A refusal is asked
/// again next time; consent is remembered.
/// </summary>
public sealed class GDPRDialogue : Component
{
    public const string ShownKey = "GDPRShown";

    /// <summary>The dialog's object; set by the scene.</summary>
    public SceneObject? panel;

    private bool _answered;

    protected override void Start()
    {
        if (!Preferences.HasKey(ShownKey)) return;
        Answer(true, remember: false);
    }

    /// <summary>The answer of the dialog's buttons: true for consent.</summary>
    public void ButtonPressed(bool consent)
    {
        // A second press (double click) must not start the loading road twice.
        if (_answered) return;
        if (consent) Preferences.SetString(ShownKey, "");
        Answer(consent, remember: consent);
    }

    private void Answer(bool consent, bool remember)
    {
        _answered = true;
        Log.Info($"1988: consent {(consent ? "given" : "refused")}{(remember ? ", remembered" : "")}");
        AdsManager.Instance.InitiliaseAds(consent);
        panel?.SetActive(false);
        StartRoutine(ChangeScene());
    }

    public IEnumerator ChangeScene()
    {
        var data = GlobalDataHandler.Instance;
        var loading = data.StartLoading();
        yield return new WaitForSeconds(10f);
        // A slow disk may take longer than the wait; a menu of zeros must never open before the data.
        while (!data.IsLoaded && !loading.IsDone) yield return null;
        if (data.IsLoaded)
        {
            SceneManager.LoadScene(1);
            yield break;
        }
        var screen = IntroSceneUIController.Instance;
        if (screen == null) Log.Error("The game cannot start, and the boot scene has no screen to say so");
        else screen.ShowDataError(data.LoadProblem ?? "The game's data could not be loaded. The log in the data folder says why; reinstalling the game may help.");
    }
}
