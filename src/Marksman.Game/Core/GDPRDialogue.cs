using System.Collections;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Services;

namespace Marksman.Game.Core;

/// <summary>
/// Asks once for consent to personalised advertising, starts advertising with the answer, starts
/// loading the game's data and, ten seconds later, opens the main menu. A refusal is asked again next
/// time; consent is remembered.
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
        data.StartRoutine(data.initGlobalDataHandler());
        yield return new WaitForSeconds(10f);
        SceneManager.LoadScene(1);
    }
}
