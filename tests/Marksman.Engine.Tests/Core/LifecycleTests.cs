/*
 * Checks when components hear their lifecycle hooks, what finds return for destroyed, inactive and
 * hidden objects, and what happens when a hook throws. Tests build scene objects, attach small
 * private components and step the engine by whole frames through the fixture. Recorder writes the
 * hooks it hears into a journal, which tests compare as one string. Thrower fails in Update to
 * exercise error logging, and Spawner makes an object while a frame is running.
 */
using Marksman.Engine.Core;

namespace Marksman.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each case gets its own
    /// fixture and Dispose ends it.
    /// </summary>
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>Writes every hook it hears into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Settable so that a test can pass its own list in the object initializer. That must
        /// happen before AddComponent, which already runs Awake and OnEnable on an active object.
        /// </summary>
        public List<string> Journal { get; set; } = new();
        /// <summary>
        /// Counts each call, while the journal keeps only the first Update.
        /// </summary>
        public int Updates;
        private readonly HashSet<string> _heard = new();
        protected override void Awake() => Journal.Add("Awake");
        protected override void OnEnable() => Journal.Add("OnEnable");
        protected override void Start() => Journal.Add("Start");
        protected override void Update() { Updates++; Once("Update"); }
        protected override void LateUpdate() => Once("LateUpdate");
        protected override void FixedUpdate() => Once("FixedUpdate");

        // Frame hooks repeat; the first of each is what shows their order.
        private void Once(string hook)
        {
            // Add returns false for a hook already heard, so ten frames still leave one "Update"
            // in the journal.
            if (_heard.Add(hook)) Journal.Add(hook);
        }
        protected override void OnDisable() => Journal.Add("OnDisable");
        protected override void OnDestroy() => Journal.Add("OnDestroy");
        protected override void OnApplicationPause(bool paused) => Journal.Add(paused ? "Pause" : "Resume");
    }

    /// <summary>
    /// Each row pairs the steps to perform with the expected journal. A bar marks a step boundary,
    /// so the hooks after it were caused by the steps that follow. The last row expects no hooks: a
    /// component that never woke hears neither OnDisable nor OnDestroy.
    /// </summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        { "add, run", "Awake OnEnable | Start FixedUpdate Update LateUpdate" },
        { "add, disable, run", "Awake OnEnable OnDisable |" },
        { "add to inactive, run, activate, run", "| Awake OnEnable | Start FixedUpdate Update LateUpdate" },
        { "add, run, destroy", "Awake OnEnable | Start FixedUpdate Update LateUpdate | OnDisable OnDestroy" },
        { "add, run, deactivate, activate", "Awake OnEnable | Start FixedUpdate Update LateUpdate | OnDisable | OnEnable" },
        { "add, run, background, foreground", "Awake OnEnable | Start FixedUpdate Update LateUpdate | Pause | Resume" },
        { "add to inactive, destroy", "|" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Hooks_run_in_the_documented_order(string steps, string expected)
    {
        // One fixed step per frame, so the first frame shows where fixed steps sit.
        Time.FixedDeltaTime = 1f / 60f;
        var journal = new List<string>();
        var obj = new SceneObject("thing");
        Recorder? r = null;
        foreach (var step in steps.Split(", "))
        {
            switch (step)
            {
                case "add": r = obj.AddComponent(new Recorder { Journal = journal }); break;
                // The bar is written after the add here, so a hook that ran too early on the
                // inactive object would stand before it and fail the row.
                case "add to inactive": obj.SetActive(false); r = obj.AddComponent(new Recorder { Journal = journal }); journal.Add("|"); break;
                case "disable": r!.Enabled = false; break;
                // The bar goes in before the frame runs, which separates hooks called at once by
                // AddComponent from those that wait for a frame.
                case "run": journal.Add("|"); _engine.Frames(1); break;
                case "activate": journal.Add("|"); obj.SetActive(true); break;
                case "deactivate": journal.Add("|"); obj.SetActive(false); break;
                case "destroy": journal.Add("|"); SceneObject.Destroy(obj); break;
                case "background": journal.Add("|"); _engine.Host.Loop.SetBackground(true); break;
                case "foreground": journal.Add("|"); _engine.Host.Loop.SetBackground(false); break;
            }
        }
        Assert.Equal(expected, Normalise(journal));
    }

    /// <summary>
    /// Steps that trigger no hook leave bars side by side, and these collapse into one. For "add to
    /// inactive, run, activate, run" the journal "| | | Awake OnEnable | Start ..." becomes "|
    /// Awake OnEnable | Start ...".
    /// </summary>
    private static string Normalise(List<string> journal) =>
        System.Text.RegularExpressions.Regex.Replace(string.Join(" ", journal), @"\|( \|)+", "|").Trim();

    private sealed class Spawner : Component
    {
        public SceneObject? Spawned;
        protected override void Update()
        {
            // Update runs each frame, so the null check limits this to one child.
            if (Spawned == null) Spawned = new SceneObject("child");
        }
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        child.AddComponent(new Recorder { Journal = journal });
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays set while its parent is off, which is why reactivating the
        // parent brings it back.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        // Awake appears once: switching back on repeats OnEnable only.
        Assert.Equal("Awake OnEnable OnDisable OnEnable", string.Join(" ", journal));
    }

    [Fact]
    public void Destroyed_objects_are_absent_to_finds_and_alive()
    {
        var obj = new SceneObject("gone") { Tag = "Enemy" };
        var r = obj.AddComponent<Recorder>();
        // No frame runs between this call and the checks, so destruction must show at once.
        SceneObject.Destroy(obj);
        Assert.False(SceneObject.Alive(obj));
        Assert.False(SceneObject.Alive(r));
        // Including inactive objects rules out that the object was merely switched off.
        Assert.Null(SceneObject.Find("gone", includeInactive: true));
        Assert.Null(SceneObject.FindWithTag("Enemy"));
        Assert.Null(SceneObject.FindObjectOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Finds_honour_inactive_and_hidden()
    {
        var root = new SceneObject("Canvas");
        var menu = new SceneObject("Menu", root);
        var button = new SceneObject("Play", menu) { Tag = "UI" };
        button.AddComponent<Recorder>();
        menu.SetActive(false);
        var secret = new SceneObject("Secret") { Hidden = true };

        Assert.Null(SceneObject.Find("Play"));
        Assert.Same(button, SceneObject.Find("Play", includeInactive: true));
        Assert.Same(button, SceneObject.Find("Canvas/Menu/Play", includeInactive: true));
        // A path searched from a transform starts below it, so "Canvas" is left out here.
        Assert.Same(button.Transform, root.Transform.Find("Menu/Play"));
        Assert.Null(SceneObject.FindObjectOfType<Recorder>());
        Assert.NotNull(SceneObject.FindObjectOfType<Recorder>(includeInactive: true));
        // The object is active and alive, so only its Hidden flag keeps it from being found.
        Assert.Null(SceneObject.Find("Secret"));
        Assert.True(SceneObject.Alive(secret));
    }

    [Fact]
    public void An_object_made_during_update_starts_on_the_next_frame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        _engine.Frames(2);
        // The child dates from the first frame, but the recorder is attached between frames. It
        // wakes immediately, and Start waits for the next frame.
        var late = spawner.Spawned!.AddComponent<Recorder>();
        Assert.Equal(ComponentState.Awake, late.State);
        _engine.Frames(1);
        Assert.Equal(ComponentState.Started, late.State);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_hook_that_throws_is_logged_once_with_its_stack_and_its_component_is_switched_off()
    {
        // Announces the error beforehand; an unannounced one would fail this test.
        LoggedErrors.Expect("Thrower.Update on bad failed");
        var errors = new List<string>();
        Log.AddSink((level, msg) => { if (level == LogLevel.Error) errors.Add(msg); });
        var bad = new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<Recorder>();
        _engine.Frames(3);
        Assert.Equal(3, good.Updates);
        // Three frames with one error show that the component stopped after its first throw, while
        // the other object's three updates show the loop went on.
        var error = Assert.Single(errors);
        Assert.Contains("boom", error);
        // Searches from the first stack line onward, because the message before it also names the
        // component.
        Assert.Contains(nameof(Thrower), error[error.IndexOf("   at ", StringComparison.Ordinal)..]);
        Assert.False(bad.Enabled);
        Assert.False(bad.IsActiveAndEnabled);
    }

    [Fact]
    public void An_error_no_test_announced_fails_the_test_and_an_announced_one_does_not()
    {
        // Drives the attribute's Before and After by hand, so the test can observe the failure it
        // raises.
        var fixture = new FailOnLoggedErrorsAttribute();
        new SceneObject("bad").AddComponent<Thrower>();
        _engine.Frames(1);
        var unannounced = Assert.Throws<Xunit.Sdk.XunitException>(() => fixture.After(null!));
        Assert.Contains("Thrower.Update on bad failed", unannounced.Message);

        fixture.Before(null!);
        LoggedErrors.Expect("Thrower.Update");
        // The first thrower was switched off by its own error, so only this one logs in the next
        // frame. The shorter announced text "Thrower.Update" is enough to match it.
        new SceneObject("worse").AddComponent<Thrower>();
        _engine.Frames(1);
        fixture.After(null!);
        fixture.Before(null!); // the fixture's own After runs once more for this test
    }
}
