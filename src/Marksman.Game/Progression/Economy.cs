using Marksman.Engine.Core;
using Marksman.Game.Core;
using static Marksman.Game.Core.Utilities;

namespace Marksman.Game.Progression;

public enum Currency { Money, Gold }

/// <summary>What came of a purchase: bought, too little of the currency, or nothing on offer to buy.</summary>
public enum PurchaseResult { Bought, NotEnough, NotOffered }

/// <summary>The moments of a purchase or a grant, in order; <see cref="Economy.Interrupt"/> is called at each.</summary>
public enum PurchaseStep { Checked, Debited, Recorded, Saved }

/// <summary>
/// The one place money and gold change. A purchase checks the price, debits it, records what was
/// bought in the saved game and writes the file once; a grant adds and records the same way. Either
/// everything of it reaches the file or nothing does: the saved game's write is a rename, and a fault
/// before it puts memory back as it was, so the next write cannot carry half a purchase either.
/// <para>The controller's <c>setMoney</c>, <c>setGold</c> and the rest are the façade over this.</para>
/// </summary>
public sealed class Economy
{
    /// <summary>A full energy refill, in gold.</summary>
    public const int RefillPrice = 15;

    /// <summary>Repairing a wreck, in money; a vehicle in part health pays its share of it.</summary>
    public const int FullRepairCost = 1500;

    private readonly GlobalGameController _game;

    internal Economy(GlobalGameController game) => _game = game;

    public int Money { get; private set; }
    public int Gold { get; private set; }

    /// <summary>Called at every step of every purchase and grant; a throw from it interrupts one there. Null in play.</summary>
    public Action<PurchaseStep>? Interrupt { get; set; }

    /// <summary>Money coming in (positive) or going out, inside the transaction: what records it is written with it.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public Action<int>? MoneyMoving;
        public Action? Settled;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static event Action<int>? MoneyMoving { add => S.MoneyMoving += value; remove => S.MoneyMoving -= value; }

    /// <summary>A purchase or a grant is written: what it may have completed (an achievement) can be looked at.</summary>
    public static event Action? Settled { add => S.Settled += value; remove => S.Settled -= value; }

    /// <summary>Takes the saved game's balances as they were loaded.</summary>
    internal void Load(int money, int gold) => (Money, Gold) = (money, gold);

    public bool CanPay(int amount, Currency currency) => (long)(currency == Currency.Gold ? Gold : Money) - amount >= 0;

    /// <summary>1500 at 0 % health, 0 at 100 %, in single precision in this order.</summary>
    public static float RepairCost(int health) => health / -100f * FullRepairCost + FullRepairCost;

    // ---- what the player buys ----

    /// <summary>A rifle the player does not own yet, for its money or its gold price.</summary>
    public PurchaseResult BuyRifle(string key, Currency currency)
    {
        var data = GlobalDataHandler.Instance;
        var model = data.getWeaponModelForKey(key);
        // An owned rifle is never paid for twice, whatever pressed the button.
        if (model == null || data.isWeaponBought(key)) return PurchaseResult.NotOffered;
        return Buy(currency == Currency.Gold ? model.goldPrice : model.price, currency, () => data.recordBought(key));
    }

    /// <summary>A vehicle the player does not own yet, for its money or its gold price.</summary>
    public PurchaseResult BuyVehicle(string key, Currency currency)
    {
        var data = GlobalDataHandler.Instance;
        var car = data.getCarModelForKey(key);
        if (car == null || data.isCarBought(key)) return PurchaseResult.NotOffered;
        return Buy(currency == Currency.Gold ? car.goldPrice : car.price, currency, () => data.recordBought(key));
    }

    /// <summary>
    /// Step <paramref name="level"/> + 1 of <paramref name="kind"/> for the equipped rifle, at the
    /// step record's price. Nothing is on offer once that step is no longer the next one (bought
    /// already, or the ladder ends). The rifle's statistics follow once the step is saved.
    /// </summary>
    public PurchaseResult BuyUpgradeStep(UpgradeType kind, int level, Currency currency)
    {
        var state = _game.equippedWeaponState;
        if (state?.myWeaponModel is not { } model || state.getCurrentUpgradeState(kind) != level) return PurchaseResult.NotOffered;
        if (!model.isUpgradeValid(kind, level + 1) || model.getUpgradeModelForKey(kind, level + 1) is not { } step) return PurchaseResult.NotOffered;
        int cost = currency == Currency.Gold ? step.goldPrice : (int)step.price;
        return Buy(cost, currency, () =>
        {
            state.setUpgradeState(kind);
            state.storeUpgradeState();
        }, saved: state.parseWeaponState);
    }

    /// <summary>The equipped vehicle back to full health; at full health it costs nothing and is still saved.</summary>
    public PurchaseResult Repair()
    {
        var data = GlobalDataHandler.Instance;
        string key = _game.equippedCarKey;
        int charge = (int)RepairCost(data.getCarHealth(key));
        return Buy(charge, Currency.Money, () => data.storeCarHealth(key, 100));
    }

    /// <summary>The catalogue's gold pack <paramref name="index"/>, for its money.</summary>
    public PurchaseResult BuyGoldPack(int index)
    {
        var packs = GoldPacks;
        if (index < 0 || index >= packs.Count) return PurchaseResult.NotOffered;
        var pack = packs[index];
        if (!CanPay(pack.money, Currency.Money)) return PurchaseResult.NotEnough;
        Transact(-pack.money, pack.gold, null);
        return PurchaseResult.Bought;
    }

    public static IReadOnlyList<GoldPack> GoldPacks =>
        (IReadOnlyList<GoldPack>?)GlobalDataHandler.Instance.getMiscModel()?.goldPacks ?? [];

    /// <summary>A full energy bar for <see cref="RefillPrice"/> gold; nothing is on offer while the bar is full.</summary>
    public PurchaseResult RefillEnergy()
    {
        if (_game.currentEnergy >= Constants.MaxEnergy) return PurchaseResult.NotOffered;
        return Buy(RefillPrice, Currency.Gold, () => _game.currentEnergy = Constants.MaxEnergy);
    }

    /// <summary><paramref name="count"/> more of a power-up for <paramref name="price"/>; an unknown power-up is not on offer.</summary>
    public PurchaseResult BuyPowerup(string name, int count, int price, Currency currency)
    {
        if (name is not (Constants.spotterString or Constants.slowmoString or Constants.stableString)) return PurchaseResult.NotOffered;
        return Buy(price, currency, () => _game.incrementPowerup(name, count));
    }

    // ---- what the game gives ----

    /// <summary>
    /// Adds money and gold (negative amounts take them, and nothing refuses), runs
    /// <paramref name="record"/> for what else the grant changes in the saved game, and writes once.
    /// </summary>
    public void Grant(int money, int gold, Action? record = null) => Transact(money, gold, record);

    private PurchaseResult Buy(int price, Currency currency, Action record, Action? saved = null)
    {
        if (!CanPay(price, currency)) return PurchaseResult.NotEnough;
        if (currency == Currency.Gold) Transact(0, -price, record, saved);
        else Transact(-price, 0, record, saved);
        return PurchaseResult.Bought;
    }

    /// <summary>Debits or credits, records, writes once, then runs <paramref name="saved"/> for what follows from the new state in memory.</summary>
    private void Transact(int money, int gold, Action? record, Action? saved = null)
    {
        var before = Snapshot.Take(_game);
        try
        {
            Interrupt?.Invoke(PurchaseStep.Checked);
            Money = SaturatingAdd(Money, money);
            Gold = SaturatingAdd(Gold, gold);
            Interrupt?.Invoke(PurchaseStep.Debited);
            record?.Invoke();
            S.MoneyMoving?.Invoke(money);
            Interrupt?.Invoke(PurchaseStep.Recorded);
            _game.saveGameState();
        }
        catch
        {
            // The file still holds the state from before; memory goes back to it, so no later
            // write can put half of this on disk.
            before.Restore(_game);
            throw;
        }
        saved?.Invoke();
        Interrupt?.Invoke(PurchaseStep.Saved);
        S.Settled?.Invoke();
    }

    /// <summary>Balances and counters stop at the ends of int rather than wrapping round to the other sign.</summary>
    internal static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Everything a purchase or a grant may change in memory, to put back after a fault.</summary>
    private sealed class Snapshot
    {
        private int _money, _gold, _energy, _xp, _spotter, _slowmo, _stable;
        private WeaponUpgradeStatus? _upgrades;
        private Dictionary<string, object> _saved = new();

        public static Snapshot Take(GlobalGameController game)
        {
            var e = game.Economy;
            return new Snapshot
            {
                _money = e.Money,
                _gold = e.Gold,
                _energy = game.currentEnergy,
                _xp = game.currentXp,
                _spotter = game.spotterPowerUp,
                _slowmo = game.slowmoPowerUp,
                _stable = game.stablePowerUp,
                _upgrades = game.equippedWeaponState?.myUpgradeStatus,
                _saved = (Dictionary<string, object>)PropertyListCopy.Deep(GlobalDataHandler.Instance.gameStateTable),
            };
        }

        public void Restore(GlobalGameController game)
        {
            var e = game.Economy;
            (e.Money, e.Gold) = (_money, _gold);
            (game.currentEnergy, game.currentXp) = (_energy, _xp);
            (game.spotterPowerUp, game.slowmoPowerUp, game.stablePowerUp) = (_spotter, _slowmo, _stable);
            if (_upgrades is { } u && game.equippedWeaponState != null) game.equippedWeaponState.myUpgradeStatus = u;
            // The table is refilled rather than swapped: it is the handler's object, held by reference.
            var table = GlobalDataHandler.Instance.gameStateTable;
            table.Clear();
            foreach (var (key, value) in _saved) table[key] = value;
            Log.Warning("A purchase was interrupted; the saved game stays as it was before it");
        }
    }
}
