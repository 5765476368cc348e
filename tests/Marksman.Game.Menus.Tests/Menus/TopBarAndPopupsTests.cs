/*
 * Exercises the top bar and the menu's pop-ups against a real main menu opened for each test. A
 * test opens the menu, brings the controller's gold, money or energy to a known amount, then
 * either calls a button handler directly or plays a script of clicks and waits, and reads back
 * labels, the controller and often the saved file. Opening comes first, because the bar and
 * pop-ups are looked up in the opened menu. The balance setters add to what is there, so a test
 * reaches a target by passing the target minus the current balance.
 */
using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Menus;

namespace Marksman.Game.Tests.Menus;

/// <summary>The top bar's readouts and the pop-ups around the player's money, gold, energy and level.</summary>
public sealed class TopBarAndPopupsTests : IDisposable
{
    private readonly MainMenu _menu = new();
    /// <summary>
    /// Captured by the field initialiser, which runs before the constructor body changes the
    /// culture, so Dispose can put the earlier culture back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Labels are formatted with the current culture, so it is pinned here; otherwise the expected
    /// "1,234,567" would depend on the machine's regional settings.
    /// </summary>
    public TopBarAndPopupsTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _menu.Dispose();
    }

    /// <summary>
    /// Looks the bar up afresh on each access, so it can be used only once the menu is open.
    /// </summary>
    private TopBarUiManager Bar => SceneObject.FindObjectOfType<TopBarUiManager>()!;

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    public void The_pips_show_the_energy(int energy, int lit)
    {
        _menu.Open();
        _menu.Controller.forceSetEnergy(energy);
        _menu.Frames(1);
        Assert.Equal(10, Bar.energyBars.Length);
        // The count fixes how many pips are lit and the next check fixes which: with energy 3, the
        // first three are on and the other seven off, with no gaps.
        Assert.Equal(lit, Bar.energyBars.Count(p => p.Enabled));
        Assert.All(Bar.energyBars.Take(lit), p => Assert.True(p.Enabled));
    }

    [Fact]
    public void The_bar_reads_the_level_gold_and_money_with_group_separators()
    {
        _menu.Open();
        _menu.Controller.currentLevel = 7;
        _menu.Controller.currentLevelLeftOver = 0.25f;
        // The setter adds its argument, so the target minus the current gold lands on exactly
        // 1234567 whatever the profile started with. The money line below does the same for 42.
        _menu.Controller.setGold(1234567 - _menu.Controller.getGold());
        _menu.Controller.setMoney(-_menu.Controller.getMoney() + 42);
        _menu.Frames(1);
        Assert.Equal("LV.7", Bar.levelNumber!.Content);
        Assert.Equal(0.25f, Bar.levelProgressBar!.FillAmount);
        Assert.Equal("1,234,567", Bar.goldLabel!.Content);
        Assert.Equal("42", Bar.moneyLabel!.Content);
    }

    [Fact]
    public void The_back_control_shows_only_away_from_the_main_window()
    {
        var nav = _menu.Open();
        Assert.False(nav.topbarGC!.ActiveSelf);
        Assert.False(nav.topBarDivider1!.ActiveSelf);
        // Pressing play leaves the main window, which is what brings the back control and the
        // second divider into view.
        nav.playButtonPressed();
        Assert.True(nav.topbarGC.ActiveSelf);
        Assert.True(nav.topbarDivider2!.ActiveSelf);
    }

    /// <summary>
    /// A null heading marks the row where the refill goes through: 15 gold and 2 energy become 0
    /// gold and 10 energy with no notice. One gold short, or with energy already at 10, both
    /// amounts stay as they were and a notice names the reason.
    /// </summary>
    [Theory]
    [InlineData(14, 2, "BUY GOLD", 14, 2)]
    [InlineData(15, 2, null, 0, 10)]
    [InlineData(40, 10, "ENERGY FULL", 40, 10)]
    public void The_refill_costs_15_gold_and_refuses_when_short_or_full(int gold, int energy, string? heading, int goldAfter, int energyAfter)
    {
        var nav = _menu.Open();
        _menu.Controller.setGold(gold - _menu.Controller.getGold());
        _menu.Controller.forceSetEnergy(energy);
        nav.Popups.energyPop!.SetActive(true);
        nav.Popups.energyPop.GetComponent<EnergyConsumedUI>()!.buyEnergyPressed();
        Assert.Equal(heading != null, nav.Popups.infoPop!.SceneObject.ActiveSelf);
        if (heading != null) Assert.Equal(heading, nav.Popups.infoPop.headingLbl!.Content);
        Assert.Equal((goldAfter, energyAfter), (_menu.Controller.getGold(), _menu.Controller.getCurrentEnergy()));
        // The saved file has to agree with the controller in the refused rows as well as in the
        // paid one, so neither a lost purchase nor a stray charge can reach the disk unnoticed.
        var saved = _menu.SavedFile();
        Assert.Equal((goldAfter, energyAfter), (Convert.ToInt32(saved["gold"]), Convert.ToInt32(saved["energy"])));
        Assert.True(nav.Popups.energyPop.ActiveSelf);
    }

    [Fact]
    public void The_timer_counts_to_the_next_point_and_comes_back_whenever_energy_falls_again()
    {
        var nav = _menu.Open();
        var ui = nav.Popups.energyPop!.GetComponent<EnergyConsumedUI>()!;
        nav.Popups.energyPop.SetActive(true);
        _menu.Frames(1);
        Assert.False(ui.timer!.SceneObject.ActiveSelf); // a full bar has nothing to wait for

        _menu.Controller.forceSetEnergy(9);
        // The timer value counts time already waited while the label shows what remains: 15
        // seconds in reads 00:45, so a point takes a minute.
        _menu.Energy.currentEnergyTimerValue = 15f;
        _menu.Frames(1);
        Assert.True(ui.timer.SceneObject.ActiveSelf);
        Assert.Equal("00:45", ui.timer.Content);
    }

    [Fact]
    public void The_energy_pop_up_names_the_selected_missions_cost()
    {
        var nav = _menu.Open();
        _menu.Controller.setThisLevel(Services.RunningGame.Mission);
        nav.Popups.energyPop!.SetActive(true);
        // The expected text is taken from the selected mission's own data, so the test still holds
        // if the mission's cost is changed.
        Assert.Equal(_menu.Controller.selectedLevel!.energyRequired.ToString(CultureInfo.InvariantCulture),
            nav.Popups.energyPop.GetComponent<EnergyConsumedUI>()!.energyRequired!.Content);
    }

    [Fact]
    public void Closing_the_level_up_pop_up_pays_a_gold_and_a_power_up_of_each_kind_fills_the_energy_and_saves_them()
    {
        var nav = _menu.Open();
        // Starting from exactly 20 gold and 4 energy makes the payout readable in the saved file:
        // 21 gold is one more, and 10 energy is a full bar.
        _menu.Controller.setGold(20 - _menu.Controller.getGold());
        _menu.Controller.forceSetEnergy(4);
        nav.Popups.lvlupPop!.SetActive(true);
        nav.Popups.lvlupPop.GetComponent<NewLevelWindow>()!.okButtonPressed();
        Assert.False(nav.Popups.lvlupPop.ActiveSelf);
        var saved = _menu.SavedFile();
        Assert.Equal((21, 10), (Convert.ToInt32(saved["gold"]), Convert.ToInt32(saved["energy"])));
        Assert.Equal(new Dictionary<string, object> { ["spotter"] = 4, ["slowmo"] = 4, ["stable"] = 4 }, (Dictionary<string, object>)saved["powerups"]);
        // Pressing OK has already closed the window, so its texts are inactive and the search must
        // include them. Single also requires the reward text to appear exactly once, and the last
        // check requires it to fit its box.
        var reward = nav.Popups.lvlupPop.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.Content == NewLevelWindow.RewardText);
        Assert.False(reward.IsTruncated);
    }

    [Fact]
    public void The_plus_opens_the_currency_choice_and_its_money_and_gold_pop_ups_close_with_back()
    {
        var nav = _menu.Open();
        // The currency choice is not reopened between the two halves: after Back closes the gold
        // pop-up, the script clicks the money button in the same choice window. It then closes
        // that window too, leaving the list of open pop-ups empty.
        _menu.Play("""
            wait 0.5
            click "Canvas/Top Bar/Purse/Plus Button"
            wait 0.5
            click "Popup Canvas/Buy Currency Pop/Panel/Choices/Gold Button"
            wait 0.5
            expect "Popup Canvas/Gold Pop" active
            click "Popup Canvas/Gold Pop/Panel/Back Button"
            wait 0.5
            expect "Popup Canvas/Gold Pop" inactive
            click "Popup Canvas/Buy Currency Pop/Panel/Choices/Money Button"
            wait 0.5
            click "Popup Canvas/Money Pop/Panel/Back Button"
            wait 0.5
            click "Popup Canvas/Buy Currency Pop/Panel/Close Button"
            frames 2
            """);
        Assert.Empty(nav.Popups.OpenPopups());
    }

    [Fact]
    public void A_gold_pack_trades_its_money_for_its_gold_and_a_short_purse_buys_nothing()
    {
        var nav = _menu.Open();
        var packs = GoldBarsPop.Packs;
        Assert.NotEmpty(packs);
        var pop = nav.Popups.buyGoldPop!.GetComponent<GoldBarsPop>()!;
        nav.Popups.buyGoldPop.SetActive(true);
        // Buttons are matched to packs by number, so a button without a pack behind it must be
        // hidden.
        Assert.Equal(packs.Count, pop.packButtons.Count(b => b.SceneObject.ActiveSelf));

        var pack = packs[0];
        // Leaves the purse one short of the first pack's price, the closest case that must still
        // be refused.
        _menu.Controller.setMoney(pack.money - 1 - _menu.Controller.getMoney());
        int gold = _menu.Controller.getGold();
        pop.buyPackPressed(0);
        Assert.Equal("NOT ENOUGH MONEY", nav.Popups.infoPop!.headingLbl!.Content);
        Assert.Equal((pack.money - 1, gold), (_menu.Controller.getMoney(), _menu.Controller.getGold()));

        // Adds the one missing coin, so the purse holds exactly the price and the purchase empties
        // it to 0.
        _menu.Controller.setMoney(1);
        pop.buyPackPressed(0);
        Assert.Equal((0, gold + pack.gold), (_menu.Controller.getMoney(), _menu.Controller.getGold()));
        Assert.Equal(gold + pack.gold, Convert.ToInt32(_menu.SavedFile()["gold"]));
    }

    [Fact]
    public void The_daily_reward_pop_up_pays_once_today_and_the_next_step_tomorrow()
    {
        var nav = _menu.Open();
        var steps = Marksman.Game.Progression.DailyRewardLadder.Steps;
        int money = _menu.Controller.getMoney();
        // Claims once, checks that the claim button has gone, then moves the clock on by 86400
        // seconds, which is one full day, and claims again. The total gained must be the first two
        // steps of the ladder, not the first step twice.
        _menu.Play("""
            wait 0.5
            click "Canvas/Main Menu/Offers/Daily Reward Button"
            wait 0.5
            click "Popup Canvas/Daily Reward Pop/Panel/Claim Button"
            wait 0.5
            expect "Popup Canvas/Daily Reward Mini Pop" active
            expect "Popup Canvas/Daily Reward Pop/Panel/Claim Button" inactive
            click "Popup Canvas/Daily Reward Mini Pop/Panel/OK Button"
            wait 0.5
            click "Popup Canvas/Daily Reward Pop/Panel/Close Button"
            clock +86400
            wait 0.5
            click "Canvas/Main Menu/Offers/Daily Reward Button"
            wait 0.5
            click "Popup Canvas/Daily Reward Pop/Panel/Claim Button"
            wait 0.5
            """);
        Assert.Equal(money + steps[0].money + steps[1].money, _menu.Controller.getMoney());
        Assert.Equal("+" + DailyRewardPop.Describe(steps[1]), nav.Popups.dailyRewardPop!.GetComponent<DailyRewardPop>()!.claimedText!.Content);
    }

    [Fact]
    public void The_rifle_panel_shows_the_equipped_rifle_with_range_in_metres()
    {
        var nav = _menu.Open();
        nav.playButtonPressed();
        var panel = nav.Windows.statusMenu!.GetComponentInChildren<GunStatusMenuUI>()!;
        var stats = _menu.Controller.equippedWeaponState!.currentWeaponStats;
        Assert.Equal(_menu.Data.getWeaponModelForKey("M24")!.nameOfGun, panel.weaponName!.Content);
        Assert.Equal(stats.range.ToString(CultureInfo.CurrentCulture) + "m", panel.allTexts[1].Content);
        // The bar is 1.5 divided by the reload time, capped at full: a 3 second reload fills half,
        // and anything at or below 1.5 seconds fills it completely.
        Assert.Equal(Math.Min(1f, 1.5f / stats.reloadTime), panel.allSliders[5].FillAmount, 4);
    }

    [Theory]
    [InlineData("Canvas/Top Bar/Energy Button", "Popup Canvas/Energy Pop")]
    [InlineData("Canvas/Top Bar/Purse/Plus Button", "Popup Canvas/Buy Currency Pop")]
    [InlineData("Canvas/Main Menu/Offers/Daily Reward Button", "Popup Canvas/Daily Reward Pop")]
    [InlineData("Canvas/Main Menu/Choices/More/Quit Button", "Popup Canvas/Confirm Window")]
    public void Escape_closes_a_pop_up_and_the_menu_behind_takes_clicks_again(string opener, string popup)
    {
        _menu.Open();
        // Seeing the pop-up go inactive is not enough, since something invisible could still
        // swallow clicks. The script therefore goes on to click Play behind it and expects the
        // status menu to open.
        _menu.Play($"frames 2\nclick \"{opener}\"\nwait 0.5\nexpect \"{popup}\" active\nkey escape\nwait 0.5\nexpect \"{popup}\" inactive\n" +
                   "click \"Canvas/Main Menu/Choices/Play Button\"\nwait 0.5\nexpect \"Canvas/Status Menu\" active\n");
    }
}
