using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// Marks a dialog as modal: while it is up, nothing outside it takes the pointer or the keyboard.
/// The most recently shown modal is the top one; the pointer only reaches objects inside it, arrows
/// move only between its selectables, Esc is its <see cref="Cancel"/>, and one of its buttons is
/// always selected (the <see cref="DefaultSelection"/>, else its top-left one) so Enter has
/// something to press — unless it <see cref="AwaitsChoice"/>.
/// </summary>
public sealed class Modal : Component
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<Modal> Open = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>What Esc does while this dialog is on top; nothing when unset.</summary>
    public Action? Cancel { get; set; }

    /// <summary>The button selected when the dialog comes up.</summary>
    public Selectable? DefaultSelection { get; set; }

    /// <summary>
    /// A question about the player's data or a request of ours: no answer is selected until the
    /// player picks one, so Enter pressed out of habit agrees to nothing; the first arrow selects one.
    /// </summary>
    public bool AwaitsChoice { get; set; }

    /// <summary>
    /// The dialog on top, or null when none is up: the one on the highest canvas, and of those the
    /// one shown last.
    /// </summary>
    public static Modal? Top
    {
        get
        {
            Modal? top = null;
            int topOrder = int.MinValue;
            for (int i = S.Open.Count - 1; i >= 0; i--)
            {
                var m = S.Open[i];
                if (!SceneObject.Alive(m) || !m.IsActiveAndEnabled) continue;
                int order = Canvas.Of(m.Transform)?.SortOrder ?? 0;
                if (order > topOrder)
                {
                    top = m;
                    topOrder = order;
                }
            }
            return top;
        }
    }

    /// <summary>True while any modal dialog is up: game input behind it stays still.</summary>
    public static bool AnyOpen => Top != null;

    /// <summary>Whether <paramref name="o"/> lies inside the top dialog, or no dialog is up.</summary>
    public static bool Reaches(SceneObject? o)
    {
        var top = Top;
        return top == null || (o != null && o.Transform.IsChildOf(top.Transform));
    }

    protected override void OnEnable()
    {
        S.Open.Remove(this);
        S.Open.Add(this);
        UiSystem.Ensure();
    }

    protected override void OnDisable()
    {
        S.Open.Remove(this);
        // The selection inside a closed dialog means nothing any more.
        if (EventSystem.SelectedObject is { } s && s.Transform.IsChildOf(Transform)) EventSystem.ClearSelection();
    }

    /// <summary>Keeps one of the top dialog's buttons selected; the UI system calls it before the keys are read.</summary>
    internal static void KeepSelection()
    {
        var top = Top;
        if (top == null) return;
        var selected = EventSystem.SelectedSelectable;
        bool inside = selected is { IsInteractable: true } && selected.Transform.IsChildOf(top.Transform);
        // A dialog whose opener already picked one of its buttons keeps that one.
        if (inside) return;
        if (top.AwaitsChoice)
        {
            if (selected != null && !selected.Transform.IsChildOf(top.Transform)) EventSystem.ClearSelection();
            return;
        }
        var pick = top.DefaultSelection is { IsInteractable: true } d && d.Transform.IsChildOf(top.Transform)
            ? d : Selectable.FirstNavigable(top.Transform);
        if (pick != null) pick.Select();
        else if (!inside) EventSystem.ClearSelection();
    }
}
