using Marksman.Engine.Core;

namespace Marksman.Game.Menus.Missions;

/// <summary>The missions window: mission buttons, briefing, rewards and recommendations.</summary>
public sealed class MissionsMenuUI : Component
{
}
