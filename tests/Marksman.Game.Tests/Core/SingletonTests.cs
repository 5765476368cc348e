/*
 * Checks the two singleton bases: one that makes itself on demand and outlives scene loads, and
 * one that belongs to its scene and has to be placed there. The tests run on a fresh GameFixture
 * engine. Scenes() registers small scenes that bring in a holder, a rival service or nothing, and
 * the tests then load them and compare by reference what Instance returns.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Game.Core;

namespace Marksman.Game.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private sealed class Service : PersistentSingleton<Service>
    {
        public int Value;
        /// <summary>
        /// Stays false on a duplicate, because Awake returns before setting it.
        /// </summary>
        public bool RanOwnCreation;

        protected override void Awake()
        {
            base.Awake();
            // base.Awake may have destroyed this component as a duplicate, so creation work must
            // come after this check.
            if (IsDestroyed) return;
            RanOwnCreation = true;
        }
    }

    private sealed class PerScene : ExpiringSingleton<PerScene>;

    private static void Scenes()
    {
        SceneManager.Reset();
        SceneManager.Register("One", () => new SceneObject("Holder").AddComponent<PerScene>());
        // The newcomer carries 2, so a test that gave the first service 1 can tell which of them
        // survived.
        SceneManager.Register("Two", () => new SceneObject("Second service").AddComponent<Service>().Value = 2);
        SceneManager.Register("Empty", () => { });
    }

    [Fact]
    public void Reading_the_data_handler_with_none_about_makes_a_hidden_one_that_outlives_scenes()
    {
        Scenes();
        SceneManager.LoadScene("Empty");
        var handler = GlobalDataHandler.Instance;
        Assert.Equal("GlobalDataHandler", handler.SceneObject.Name);
        Assert.True(handler.SceneObject.Hidden);
        Assert.True(handler.SceneObject.SurvivesLoads);
        // Reading Instance only creates the handler; loading waits until its routine is started.
        Assert.False(handler.isReady);
        Assert.Equal(0f, handler.loadingBarValue);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Same(handler, GlobalDataHandler.Instance);

        // Scene "One" brings no data handler, so the old one can only be there by surviving the
        // load.
        SceneManager.LoadScene("One");
        Assert.True(SceneObject.Alive(handler));
        Assert.Same(handler, GlobalDataHandler.Instance);
    }

    [Fact]
    public void A_second_service_brought_by_a_scene_removes_itself_and_the_first_stays()
    {
        Scenes();
        var first = Service.Instance;
        first.Value = 1;
        SceneManager.LoadScene("Two");
        Assert.Same(first, Service.Instance);
        Assert.Equal(1, Service.Instance.Value);
        Assert.Null(SceneObject.Find("Second service"));
        Assert.Single(SceneObject.FindObjectsOfType<Service>());
    }

    [Fact]
    public void A_service_placed_in_a_scene_is_found_and_kept()
    {
        Scenes();
        var placed = new SceneObject("Placed").AddComponent<Service>();
        Assert.True(placed.RanOwnCreation);
        Assert.Same(placed, Service.Instance);
        Assert.True(placed.SceneObject.SurvivesLoads);
        SceneManager.LoadScene("Empty");
        Assert.Same(placed, Service.Instance);
    }

    [Fact]
    public void A_per_scene_singleton_dies_with_its_scene_and_is_never_made()
    {
        Scenes();
        SceneManager.LoadScene("One");
        var holder = PerScene.Instance;
        Assert.NotNull(holder);
        Assert.Same(holder, PerScene.Instance);

        SceneManager.LoadScene("Empty");
        Assert.False(SceneObject.Alive(holder));
        // Unlike Service, reading Instance here gives null instead of making one.
        Assert.Null(PerScene.Instance);
        // Including inactive objects rules out a holder that was merely switched off.
        Assert.Null(SceneObject.FindObjectOfType<PerScene>(includeInactive: true));

        SceneManager.LoadScene("One");
        Assert.NotNull(PerScene.Instance);
        Assert.NotSame(holder, PerScene.Instance);
    }

    [Fact]
    public void A_second_per_scene_singleton_in_the_same_scene_removes_itself()
    {
        var first = new SceneObject("First").AddComponent<PerScene>();
        // No frame runs before the checks, so the duplicate has to be gone from lookups as soon as
        // it is added.
        new SceneObject("Second").AddComponent<PerScene>();
        Assert.Same(first, PerScene.Instance);
        Assert.Null(SceneObject.Find("Second"));
    }
}
