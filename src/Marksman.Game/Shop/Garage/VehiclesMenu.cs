using Marksman.Engine.Core;

namespace Marksman.Game.Shop.Garage;

/// <summary>Marks the vehicles window; the garage and the repair window hang below it.</summary>
public sealed class VehiclesMenu : Component
{
}
