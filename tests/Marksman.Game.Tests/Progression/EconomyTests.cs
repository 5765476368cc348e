/*
 * Drives a table of purchases through the economy of a booted game and throws from its Interrupt
 * hook at each PurchaseStep in turn. A text description of the state in memory, taken before and
 * after, must differ only when the stop comes at Saved; the saved file, its backup and a second
 * start are checked against the same rule. Some entries of the table serve again for a player
 * without money or gold, and a last test covers what is refused outright. The constructor gives
 * each test the same starting point, so that the purchases have something to pay with and
 * something to change.
 */
using Marksman.Game.Career;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Services;
using static Marksman.Game.Core.Utilities;

namespace Marksman.Game.Tests.Progression;

/// <summary>
/// Every purchase through the economy, each interrupted at each of its steps: before the write the
/// game and its file stay as they were, after it both show the purchase, and the backup shows that
/// the purchase wrote the file exactly once.
/// </summary>
public sealed class EconomyTests : IDisposable
{
    private readonly RunningGame _game = new();
    private readonly GlobalGameController _c;

    public EconomyTests()
    {
        _c = _game.Boot();
        _c.setMoney(100_000);
        _c.setGold(1_000);
        // RefillEnergy answers NotOffered at a full bar, so the bar has to start below its maximum
        // for the refill cases.
        _c.changeEnergy(-5);
        _game.Data.saveCarHealth(_c.equippedCarKey, 40);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A type of its own tells the planned stop from a real failure: Assert.Throws accepts this
    /// exact type and nothing else.
    /// </summary>
    private sealed class Interrupted : Exception;

    /// <summary>
    /// The keys double as theory data, so a test case carries a plain name and looks its delegate
    /// up here. Grant's result is not used, so the daily reward entry returns Bought itself to fit
    /// the common signature.
    /// </summary>
    private static readonly Dictionary<string, Func<Economy, PurchaseResult>> Purchases = new()
    {
        ["rifle"] = e => e.BuyRifle("SV-98 Tactical", Currency.Money),
        ["rifle for gold"] = e => e.BuyRifle("M107", Currency.Gold),
        ["upgrade step"] = e => e.BuyUpgradeStep(UpgradeType.Ammo, 0, Currency.Money),
        ["vehicle"] = e => e.BuyVehicle("suv", Currency.Money),
        ["repair"] = e => e.Repair(),
        ["gold pack"] = e => e.BuyGoldPack(0),
        ["energy refill"] = e => e.RefillEnergy(),
        ["power-up"] = e => e.BuyPowerup(Constants.spotterString, 2, 50, Currency.Gold),
        ["daily reward"] = e => { e.Grant(300, 2, () => GlobalDataHandler.Instance.setDailyRewardState(1, new DateOnly(2026, 5, 1))); return PurchaseResult.Bought; },
    };

    /// <summary>
    /// Crosses each purchase with each value of PurchaseStep, so a new entry in either is tested
    /// without further change here.
    /// </summary>
    public static TheoryData<string, PurchaseStep> Cases()
    {
        var cases = new TheoryData<string, PurchaseStep>();
        foreach (var purchase in Purchases.Keys)
            foreach (var step in Enum.GetValues<PurchaseStep>()) cases.Add(purchase, step);
        return cases;
    }

    /// <summary>Everything a purchase may change, as the running game holds it.</summary>
    private string InMemory() => Describe(_c, _game.Data);

    /// <summary>
    /// The career totals come from the static CareerBook.Record and not from the arguments, so the
    /// text shows what that record holds at the moment of the call.
    /// </summary>
    private static string Describe(GlobalGameController c, GlobalDataHandler data, bool energy = true) => string.Join(", ",
        $"money {c.getMoney()}", $"gold {c.getGold()}", energy ? $"energy {c.getCurrentEnergy()}" : "",
        $"spotter {c.getPowerupCount(Constants.spotterString)}",
        $"SV-98 {data.isWeaponBought("SV-98 Tactical")}", $"M107 {data.isWeaponBought("M107")}", $"suv {data.isCarBought("suv")}",
        $"ammo {c.equippedWeaponState!.getCurrentUpgradeState(UpgradeType.Ammo)}", $"damage {c.equippedWeaponState.currentWeaponStats.damage}",
        $"health {data.getCarHealth(c.equippedCarKey)}", $"daily {data.getDailyRewardState()}",
        $"career {CareerBook.Record.moneyEarned} earned, {CareerBook.Record.moneySpent} spent");

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_purchase_interrupted_at_any_step_leaves_the_old_state_or_the_new_one(string purchase, PurchaseStep at)
    {
        string oldFile = File.ReadAllText(_game.SavedState), oldState = InMemory();
        _c.Economy.Interrupt = step => { if (step == at) throw new Interrupted(); };

        // Also proves that the purchase reaches this step: if the hook were not called with it,
        // nothing would be thrown and the case would fail.
        Assert.Throws<Interrupted>(() => Purchases[purchase](_c.Economy));
        _c.Economy.Interrupt = null;

        string state = InMemory();
        if (at == PurchaseStep.Saved)
        {
            Assert.NotEqual(oldState, state);
            // The file it replaced is the one from before the purchase: one write, not one per step.
            Assert.Equal(oldFile, File.ReadAllText(_game.SavedState + ".bak"));
        }
        else
        {
            Assert.Equal(oldState, state);
            Assert.Equal(oldFile, File.ReadAllText(_game.SavedState));
        }
        // A new start catches the energy up with the wall clock, so the file says what was saved.
        Assert.Equal(_c.getCurrentEnergy(), (int)_game.SavedFile()["energy"]);
        // Has to be taken before BootAgain, because Describe reads live state and the second start
        // loads that state afresh.
        var expected = Describe(_c, _game.Data, energy: false);
        var again = _game.BootAgain();
        Assert.Equal(expected, Describe(again, _game.Data, energy: false));
    }

    [Theory]
    [InlineData("rifle")]
    [InlineData("upgrade step")]
    [InlineData("vehicle")]
    [InlineData("repair")]
    [InlineData("gold pack")]
    [InlineData("energy refill")]
    public void Short_of_the_price_a_purchase_changes_nothing_and_writes_nothing(string purchase)
    {
        // setMoney and setGold add their argument to the balance, so passing the negated balance
        // leaves exactly 0.
        _c.setMoney(-_c.getMoney());
        _c.setGold(-_c.getGold());
        string oldState = InMemory();
        // With the file gone, its absence afterwards proves that nothing was written; comparing
        // contents would miss a write of identical data.
        File.Delete(_game.SavedState);

        Assert.Equal(PurchaseResult.NotEnough, Purchases[purchase](_c.Economy));
        Assert.Equal(oldState, InMemory());
        Assert.False(File.Exists(_game.SavedState));
    }

    [Fact]
    public void What_is_owned_or_not_offered_is_never_paid_for()
    {
        int money = _c.getMoney();
        Assert.Equal(PurchaseResult.NotOffered, _c.Economy.BuyRifle("M24", Currency.Money));
        Assert.Equal(PurchaseResult.NotOffered, _c.Economy.BuyVehicle(_c.equippedCarKey, Currency.Money));
        Assert.Equal(PurchaseResult.NotOffered, _c.Economy.BuyRifle("no such rifle", Currency.Money));
        // Step 0 of the same upgrade is bought in the table above, so the refusal here is about
        // the step and not the upgrade type.
        Assert.Equal(PurchaseResult.NotOffered, _c.Economy.BuyUpgradeStep(UpgradeType.Ammo, 3, Currency.Money));
        Assert.Equal(PurchaseResult.NotOffered, _c.Economy.BuyGoldPack(99));
        Assert.Equal(PurchaseResult.NotOffered, _c.Economy.BuyPowerup("no such power-up", 1, 1, Currency.Money));
        _c.forceSetEnergy(Constants.MaxEnergy);
        Assert.Equal(PurchaseResult.NotOffered, _c.Economy.RefillEnergy());
        Assert.Equal(money, _c.getMoney());
    }
}
