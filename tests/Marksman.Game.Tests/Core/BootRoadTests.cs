/*
 * Drives the game from its boot scene to the main menu and checks the consent dialog, the stored
 * answer and the time the loading takes. The constructor starts the game before each test, and
 * Play runs a script on the fixture's Host. Script waits and Host.RunSeconds move the same game
 * on, so their times add up within a test. Restart followed by StartGame plays a second launch,
 * which must find what the first one stored.
 */
using System.Globalization;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Sdk.Ads;

namespace Marksman.Game.Tests.Core;

/// <summary>From the first frame of the boot scene to the main menu, played through the automation driver.</summary>
public sealed class BootRoadTests : GameFixture
{
    public BootRoadTests() => StartGame();

    /// <summary>
    /// The ad network is reached through a static Instance, so it is reset before the scene loads;
    /// otherwise an answer given in an earlier start could pass for one given in this start.
    /// </summary>
    private void StartGame()
    {
        GameSetup.Install();
        HouseAdNetwork.ResetInstance();
        SceneManager.LoadScene(0);
    }

    private void Play(string script) => AutomationScript.Parse(script).Run(Host);

    [Fact]
    public void Consent_starts_loading_and_the_main_menu_follows_ten_seconds_later()
    {
        Play("""
            frames 2
            expect GDPR Panel active
            expect Canvas/Content/Title text "MARKSMAN"
            click Accept Button
            expect GDPR Panel inactive
            """);
        Assert.True(Preferences.HasKey(GDPRDialogue.ShownKey));
        Assert.Equal(true, HouseAdNetwork.Instance.PersonalisedConsent);

        // The data-loaded callback comes about 5 s after the answer, the menu at 10 s.
        Host.RunSeconds(4.8);
        // 4.8 s and then 0.4 s more put the two checks at 4.8 s and 5.2 s, on either side of the
        // callback.
        Assert.False(GlobalGameController.Instance.IsDataLoaded);
        Host.RunSeconds(0.4);
        Assert.True(GlobalGameController.Instance.IsDataLoaded);
        // The total is now 9.8 s: the bar is full but the intro scene is still active. Another 0.3
        // s makes 10.1 s and crosses the change of scene.
        Host.RunSeconds(4.6);
        Assert.Equal(1f, IntroSceneUIController.Instance!.myFillImage!.FillAmount, 3);
        Assert.Equal("IntroScene", SceneManager.ActiveScene.Name);
        Host.RunSeconds(0.3);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Null(IntroSceneUIController.Instance);

        string money = GlobalGameController.Instance.getMoney().ToString("N0", CultureInfo.CurrentCulture);
        Play($"""
            frames 1
            expect Canvas/Top Bar/Purse/Money text "{money}"
            expect "Canvas/Main Menu" active
            """);
    }

    [Fact]
    public void A_refusal_is_not_remembered_and_the_question_comes_back()
    {
        Play("""
            frames 2
            click Decline Button
            wait 10.2
            """);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Equal(false, HouseAdNetwork.Instance.PersonalisedConsent);
        Assert.False(Preferences.HasKey(GDPRDialogue.ShownKey));

        Restart();
        StartGame();
        Play("""
            frames 2
            expect GDPR Panel active
            """);
    }

    [Fact]
    public void Once_consent_is_stored_the_dialog_never_shows_and_the_menu_loads_by_itself()
    {
        Preferences.SetString(GDPRDialogue.ShownKey, "");
        // The constructor has already started the game once without the key, so only this second
        // start can show what a stored consent does.
        Restart();
        StartGame();
        Play("""
            frames 2
            expect GDPR Panel inactive
            wait 9.7
            """);
        Assert.Equal("IntroScene", SceneManager.ActiveScene.Name);
        Assert.Equal(true, HouseAdNetwork.Instance.PersonalisedConsent);
        Play("wait 0.4");
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
    }
}
