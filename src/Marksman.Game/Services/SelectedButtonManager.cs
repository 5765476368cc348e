using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;

namespace Marksman.Game.Services;

/// <summary>
/// Remembers the last chosen button and keeps it selected, so its selected colour stays on screen;
/// pop-ups call <see cref="ManualUpdate"/> when they open or close to hand the selection back.
/// </summary>
public sealed class SelectedButtonManager : ExpiringSingleton<SelectedButtonManager>
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public Button? theCurrentButton;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static Button? theCurrentButton { get => S.theCurrentButton; set => S.theCurrentButton = value; }

    protected override void Awake()
    {
        base.Awake();
        // A button of the scene before this one is gone with it.
        theCurrentButton = null;
    }

    /// <summary>Remembers the selected object's button, if it has one, and keeps it selected.</summary>
    public void OnClickedButton()
    {
        if (EventSystem.SelectedObject?.GetComponent<Button>() is { } button) theCurrentButton = button;
        ManualUpdate();
    }

    /// <summary>Selects the remembered button again.</summary>
    public static void ManualUpdate()
    {
        if (SceneObject.Alive(theCurrentButton)) theCurrentButton!.Select();
    }

    public void CallCurrentButton()
    {
        if (SceneObject.Alive(theCurrentButton)) theCurrentButton!.OnClick.Invoke();
    }

    public void CleanCurrentButton() { }

    public void SetCorrectColors() { }

    protected override void Update()
    {
        if (SceneObject.Alive(theCurrentButton) && EventSystem.SelectedObject == null) theCurrentButton!.Select();
    }
}
