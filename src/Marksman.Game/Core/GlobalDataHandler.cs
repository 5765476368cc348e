using System.Collections;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Game.Core;

/// <summary>
/// Keeper of the game's data for the whole run: the catalogue tables (read once from the shipped
/// StaticData.plist) and the saved game (GameStateData.plist in the writable data folder). Its
/// loading routine is started once, by the consent dialog of the boot scene.
/// </summary>
public sealed partial class GlobalDataHandler : PersistentSingleton<GlobalDataHandler>
{
    public const string DefaultGameStateFileName = "GameStateData.plist";
    public const string DefaultStaticDataFileName = "StaticData.plist";

    /// <summary>The data-loaded callback: no arguments, no result.</summary>
    public delegate void MyDelegate();

    /// <summary>The catalogue's tables and lookups; the five table names below are its façade.</summary>
    public GameCatalogue Catalogue { get; private set; } = new();

    public Dictionary<string, WeaponModel> weaponTable { get => Catalogue.Weapons; set => Catalogue.Weapons = value; }
    public Dictionary<string, LevelModel> levelTable { get => Catalogue.Levels; set => Catalogue.Levels = value; }
    public Dictionary<string, PlayerModel> playerTable { get => Catalogue.Players; set => Catalogue.Players = value; }
    public Dictionary<string, MiscModel> miscTable { get => Catalogue.Misc; set => Catalogue.Misc = value; }
    public Dictionary<string, CarModel> carsTable { get => Catalogue.Cars; set => Catalogue.Cars = value; }

    /// <summary>The saved game in memory; what accessors hand out are references into it.</summary>
    public Dictionary<string, object> gameStateTable = new();

    /// <summary>True once both files are loaded; the catalogue getters answer null before.</summary>
    public bool isReady;

    /// <summary>Loading progress for the boot scene's bar: 0, then 0.5 and 0.75 in one step, then 1.</summary>
    public float loadingBarValue;

    public string gameStateFileName = DefaultGameStateFileName;
    public string staticDataFileName = DefaultStaticDataFileName;

    /// <summary>Subscribers run in the order they subscribed, once, when the data has loaded.</summary>
    public MyDelegate? myDelegate;

    /// <summary>The saved game's records beyond progress: the missions' ratings, the tutorials paid, the daily reward.</summary>
    public SavedRecords Records => _records ??= new SavedRecords(this);

    private SavedRecords? _records;

    private bool _loadingStarted;
    private Routine? _loading;

    /// <summary>The saved game's file: its place, its backup, its writes.</summary>
    public SavedGameFile SavedGame => _savedGame ??= new SavedGameFile(this);

    private SavedGameFile? _savedGame;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        Application.TargetFrameRate = 60;
        SceneObject.Name = "GlobalDataHandler";
    }

    /// <summary>
    /// The loading routine; start it on this component. It reads the saved game (copying the shipped
    /// one on a first start), then the catalogue, spreading the work over frames so the boot scene
    /// keeps drawing; sets <see cref="isReady"/>; waits 5 s of game time; sets the bar full and runs
    /// the data-loaded callback. So it never ends sooner than 5 s after it starts. It runs once a run.
    /// </summary>
    public IEnumerator initGlobalDataHandler()
    {
        if (_loadingStarted)
        {
            Log.Warning("The game data is already loading or loaded; the second start is ignored");
            yield break;
        }
        _loadingStarted = true;
        string path = SavedGame.GameStatePath;
        Log.Info("1988: game state file " + path);
        gameStateTable = new Dictionary<string, object>();
        if (!File.Exists(path) && !Directory.Exists(path)) yield return RestoreOrCopyFirstStart(path);
        if (LoadProblem == null) yield return parseGameStateData();

        loadingBarValue = 0.5f;
        Catalogue = new GameCatalogue();
        loadingBarValue = 0.75f;
        yield return parseStaticData();
        yield return null;
        LoadProblem ??= FindCatalogueGap();
        CheckSavedValues();

        isReady = true;
        yield return new WaitForSeconds(5f);
        loadingBarValue = 1f;
        if (LoadProblem != null)
        {
            Log.Error("The game cannot start: " + LoadProblem);
            yield break;
        }
        RunDataLoadedCallback();
        IsLoaded = true;
    }

    /// <summary>
    /// Starts the loading routine on this component, once: a second call answers the same routine, so
    /// the boot road can wait for it whoever started it.
    /// </summary>
    public Routine StartLoading() => _loading ??= StartRoutine(initGlobalDataHandler());

    /// <summary>True once the loading routine has run the data-loaded callback; the main menu waits for it.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Each subscriber on its own: one that throws is logged and the others still hear.</summary>
    private void RunDataLoadedCallback()
    {
        if (myDelegate == null) return;
        foreach (var subscriber in myDelegate.GetInvocationList())
        {
            try
            {
                ((MyDelegate)subscriber)();
            }
            catch (Exception e)
            {
                Log.Error($"The data-loaded callback {subscriber.Method.DeclaringType?.Name}.{subscriber.Method.Name} failed: {e}");
            }
        }
    }

    /// <summary>
    /// Why the game cannot start from the shipped data folder, or null when it can: the folder and
    /// both shipped files must be there. The host checks this before the first frame.
    /// </summary>
    public static string? FindShippedDataProblem()
    {
        string folder = DataPaths.StreamingAssets;
        if (!Directory.Exists(folder)) return $"The shipped data folder {folder} is missing; reinstall the game";
        foreach (var name in new[] { DefaultStaticDataFileName, DefaultGameStateFileName })
        {
            string file = Path.Combine(folder, name);
            if (!File.Exists(file)) return $"The shipped data file {file} is missing; reinstall the game";
        }
        return null;
    }

    /// <summary>What <see cref="readDocumentText"/> found: the bytes, or null and why.</summary>
    private sealed class DocumentRead
    {
        public byte[]? Bytes;
        public string Problem = "";
    }

    /// <summary>
    /// Reads a document from a path, or from a "://" address through the URL loader (which waits a
    /// frame); a plain file is read at once, without a frame of its own.
    /// </summary>
    private static IEnumerator readDocumentText(string filePath, DocumentRead into, bool followLinks = true)
    {
        if (filePath.Contains("://", StringComparison.Ordinal))
        {
            var request = UrlRequest.Get(filePath);
            yield return request;
            into.Bytes = request.Error == null ? request.Bytes : null;
            into.Problem = request.Error ?? "";
            yield break;
        }
        into.Bytes = PropertyListReader.ReadFile(filePath, out into.Problem, followLinks);
    }
}
