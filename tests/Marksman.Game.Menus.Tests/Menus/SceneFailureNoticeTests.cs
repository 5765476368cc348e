/*
 * Checks what the player meets when a scene's builder throws partway. Both tests boot a game,
 * register the deliberately failing HalfBuilt under a scene name, load that name, then inspect the
 * scene left behind and the text in the state dump. The first breaks an ordinary scene and expects
 * the main menu with a notice; the second breaks the main menu itself, so there is no menu to fall
 * back on.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game.Menus;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Menus;

public sealed class SceneFailureNoticeTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Adds an object before throwing, so the tests can tell whether a failed build leaves its
    /// leftovers in the scene.
    /// </summary>
    private static void HalfBuilt()
    {
        new SceneObject("Half Of A Mission").AddComponent<Counter>();
        throw new InvalidOperationException("the builder broke");
    }

    private sealed class Counter : Component
    {
        public static int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_scene_whose_builder_throws_never_runs_and_the_player_lands_in_the_main_menu_told_why()
    {
        LoggedErrors.Expect("Scene Broken failed to build");
        _game.Boot();
        SceneManager.Register("Broken", HalfBuilt);
        // The counter is static and outlives a single game, so it is zeroed before the load; any
        // later count would mean the half-built scene had run.
        Counter.Updates = 0;

        _game.Load("Broken");
        _game.Frames(2);

        Assert.Equal(MainMenuScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.Null(AutomationScript.Find("Half Of A Mission", out _));
        Assert.Equal(0, Counter.Updates);
        var notice = AutomationScript.Find(SceneFailureNotice.CanvasName + "/Message UI", out var problem);
        Assert.True(notice is { ActiveInHierarchy: true }, problem);
        Assert.Contains("could not be opened, so you are back in the main menu", StateDump.ToJson());
        Assert.Contains(_game.Logs.Errors, e => e.Contains("the builder broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_main_menu_that_cannot_be_built_leaves_the_message_in_an_empty_scene()
    {
        LoggedErrors.Expect("Scene MainMenu failed to build");
        _game.Boot();
        // Registered after boot under the menu's own name, so the next load of the menu runs the
        // failing builder.
        SceneManager.Register(MainMenuScene.SceneName, HalfBuilt);

        _game.Load(MainMenuScene.SceneName);

        Assert.Null(AutomationScript.Find("Half Of A Mission", out _));
        Assert.Contains("The main menu could not be opened", StateDump.ToJson());
    }
}
