using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Menus;

/// <summary>
/// The message pop-up: a heading, a text and OK / cancel. A pausing message slows the game almost to
/// a stop while it is up (the mission briefing), and either button brings normal speed back.
/// </summary>
public sealed class MessageUI : Component
{
    /// <summary>Game time barely moves under a pausing message, so the player reads it in peace.</summary>
    public const float PausedTimeScale = 0.001f;

    public Text? heading;
    public Text? content;
    public Action<bool>? returnAction;

    public void ShowMessage(string head, string cont, bool pauseGame, Action<bool>? ret)
    {
        SceneObject.SetActive(true);
        if (heading != null) heading.Content = head;
        if (content != null) content.Content = cont;
        if (pauseGame) Time.TimeScale = PausedTimeScale;
        returnAction = ret;
    }

    public void OkPressed() => Close(true);

    public void CancelPressed() => Close(false);

    private void Close(bool answer)
    {
        var ret = returnAction;
        returnAction = null;
        ret?.Invoke(answer);
        // Whatever the speed was before: a closed message always leaves the game running.
        Time.TimeScale = 1f;
        SceneObject.SetActive(false);
    }
}
