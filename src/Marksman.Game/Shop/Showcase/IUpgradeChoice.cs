using Marksman.Game.Progression;

namespace Marksman.Game.Shop.Showcase;

/// <summary>
/// What the upgrades window has chosen, which <see cref="UpgradeShowcase"/> shows on the rifle: the
/// window hands itself to the showcase when it opens, so the showcase never needs to know the window.
/// </summary>
public interface IUpgradeChoice
{
    /// <summary>The part button selected, by its index among the window's buttons.</summary>
    int SelectedPart { get; }

    /// <summary>The upgrade state of the rifle on show, or null before the saved game is read.</summary>
    WeaponState? RifleState { get; }
}
