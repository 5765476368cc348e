using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Game.Mission;

/// <summary>Which trigger volume of a scenery slice the train has left.</summary>
public enum SliceType
{
    Enter = 0,
    Mid = 1,
    Exit = 2,
}

/// <summary>
/// Streams the scenery past the standing train: a pool of prepared slices, of which a free
/// (inactive) one is placed at the level's scenery start point whenever the train passes the middle
/// of the last one, every active slice sliding backwards on each physics step, and each going back
/// to the pool once the train has passed its end. Nothing is created or destroyed while a mission
/// runs. When every slice is out, the request is logged and dropped; the next "Mid" asks again.
/// </summary>
public sealed class SceneryManager : Component
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public SceneryManager? instance;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static SceneryManager? instance { get => S.instance; set => S.instance = value; }

    /// <summary>The slice pool; a slice is free while its object is inactive.</summary>
    public SceneObject[] allMySlices = [];

    /// <summary>Speed of the scenery in scene units per second.</summary>
    public float speedOfSlice = 25f;

    /// <summary>Below this time scale (the pause screen, a message) the scenery does not move.</summary>
    public const float PausedTimeScale = 0.1f;

    /// <summary>Requests that found no free slice.</summary>
    public int MissedRequests { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The first slice of a mission; the level number makes no difference to it.</summary>
    public void InitSceneryManager(int levelNumber) => InstantiateNewSlice();

    /// <summary>
    /// Places and shows a free slice and returns it; null (logged) when the pool is exhausted, in
    /// which case nothing waits: the next request tries again.
    /// </summary>
    public SceneObject? InstantiateNewSlice()
    {
        // The random draws can miss a free slice; a walk through the pool cannot.
        var slice = GetSlice() ?? FirstFreeSlice();
        if (slice == null)
        {
            MissedRequests++;
            Log.Warning($"No free scenery slice among {allMySlices.Length}; the next one waits for the next request");
            return null;
        }
        SetupAndEnableSlice(slice);
        return slice;
    }

    /// <summary>A free slice drawn at random: as many draws as the pool has slices, each may repeat; null when all missed.</summary>
    public SceneObject? GetSlice()
    {
        int n = allMySlices.Length;
        for (int attempt = 0; attempt < n; attempt++)
        {
            var slice = allMySlices[GameRandom.Range(0, n)];
            if (IsFree(slice)) return slice;
        }
        return null;
    }

    /// <summary>What of a slice may stand in a line of fire: trees, houses, heaps.</summary>
    private static readonly HashSet<string> Solid = ["Trunk", "Crown", "House", "Roof", "Heap"];

    /// <summary>Metres either side of a line of fire kept clear of the scenery.</summary>
    public const float ClearWidth = 6f;

    private readonly List<(Vector3 From, Vector3 To)> _linesOfFire = new();

    // Filled afresh each time a slice comes round, which happens all through a mission.
    private readonly List<SetPiece> _pieces = new();

    /// <summary>
    /// While the train stands, the scenery never moves out of the way: no tree or house may stand
    /// for good between the player's start and a gunman. Takes the lines from <paramref name="from"/>
    /// to each of <paramref name="to"/> and clears them in every slice shown now and later, for as
    /// long as the train stands; a rolling train's trees and houses pass and are left as they are.
    /// A set piece (<see cref="SetPiece"/>) in the way, or sliding into it within
    /// <see cref="OpeningSeconds"/>, is cleared from the slices shown now whatever the train does, so
    /// no fight opens with a water tower across its line of fire.
    /// </summary>
    public void KeepLinesOfFireClear(Vector3 from, IEnumerable<Vector3> to)
    {
        _linesOfFire.Clear();
        foreach (var p in to) _linesOfFire.Add((from, p));
        foreach (var slice in allMySlices)
            if (slice != null && slice.ActiveSelf) ClearLinesOfFire(slice, opening: true);
    }

    private void ClearLinesOfFire(SceneObject slice, bool opening = false)
    {
        bool standing = speedOfSlice <= 0f;
        if (_linesOfFire.Count == 0 || !(standing || opening)) return;
        foreach (var part in slice.Transform.Children)
        {
            if (!part.SceneObject.ActiveSelf) continue;
            float reach;
            if (part.SceneObject.GetComponent<SetPiece>() is { } piece)
            {
                if (piece.Footprint <= 0f) continue;
                reach = piece.Footprint;
            }
            else if (standing && Solid.Contains(part.SceneObject.Name)) reach = part.LocalScale.X * 0.5f;
            else continue;
            Vector2 at = new(part.Position.X, part.Position.Z);
            // On a rolling train a set piece is cleared from where it stands and from where it slides
            // over the first seconds of the fight, so the first shots are not stopped by one passing.
            float sweep = standing || part.SceneObject.GetComponent<SetPiece>() == null ? 0f : speedOfSlice * OpeningSeconds;
            if (InLineOfFire(at, sweep, ClearWidth + reach)) part.SceneObject.SetActive(false);
        }
    }

    /// <summary>Seconds of a rolling train's fight whose opening lines of fire no set piece slides into.</summary>
    public const float OpeningSeconds = 4f;

    /// <summary>Whether a point at <paramref name="at"/> (X, Z), or anywhere up to <paramref name="sweep"/> metres behind it, comes within <paramref name="clear"/> of a line of fire.</summary>
    private bool InLineOfFire(Vector2 at, float sweep, float clear)
    {
        foreach (var (a, b) in _linesOfFire)
            for (float back = 0f; ; back = MathF.Min(sweep, back + clear))
            {
                if (DistanceToSegment(at - new Vector2(0f, back), new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) < clear) return true;
                if (back >= sweep) break;
            }
        return false;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Puts the slice at the scenery start point, keeping its own height, and activates it.</summary>
    public void SetupAndEnableSlice(SceneObject slice)
    {
        ArgumentNullException.ThrowIfNull(slice);
        var start = GameManager.instance?.SceneryStartPoint;
        if (start == null) Log.Error($"No scenery start point for {slice.Name}: no level is active");
        else
        {
            Vector3 p = start.Position;
            slice.Transform.Position = new Vector3(p.X, slice.Transform.Position.Y, p.Z);
        }
        // A set piece cleared from an opening line of fire comes by again on a rolling train.
        if (speedOfSlice > 0f)
        {
            slice.GetComponentsInChildren(_pieces, includeInactive: true);
            foreach (var piece in _pieces) piece.SceneObject.SetActive(true);
        }
        slice.SetActive(true);
        ClearLinesOfFire(slice);
    }

    /// <summary>The train left a volume of slice <paramref name="go"/>: past the middle the next slice comes, past the end this one goes.</summary>
    public void SliceIsExiting(SliceType sliceType, SceneObject? go)
    {
        switch (sliceType)
        {
            case SliceType.Mid:
                ArgumentNullException.ThrowIfNull(go);
                InstantiateNewSlice();
                break;
            case SliceType.Exit:
                ArgumentNullException.ThrowIfNull(go);
                go.SetActive(false);
                break;
        }
    }

    protected override void FixedUpdate()
    {
        // Paused, the world stands still; the pause screen's crawl of game time must not creep it on.
        if (Time.TimeScale < PausedTimeScale) return;
        float step = Time.FixedDeltaTime * speedOfSlice;
        var slices = allMySlices;
        for (int i = 0; i < slices.Length; i++)
        {
            var slice = slices[i];
            if (!slice.ActiveSelf || slice.IsDestroyed) continue;
            // Backwards along the slice's own forward, so a turned slice slides along its own length.
            slice.Transform.Translate(-slice.Transform.Forward * step);
        }
    }

    private SceneObject? FirstFreeSlice()
    {
        foreach (var slice in allMySlices)
            if (IsFree(slice)) return slice;
        return null;
    }

    private static bool IsFree(SceneObject? slice) => SceneObject.Alive(slice) && !slice!.ActiveSelf;
}
