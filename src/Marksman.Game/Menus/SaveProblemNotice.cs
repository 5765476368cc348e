using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Dialogs;
using Marksman.Game.MenuFrame;

namespace Marksman.Game.Menus;

/// <summary>
/// Tells the player when the saved game stops reaching the disk (a full disk, a folder made read
/// only): once, over whatever is on screen, on a canvas that outlives scene loads. Play goes on; the
/// next save tries again, and after one goes through a later failure is told again.
/// </summary>
public static class SaveProblemNotice
{
    public const string CanvasName = "Save Problem Notice";
    public const string Heading = "NOT SAVED";

    /// <summary>Above the game's own canvases, under an advertisement.</summary>
    public const int SortOrder = 900;

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public InfoPopUp? _popUp;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>Listens to the data handler's failed saves; safe to call again.</summary>
    public static void Install()
    {
        GlobalDataHandler.SaveFailed -= Show;
        GlobalDataHandler.SaveFailed += Show;
    }

    /// <summary>The text shown for <paramref name="problem"/>: the system's reason, without the file it names (the log has that).</summary>
    public static string Message(string problem)
    {
        int path = problem.IndexOf(" : '", StringComparison.Ordinal);
        string reason = (path > 0 ? problem[..path] : problem).TrimEnd('.', ' ');
        return $"Your progress cannot be saved: {reason}. The game keeps it while it runs and saves it as soon as the disk lets it.";
    }

    private static void Show(string problem)
    {
        if (!SceneObject.Alive(S._popUp))
        {
            var canvas = Canvas.Create(CanvasName, SortOrder);
            SceneObject.DontDestroyOnLoad(canvas.SceneObject);
            S._popUp = DialogBuilder.Info(canvas.SceneObject);
        }
        S._popUp!.initWithMessage(Heading, Message(problem), null);
    }
}
