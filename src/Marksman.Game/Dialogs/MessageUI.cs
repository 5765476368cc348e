using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Game.Prompts;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Dialogs;

/// <summary>
/// The message pop-up: a heading, a text and OK / cancel. A pausing message slows the game almost to
/// a stop while it is up (the mission briefing), and either button brings back the speed the game
/// had before it: full speed, or the pause screen's crawl when the game was paused.
/// </summary>
public sealed class MessageUI : Component
{
    /// <summary>Game time barely moves under a pausing message, so the player reads it in peace.</summary>
    public const float PausedTimeScale = 0.001f;

    public Text? heading;
    public Text? content;
    public Action<bool>? returnAction;

    private float? _speedBefore;
    private string _text = "";
    private InputDevice _writtenFor;

    /// <summary>Controls named in <paramref name="cont"/> ("{fire}", see <see cref="InputPrompts.Expand"/>) follow the device the player uses, also while it is up.</summary>
    public void ShowMessage(string head, string cont, bool pauseGame, Action<bool>? ret)
    {
        SceneObject.SetActive(true);
        if (heading != null) heading.Content = head;
        _text = cont;
        WriteContent();
        if (pauseGame)
        {
            // A second message over the first keeps the speed from before them both.
            _speedBefore ??= Time.TimeScale;
            Time.TimeScale = PausedTimeScale;
        }
        returnAction = ret;
    }

    protected override void Update()
    {
        if (_writtenFor != EngineInput.LastDevice) WriteContent();
    }

    private void WriteContent()
    {
        _writtenFor = EngineInput.LastDevice;
        if (content != null) content.Content = InputPrompts.Expand(_text, PlayerSettings.Bindings, PlayerSettings.PadBindings);
    }

    public void OkPressed() => Close(true);

    public void CancelPressed() => Close(false);

    private void Close(bool answer)
    {
        var ret = returnAction;
        returnAction = null;
        if (_speedBefore is { } before) Time.TimeScale = before;
        _speedBefore = null;
        SceneObject.SetActive(false);
        // After the speed is back: the answer may itself change it (leaving the mission, pausing).
        ret?.Invoke(answer);
    }
}
