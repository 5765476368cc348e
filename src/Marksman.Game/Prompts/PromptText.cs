using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.UI;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Prompts;

/// <summary>
/// A text that names controls: written from <see cref="Write"/> when it is shown and again as soon
/// as the player switches between the keys and mouse and the gamepad.
/// </summary>
public sealed class PromptText : Component
{
    private InputDevice? _shownFor;

    public Text? text;

    /// <summary>The text for the device the player uses now.</summary>
    public Func<string>? Write { get; set; }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (_shownFor != EngineInput.LastDevice) Refresh();
    }

    public void Refresh()
    {
        _shownFor = EngineInput.LastDevice;
        if (text != null && Write != null) text.Content = Write();
    }
}
