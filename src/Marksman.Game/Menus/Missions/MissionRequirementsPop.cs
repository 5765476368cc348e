using Marksman.Engine.Core;

namespace Marksman.Game.Menus.Missions;

/// <summary>The pop-up that compares the equipped rifle with the selected mission before it starts.</summary>
public sealed class MissionRequirementsPop : Component
{
}
