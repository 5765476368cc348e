using Marksman.Engine.UI;
using Marksman.Game.Core;

namespace Marksman.Game.Services;

/// <summary>Keeps one button of the menu selected and restores it when a pop-up closes.</summary>
public sealed class SelectedButtonManager : ExpiringSingleton<SelectedButtonManager>
{
    public static Button? theCurrentButton;

    public static void ManualUpdate() { }
}
