namespace Marksman.Engine.UI;

/// <summary>
/// A pressable widget. A click — press and release over it, no drag — selects it and runs
/// <see cref="OnClick"/>; so does Enter while it is selected. The button's object name is its
/// identity in the game's code and in automation scripts.
/// </summary>
public sealed class Button : Selectable, ISubmitReceiver
{
    private UiEvent? _onClick;

    /// <summary>The click listeners. Invoking it directly clicks the button from code, interactable or not.</summary>
    public UiEvent OnClick => _onClick ??= new UiEvent(SceneObject is null ? "Button click" : $"{Name} click");

    public override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable) return;
        Select();
        OnClick.Invoke();
    }

    public void OnSubmit()
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }
}
