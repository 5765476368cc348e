using Marksman.Engine.Core;
using Marksman.Game.Services;

namespace Marksman.Game.Menus;

/// <summary>The money pop-up: the free-money video, offered while one is ready.</summary>
public sealed class MoneyPop : Component
{
    public void backButtonPressed() => SceneObject.SetActive(false);

    protected override void OnDisable() => SelectedButtonManager.ManualUpdate();
}
