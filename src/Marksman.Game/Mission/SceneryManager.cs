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
    public static SceneryManager? instance;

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
        slice.SetActive(true);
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
