using Marksman.Game.Core;

namespace Marksman.Game.Progression;

/// <summary>
/// The player's energy: the bar a mission's start spends from and the regeneration fills, kept
/// within 0..<see cref="Constants.MaxEnergy"/>, and what the last start paid for which scene.
/// Every change is saved through the controller's <c>saveGameState</c>.
/// </summary>
public sealed class PlayerEnergy(Action save)
{
    public int Units;

    // The energy the last start spent, and on which mission scene: that scene takes it once, so a
    // briefing left unplayed gives back exactly what its own start cost, and a mission reached any
    // other way (a replay, a script) has nothing to give back.
    private (string Scene, int Energy) _missionPayment;

    /// <summary>Adds units (a mission start passes a negative cost), keeps the result within 0..10, and saves.</summary>
    public void Change(int units)
    {
        // In long, so a catch-up of a huge number of units cannot wrap round to an empty bar.
        Units = (int)Math.Clamp((long)Units + units, 0, Constants.MaxEnergy);
        save();
    }

    /// <summary>Sets the energy within 0..10 and saves (the full refill passes 10).</summary>
    public void Set(int units)
    {
        Units = Math.Clamp(units, 0, Constants.MaxEnergy);
        save();
    }

    public bool IsEnough(int units) => (long)Units - units >= 0;

    /// <summary>Spends <paramref name="cost"/> for the mission scene <paramref name="scene"/> and remembers what it took.</summary>
    public void PayFor(string scene, int cost)
    {
        int before = Units;
        Change(-cost);
        _missionPayment = (scene, before - Units);
    }

    /// <summary>What the last start spent on <paramref name="scene"/>, once; 0 for any other scene. Either way the record is gone.</summary>
    public int TakePayment(string scene)
    {
        var (paidFor, energy) = _missionPayment;
        _missionPayment = default;
        return paidFor == scene ? energy : 0;
    }
}
