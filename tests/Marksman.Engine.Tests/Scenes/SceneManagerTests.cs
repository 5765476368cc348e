/*
 * Checks switching scenes by name, by index, from inside a frame and asynchronously, and what
 * becomes of the objects. The constructor registers three scenes, records each ActiveSceneChanged
 * event in _changes and loads the first scene, so each test starts in IntroScene. SceneManager is
 * static and is therefore reset before and after each test.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;

namespace Marksman.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly List<(string From, string To)> _changes = new();

    public SceneManagerTests()
    {
        SceneManager.Reset();
        // The order of registration gives the build index: IntroScene 0, MainMenu 1, 1-standard-1
        // 2. The Scene values compared below depend on it.
        SceneManager.Register("IntroScene", () => new SceneObject("intro thing"));
        SceneManager.Register("MainMenu", () => new SceneObject("menu thing"));
        SceneManager.Register("1-standard-1", () => new SceneObject("mission thing"));
        SceneManager.ActiveSceneChanged += (a, b) => _changes.Add((a.Name, b.Name));
        SceneManager.LoadScene(0);
    }

    public void Dispose()
    {
        SceneManager.Reset();
        _engine.Dispose();
    }

    /// <summary>
    /// Asks for a scene from inside Update, while a frame is running. Target is cleared afterwards
    /// because the object survives the load and would otherwise ask again in the next frame.
    /// </summary>
    private sealed class Loader : Component
    {
        public string? Target;
        protected override void Update()
        {
            if (Target != null) SceneManager.LoadScene(Target);
            Target = null;
        }
    }

    [Fact]
    public void Loading_keeps_survivors_and_destroys_the_rest()
    {
        var service = new SceneObject("service");
        var serviceChild = new SceneObject("service child", service);
        SceneObject.DontDestroyOnLoad(serviceChild); // marks the root
        var local = SceneObject.Find("intro thing")!;

        // Called outside a frame, so the load is complete when it returns and no frame is run
        // before the checks.
        SceneManager.LoadScene("MainMenu");

        Assert.True(SceneObject.Alive(service));
        Assert.True(SceneObject.Alive(serviceChild));
        Assert.False(SceneObject.Alive(local));
        Assert.NotNull(SceneObject.Find("menu thing"));
        Assert.Equal(new Scene("MainMenu", 1), SceneManager.ActiveScene);
        // Reads the last change, so it does not matter whether the load in the constructor was
        // recorded too.
        Assert.Equal(("IntroScene", "MainMenu"), _changes[^1]);
    }

    [Fact]
    public void A_load_asked_for_in_a_frame_happens_at_its_end()
    {
        var loader = new SceneObject("loader");
        loader.AddComponent<Loader>().Target = "MainMenu";
        SceneObject.DontDestroyOnLoad(loader);
        _engine.Frames(1);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Asynchronous_loads_complete_on_a_later_frame()
    {
        var op = SceneManager.LoadSceneAsync("1-standard-1")!;
        Assert.False(op.IsDone);
        // After one frame the old scene must still be active; the switch has to come within the
        // two frames that follow.
        _engine.Frames(1);
        Assert.Equal("IntroScene", SceneManager.ActiveScene.Name);
        _engine.Frames(2);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(new Scene("1-standard-1", 2), SceneManager.ActiveScene);
    }

    /// <summary>
    /// "mainmenu" differs from a registered name only in case, so names must match exactly.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScene")]
    [InlineData("mainmenu")]
    public void An_unknown_name_is_logged_and_nothing_changes(string name)
    {
        LoggedErrors.Expect("is not in the build list");
        LoggedErrors.Expect("couldn't be loaded");
        var errors = new List<string>();
        // Collects error messages so that they can be counted at the end.
        Log.AddSink((l, m) => { if (l == LogLevel.Error) errors.Add(m); });
        var thing = SceneObject.Find("intro thing");

        SceneManager.LoadScene(name);
        // There is no operation to wait for, so a caller gets null and must check for it.
        Assert.Null(SceneManager.LoadSceneAsync(name));
        // An index past the three registered scenes is refused like an unknown name.
        SceneManager.LoadScene(99);

        Assert.Equal("IntroScene", SceneManager.ActiveScene.Name);
        Assert.True(SceneObject.Alive(thing));
        // One error for each of the three refused calls.
        Assert.Equal(3, errors.Count);
    }
}
