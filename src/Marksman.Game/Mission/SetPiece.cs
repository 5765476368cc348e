using Marksman.Engine.Core;

namespace Marksman.Game.Mission;

/// <summary>
/// Marks a set piece of the scenery (a water tower, a station, a bridge) on its slice: its kind, and
/// how far it reaches from its centre across the ground, which the <see cref="SceneryManager"/> keeps
/// out of the opening lines of fire. A footprint of 0 lies below the wagons' decks and is never in the way.
/// </summary>
public sealed class SetPiece : Component
{
    public string Kind = "";

    /// <summary>Metres it reaches from its centre on the ground; 0 for one that keeps below the line of fire.</summary>
    public float Footprint;
}
