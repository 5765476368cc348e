using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>An on/off switch: a click flips it, <see cref="Checkmark"/> shows while it is on.</summary>
public sealed class Toggle : Selectable, ISubmitReceiver
{
    private bool _isOn;
    private ToggleGroup? _group;
    private UiEvent<bool>? _onValueChanged;

    /// <summary>The graphic shown while on (a tick); hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    public UiEvent<bool> OnValueChanged => _onValueChanged ??= new UiEvent<bool>(SceneObject is null ? "Toggle" : $"{Name} value");

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Joins a group in which at most one toggle is on.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Members.Remove(this);
            _group = value;
            if (value == null) return;
            value.Members.Add(this);
            if (_isOn) value.TurnedOn(this);
        }
    }

    public void SetOnSilently(bool value) => Set(value, notify: false);

    public override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable) return;
        Select();
        Flip();
    }

    public void OnSubmit()
    {
        if (IsInteractable) Flip();
    }

    public override void ReportState(IDictionary<string, object?> fields)
    {
        base.ReportState(fields);
        fields["isOn"] = _isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowMark();
    }

    private void Flip()
    {
        // In a group that must keep one on, the one that is on stays on.
        if (_isOn && _group is { CanTurnAllOff: false }) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (value) _group?.TurnedOn(this);
        ShowMark();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowMark()
    {
        if (Checkmark != null && SceneObject.Alive(Checkmark)) Checkmark.Enabled = _isOn;
    }
}

/// <summary>Toggles of which at most one is on (answers to a yes/no row, a choice of tabs).</summary>
public sealed class ToggleGroup
{
    internal readonly List<Toggle> Members = new();

    /// <summary>Whether clicking the toggle that is on may turn it off.</summary>
    public bool CanTurnAllOff { get; set; }

    public Toggle? ActiveToggle => Members.Find(t => t.IsOn);

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in Members.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }
}
