using Marksman.Engine.Core;

namespace Marksman.Engine.Scenes;

/// <summary>A scene in the build list: its name, its index, and the builder that lays out its objects.</summary>
public readonly record struct Scene(string Name, int BuildIndex)
{
    public bool IsValid => BuildIndex >= 0;
}

/// <summary>The progress of an asynchronous scene load; yield it from a routine to wait for it.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(string sceneName, int readyOnFrame)
    {
        SceneName = sceneName;
        ReadyOnFrame = readyOnFrame;
    }

    public string SceneName { get; }
    internal int ReadyOnFrame { get; }
    public bool IsDone { get; internal set; }

    /// <summary>0 when asked, 0.9 while waiting to switch, 1 once the scene is loaded.</summary>
    public float Progress { get; internal set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;
}

/// <summary>
/// The build list and scene changes. A load replaces every object not kept across loads by the
/// objects the scene's builder creates. A load asked for during a frame happens at the end of that
/// frame, so the frame's hooks never see half a scene; outside a frame it happens at once.
/// </summary>
public static class SceneManager
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<(string Name, Action Build)> BuildList = new();
        public string? _pending;
        public readonly List<SceneLoadOperation> AsyncLoads = new();
        public Scene ActiveScene = new("", -1);
        public Action<Scene, Scene>? ActiveSceneChanged;
        public Action<Scene>? SceneLoaded;
        public Action<Scene, Exception>? SceneBuildFailed;
        public bool InFrame;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static Scene ActiveScene { get => S.ActiveScene; private set => S.ActiveScene = value; }

    /// <summary>Raised after a scene finished loading: (previous, new).</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged { add => S.ActiveSceneChanged += value; remove => S.ActiveSceneChanged -= value; }

    /// <summary>Raised after a scene's objects were built, before the change notification.</summary>
    public static event Action<Scene>? SceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }

    /// <summary>
    /// Raised after a scene whose builder threw was loaded empty: what the builder had made is gone,
    /// so nothing of a half-built scene ever runs. The game decides where the player goes instead.
    /// </summary>
    public static event Action<Scene, Exception>? SceneBuildFailed { add => S.SceneBuildFailed += value; remove => S.SceneBuildFailed -= value; }

    public static int SceneCount => S.BuildList.Count;

    internal static bool InFrame { get => S.InFrame; set => S.InFrame = value; }

    public static IReadOnlyList<string> SceneNames => S.BuildList.Select(s => s.Name).ToList();

    /// <summary>Forgets the build list and the active scene (a new host starts clean).</summary>
    public static void Reset()
    {
        var state = S;
        state.BuildList.Clear();
        state._pending = null;
        state.AsyncLoads.Clear();
        ActiveScene = new Scene("", -1);
        state.ActiveSceneChanged = null;
        state.SceneLoaded = null;
        state.SceneBuildFailed = null;
    }

    /// <summary>Appends a scene to the build list (or replaces the builder of one with that name).</summary>
    public static void Register(string name, Action build)
    {
        int i = IndexOf(name);
        if (i >= 0) S.BuildList[i] = (name, build);
        else S.BuildList.Add((name, build));
    }

    public static int IndexOf(string name) => S.BuildList.FindIndex(s => s.Name == name);

    public static string? NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < S.BuildList.Count ? S.BuildList[buildIndex].Name : null;

    public static void LoadScene(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name == null)
        {
            Log.Error($"Scene index {buildIndex} is not in the build list");
            return;
        }
        LoadScene(name);
    }

    public static void LoadScene(string name)
    {
        if (IndexOf(name) < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return;
        }
        if (InFrame) S._pending = name;
        else Switch(name);
    }

    /// <summary>Loads the scene on a later frame; null (and a logged error) for an unknown name.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (IndexOf(name) < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return null;
        }
        // Two frames: the caller's frame draws the loading screen, the next one switches.
        var op = new SceneLoadOperation(name, Time.FrameCount + 2);
        S.AsyncLoads.Add(op);
        return op;
    }

    public static SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name != null) return LoadSceneAsync(name);
        Log.Error($"Scene index {buildIndex} is not in the build list");
        return null;
    }

    /// <summary>End of frame: performs the load asked for during the frame, or an asynchronous one now due.</summary>
    internal static void ProcessPending()
    {
        var state = S;
        for (int i = 0; i < state.AsyncLoads.Count; i++)
        {
            var op = state.AsyncLoads[i];
            op.Progress = Math.Max(op.Progress, 0.9f);
            if (Time.FrameCount < op.ReadyOnFrame || state._pending != null) continue;
            state.AsyncLoads.RemoveAt(i);
            Switch(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
            return;
        }
        if (state._pending == null) return;
        string name = state._pending;
        state._pending = null;
        Switch(name);
    }

    private static void Switch(string name)
    {
        var state = S;
        int index = IndexOf(name);
        var previous = ActiveScene;
        World.Current.DestroyNonSurvivors();
        ActiveScene = new Scene(name, index);
        Log.Info($"Loading scene {name}");
        Exception? failure = null;
        try { state.BuildList[index].Build(); }
        catch (Exception e)
        {
            failure = e;
            Log.Error($"Scene {name} failed to build, and what it had built is taken down: {e}");
            World.Current.DestroyNonSurvivors();
        }
        state.SceneLoaded?.Invoke(ActiveScene);
        state.ActiveSceneChanged?.Invoke(previous, ActiveScene);
        if (failure != null) state.SceneBuildFailed?.Invoke(ActiveScene, failure);
    }
}
