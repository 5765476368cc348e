/*
 * Plays the start of the game from the boot scene through the consent question and the loading
 * wait to the main menu, and then the ways that road can differ: a refusal, consent already
 * stored, a loading routine that stops, and a disk with no room. The constructor starts the game
 * for each test, and a test that needs a second start calls Restart and then StartGame itself.
 * Scripted waits and RunSeconds move the game's time on, so the checks fall just before and just
 * after the moments of interest. Results are read from the singletons, the active scene and the
 * stored preferences.
 */
using System.Globalization;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Game.Services;
using Marksman.Sdk.Ads;

namespace Marksman.Game.Tests.Core;

/// <summary>From the first frame of the boot scene to the main menu, played through the automation driver.</summary>
[Collection(StartsPrograms.Name)]
public sealed class BootRoadTests : GameFixture
{
    public BootRoadTests() => StartGame();

    /// <summary>
    /// Installs the game's set-up before scene 0 is loaded, and is run again after each Restart so
    /// that the new host also begins at the boot scene.
    /// </summary>
    private void StartGame()
    {
        GameSetup.Install();
        SceneManager.LoadScene(0);
    }

    private void Play(string script) => AutomationScript.Parse(script).Run(Host);

    [Fact]
    public void The_consent_question_has_no_answer_chosen_until_an_arrow_picks_one()
    {
        // Enter is pressed while nothing is selected, so the panel must stay and no answer may be
        // stored. Only the left arrow afterwards gives the event system a selected object.
        Play("frames 2\nexpect GDPR Panel active\nkey enter\nframes 2\nexpect GDPR Panel active\n");
        Assert.False(Preferences.HasKey(GDPRDialogue.ShownKey));
        Assert.Null(Marksman.Engine.UI.EventSystem.SelectedObject);
        Play("key left\nframes 2\n");
        Assert.NotNull(Marksman.Engine.UI.EventSystem.SelectedObject);
    }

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
        // Time since the answer adds up as 4.8 s, data not yet loaded; 5.2 s, loaded; 9.8 s, bar
        // full but still the intro; 10.1 s, main menu.
        Assert.False(GlobalGameController.Instance.IsDataLoaded);
        Host.RunSeconds(0.4);
        Assert.True(GlobalGameController.Instance.IsDataLoaded);
        Host.RunSeconds(4.6);
        Assert.Equal(1f, IntroSceneUIController.Instance!.myFillImage!.FillAmount, 3);
        Assert.Equal("IntroScene", SceneManager.ActiveScene.Name);
        Host.RunSeconds(0.3);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        // The intro's controller must give up its static instance when its scene goes, or later
        // code would find a controller of a scene no longer there.
        Assert.Null(IntroSceneUIController.Instance);

        // Formatted with the current culture's group separators, as the purse shows it.
        string money = GlobalGameController.Instance.getMoney().ToString("N0", CultureInfo.CurrentCulture);
        Play($"""
            frames 1
            expect Canvas/Top Bar/Purse/Money text "{money}"
            expect "Canvas/Main Menu" active
            """);
    }

    [FullDiskFact]
    public void A_first_start_on_a_full_disk_plays_tells_the_player_once_and_saves_what_was_claimed_once_there_is_room()
    {
        LoggedErrors.Expect("The saved game could not be written");
        LoggedErrors.Expect("Preferences could not be saved");
        LoggedErrors.Expect("Analytics");
        // The host started by the constructor is ended before the disk is mounted on its data
        // folder, and the disk is filled before the restart, so that the very first save already
        // fails.
        Host.Dispose();
        using var disk = FullDisk.Mount(DataDir);
        disk.Fill();
        Restart();
        StartGame();

        // The 11 s wait passes the usual ten-second road to the menu. The notice is closed once,
        // and the last line checks that claiming the reward does not bring it up again.
        Play("""
            frames 2
            click Accept Button
            wait 11
            expect "Canvas/Main Menu" active
            expect "Save Problem Notice/Info PopUp" active
            click "Save Problem Notice/Info PopUp/Panel/OK Button"
            wait 0.5
            click "Canvas/Main Menu/Offers/Daily Reward Button"
            wait 0.5
            click "Popup Canvas/Daily Reward Pop/Panel/Claim Button"
            wait 0.5
            click "Popup Canvas/Daily Reward Mini Pop/Panel/OK Button"
            wait 0.5
            expect "Popup Canvas/Daily Reward Pop/Panel/Claim Button" inactive
            expect "Save Problem Notice/Info PopUp" inactive
            """);
        var message = (string)StateDump.Describe(AutomationScript.Find("Save Problem Notice/Info PopUp/Panel/Message", out _)!)["text"]!;
        Assert.StartsWith("Your progress cannot be saved: No space left on device.", message);
        // The failure must stand in the log exactly once, and no partly written save may be left
        // behind.
        Assert.Single(Logs.Errors, e => e.StartsWith("The saved game could not be written", StringComparison.Ordinal));
        Assert.False(File.Exists(SavedState));
        // Noted while nothing is on disk, so finding the same sum in the file later shows that the
        // claim was kept in memory until it could be written.
        int money = GlobalGameController.Instance.getMoney();

        // Room again: the next save writes the claim with its pay, and the notice stays down.
        disk.Free();
        // Sending the game to the background and back is what brings about the next save.
        Play("""
            background
            foreground
            frames 2
            expect "Save Problem Notice/Info PopUp" inactive
            """);
        Assert.Null(GlobalDataHandler.Instance.SaveProblem);
        var saved = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(File.ReadAllBytes(SavedState), saved));
        Assert.Equal(money, saved["money"]);
        Assert.True(saved.ContainsKey("dailyReward"));
        Assert.True(File.Exists(SavedState + ".bak"));

        // The host is ended by hand here because the disk is released when the method's scope
        // closes, and the game must no longer be using the folder then.
        Host.Dispose();
    }

    [Fact]
    public void A_loading_routine_that_dies_leaves_the_error_screen_not_a_menu_of_zeros()
    {
        LoggedErrors.Expect("routine");
        Play("""
            frames 2
            click Accept Button
            frames 2
            """);
        // The loading routine is stopped half-way, as a fault in it would.
        GlobalDataHandler.Instance.StartLoading().Stop();
        // Twice the usual ten seconds, so a menu that was only late would have appeared by now.
        Play("wait 20");
        Assert.Equal("IntroScene", SceneManager.ActiveScene.Name);
        Play($"expect {IntroScene.DataErrorPanelName} active");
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
        // The refusal reaches the ad network for this run and the menu still loads, but no key is
        // stored, which is why the next start asks again.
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
        // Stored by hand in place of a click on Accept; the boot scene finds the key on the
        // restart.
        Preferences.SetString(GDPRDialogue.ShownKey, "");
        Restart();
        StartGame();
        // With no question to answer, the ten seconds run from the start of the scene: at about
        // 9.7 s it is still the intro, and 0.4 s more brings the menu.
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
