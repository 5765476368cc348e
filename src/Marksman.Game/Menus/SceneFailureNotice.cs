using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Dialogs;

namespace Marksman.Game.Menus;

/// <summary>
/// Where the player goes when a scene fails to build: the engine has taken the half-built scene
/// down, so the player is taken to the main menu and told, instead of standing in an empty world.
/// When the main menu itself fails, the message stands in the empty scene.
/// </summary>
public static class SceneFailureNotice
{
    public const string CanvasName = "Scene Failure Notice";
    public const string Heading = "THAT DID NOT OPEN";

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public string? _pending;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>Listens to the scene manager; after <see cref="SceneManager.Reset"/> call it again.</summary>
    public static void Install()
    {
        S._pending = null;
        SceneManager.SceneBuildFailed += Failed;
        SceneManager.SceneLoaded += Loaded;
    }

    private static void Failed(Scene scene, Exception e)
    {
        string where = Log.FilePath is { } log ? $" The game's log ({log}) says what went wrong." : "";
        bool menuFailed = scene.Name == SceneNames.MainMenu || SceneManager.IndexOf(SceneNames.MainMenu) < 0;
        S._pending = (menuFailed ? "The main menu could not be opened." : $"\"{scene.Name}\" could not be opened, so you are back in the main menu.")
            + " Your progress is safe." + where;
        if (menuFailed) Show();
        else SceneManager.LoadScene(SceneNames.MainMenu);
    }

    private static void Loaded(Scene scene)
    {
        if (S._pending != null && scene.Name == SceneNames.MainMenu) Show();
    }

    private static void Show()
    {
        string text = S._pending!;
        S._pending = null;
        var canvas = Canvas.Create(CanvasName, sortOrder: 100);
        DialogBuilder.Message(canvas.SceneObject).ShowMessage(Heading, text, false, null);
    }
}
