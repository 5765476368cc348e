namespace Marksman.Game.Mission;

/// <summary>
/// What the mission flow asks of the mission's screens: the briefing and other messages, the result
/// screen and the pause screen. The mission scene's interface hub implements it; a manager is made
/// with one or does not build.
/// </summary>
public interface IGamePlayUI
{
    /// <summary>Opens the result screen for success or failure; the mission's totals are on <see cref="GameManager.instance"/>.</summary>
    void ShowGameEndUI(bool isSuccess);

    /// <summary>
    /// Shows a message pop-up. With <paramref name="pauseGame"/> the pop-up slows the game to time
    /// scale 0.001 until it is closed; OK reports true and cancel false to <paramref name="ret"/>.
    /// </summary>
    void ShowMessage(string head, string cont, bool pauseGame, Action<bool>? ret);

    /// <summary>Pauses or resumes the mission and shows or hides the pause screen.</summary>
    void TogglePauseMenuPressed();
}
