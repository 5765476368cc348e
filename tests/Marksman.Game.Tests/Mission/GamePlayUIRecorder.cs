using Marksman.Engine.Core;
using Marksman.Game.Mission;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// The mission's screens in a bare test mission: every request is remembered (and logged) so the
/// test can see what the player would have been shown. Pausing works as on the
/// real pause screen, through <see cref="GameManager.TogglePause"/>; messages do not slow the game,
/// since nothing here could close them again.
/// </summary>
public sealed class GamePlayUIRecorder : Component, IGamePlayUI
{
    public readonly record struct Message(string Head, string Content, bool PauseGame, Action<bool>? Callback);

    public List<Message> Messages { get; } = new();

    /// <summary>The result screens asked for, in order: true for success.</summary>
    public List<bool> GameEnds { get; } = new();

    public int PauseToggles { get; private set; }

    public void ShowGameEndUI(bool isSuccess)
    {
        GameEnds.Add(isSuccess);
        Log.Info($"1988: mission result screen: {(isSuccess ? "success" : "failure")}");
    }

    public void ShowMessage(string head, string cont, bool pauseGame, Action<bool>? ret)
    {
        Messages.Add(new Message(head, cont, pauseGame, ret));
        Log.Info($"1988: mission message \"{head}\": {cont}");
    }

    public void TogglePauseMenuPressed()
    {
        PauseToggles++;
        GameManager.instance?.TogglePause();
    }
}
