using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Sdk.Analytics;

/// <summary>
/// The game's local analytics service. Every event is kept in memory and appended as one JSON line
/// <c>{"time", "name", "parameter", "value"}</c> to <c>analytics.jsonl</c> in the writable data
/// folder, so a run can be read back afterwards. A file that cannot be written is logged once and
/// events go on being kept in memory. Events are logged from the main thread; only the dependency
/// check may finish on another. A new frame loop (a new run) starts the memory afresh; the file
/// keeps every run.
/// </summary>
public sealed class AnalyticsService
{
    private readonly object _gate = new();
    private readonly List<AnalyticsEvent> _events = new();
    private readonly List<(int Frame, Action<DependencyStatus> Done)> _pendingChecks = new();
    private readonly FrameHook _hook;
    private readonly HashSet<string> _unwritable = new(StringComparer.Ordinal);
    private AnalyticsApp? _app;

    public AnalyticsService(AnalyticsOptions? options = null)
    {
        Options = options ?? new AnalyticsOptions();
        _hook = new FrameHook(Tick, StartAfresh);
    }

    /// <summary>The one service the game talks to.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public AnalyticsService Instance = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static AnalyticsService Instance { get => S.Instance; private set => S.Instance = value; }

    /// <summary>Replaces <see cref="Instance"/> with a fresh service (a new run, or a test).</summary>
    public static AnalyticsService ResetInstance(AnalyticsOptions? options = null)
    {
        Instance._hook.Detach();
        Instance = new AnalyticsService(options);
        return Instance;
    }

    public AnalyticsOptions Options { get; }

    /// <summary>The default application object; null until a dependency check reported them available.</summary>
    public AnalyticsApp? DefaultApp { get { lock (_gate) return _app; } }

    /// <summary>The screen last reported, or null.</summary>
    public string? CurrentScreen { get; private set; }

    /// <summary>Every event logged so far, oldest first (a copy).</summary>
    public IReadOnlyList<AnalyticsEvent> Events { get { lock (_gate) return _events.ToArray(); } }

    /// <summary>The file events are appended to.</summary>
    public string FilePath => Path.Combine(Options.DataFolder ?? DataPaths.Writable, Options.FileName);

    // ---- dependency check ----

    /// <summary>
    /// Checks (and would repair) what the service depends on. <paramref name="completed"/> runs on
    /// the main thread at the start of the next frame; with no frame loop running it runs on a worker
    /// thread straight away.
    /// </summary>
    public void CheckDependencies(Action<DependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (_hook.Attach())
        {
            lock (_gate) _pendingChecks.Add((Time.FrameCount, completed));
            return;
        }
        Task.Run(() => Complete(completed));
    }

    /// <summary>
    /// The same check as a task. It completes on a later frame (or at once on a worker thread when no
    /// frame loop runs); continuations run on a worker thread, never inside the frame.
    /// </summary>
    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        var done = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        CheckDependencies(status => done.TrySetResult(status));
        return done.Task;
    }

    private DependencyStatus Resolve()
    {
        var status = Options.DependencyStatus;
        lock (_gate)
        {
            if (status == DependencyStatus.Available) _app ??= new AnalyticsApp("Marksman");
        }
        Log.Info($"Analytics: dependency check finished: {status}");
        return status;
    }

    private void Tick()
    {
        // Checked before anything captures the frame number: the closure below would otherwise be
        // allocated on every frame, pending check or not.
        lock (_gate)
        {
            if (_pendingChecks.Count == 0) return;
        }
        CompleteDueChecks(Time.FrameCount);
    }

    private void CompleteDueChecks(int frame)
    {
        (int Frame, Action<DependencyStatus> Done)[] due;
        lock (_gate)
        {
            due = _pendingChecks.Where(p => p.Frame < frame).ToArray();
            if (due.Length == 0) return;
            _pendingChecks.RemoveAll(p => p.Frame < frame);
        }
        foreach (var (_, done) in due) Complete(done);
    }

    private void Complete(Action<DependencyStatus> done)
    {
        var status = Resolve();
        try { done(status); }
        catch (Exception e) { Log.Error($"Analytics: dependency callback failed: {e}"); }
    }

    // ---- events ----

    public void LogEvent(string name) => Record(name, null, null, null);

    public void LogEvent(string name, string parameter, string value) => Record(name, parameter, value, null);

    public void LogEvent(string name, string parameter, long value) => Record(name, parameter, null, value);

    /// <summary>Reports the screen the player now sees; written as a <see cref="PredefinedEvents.ScreenView"/> event.</summary>
    public void ReportScreen(string screenName)
    {
        Record(PredefinedEvents.ScreenView, PredefinedEvents.ScreenParameter, screenName, null);
        CurrentScreen = screenName;
    }

    /// <summary>A new frame loop is a new run: its events, screen and checks start from nothing.</summary>
    private void StartAfresh()
    {
        lock (_gate)
        {
            _events.Clear();
            _pendingChecks.Clear();
            _app = null;
        }
        _unwritable.Clear();
        CurrentScreen = null;
    }

    private void Record(string name, string? parameter, string? text, long? integer)
    {
        ArgumentNullException.ThrowIfNull(name);
        _hook.Attach();
        var e = new AnalyticsEvent(Clock.Now, name, parameter, text, integer);
        lock (_gate)
        {
            if (_events.Count >= Options.MaxEventsKept && _events.Count > 0) _events.RemoveAt(0);
            _events.Add(e);
        }
        Append(e);
    }

    /// <summary>The events file is started afresh (the old one kept as "….1") once it holds this much.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private void Append(AnalyticsEvent e)
    {
        string path = FilePath;
        if (_unwritable.Contains(path)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var file = AtomicFile.OpenRegular(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            if (file.Length >= MaxFileBytes)
            {
                // As the log does: one old copy, so years of play or a file grown by another program never fill the disk.
                file.Dispose();
                File.Move(path, path + ".1", overwrite: true);
                file = AtomicFile.OpenRegular(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            using (file) file.Write(ToJsonLine(e));
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _unwritable.Add(path);
            Log.Error($"Analytics: {path} cannot be written ({x.Message}); events are kept in memory only");
        }
    }

    /// <summary>The event as one line of JSON, newline included.</summary>
    public static byte[] ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", e.Time.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("name", e.Name);
            if (e.Parameter == null) json.WriteNull("parameter"); else json.WriteString("parameter", e.Parameter);
            if (e.Text != null) json.WriteString("value", e.Text);
            else if (e.Integer is { } n) json.WriteNumber("value", n);
            else json.WriteNull("value");
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
