using System.Collections;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;

namespace Marksman.Game.Mission;

/// <summary>
/// One variant of a mission: where the player starts, the end point, where the scenery comes in,
/// and the enemies, every descendant whose name contains "_Enemy". It must be active when the scene
/// is built: it finds its parts, gathers the enemies (only the first three stay active) and then
/// switches itself off until the <see cref="GameManager"/> picks it. As enemies die the next ones in
/// line come in, three at a time, and the bodies are cleared 5 s after the latest death.
/// </summary>
public sealed class Level : Component
{
    public const string StartPointName = "_Start_Point";
    public const string EndPointName = "_End_Point";
    public const string SceneryStartName = "_Scenery_Start_Position";
    public const string EnemyMarker = "_Enemy";
    public const int maxNumberOfEnemies = 3;

    /// <summary>Seconds of game time after the latest death until the bodies are removed.</summary>
    public const float BodyRemovalSeconds = 5f;

    public Transform? starPoint;
    public Transform? endPoint;
    public Transform? sceneryStartPoint;
    public List<SceneObject> allCurrentLevelEnemies = new();

    private readonly List<Health> _healths = new();
    private Routine? _bodyRemoval;

    /// <summary>The end point's zone, when it has one.</summary>
    public ActionPoint? EndAction => endPoint?.SceneObject.GetComponent<ActionPoint>();

    public int EnemyCount => allCurrentLevelEnemies.Count;

    protected override void Awake()
    {
        SetStartAndEndPoints();
        GatherAllEnemies();
        SceneObject.SetActive(false);
    }

    protected override void OnEnable() => SetPlayerPosition();

    public void SetStartAndEndPoints()
    {
        starPoint = Transform.Find(StartPointName);
        endPoint = Transform.Find(EndPointName);
        sceneryStartPoint = Transform.Find(SceneryStartName);
        if (starPoint == null || endPoint == null || sceneryStartPoint == null)
            Log.Error($"Level {Name} lacks one of {StartPointName}, {EndPointName}, {SceneryStartName}");
    }

    /// <summary>Every enemy below, inactive ones too, in hierarchy order; each one's death is heard here. Only the first three stay active.</summary>
    public void GatherAllEnemies()
    {
        allCurrentLevelEnemies.Clear();
        _healths.Clear();
        foreach (var o in Descendants(Transform))
        {
            if (!o.Name.Contains(EnemyMarker, StringComparison.Ordinal)) continue;
            var health = o.GetComponent<Health>();
            if (health == null)
            {
                Log.Error($"The enemy {o.Transform.HierarchyPath} has no health; it is left out of the level");
                continue;
            }
            health.OnDeath = EnemyDiedEvent;
            allCurrentLevelEnemies.Add(o);
            _healths.Add(health);
        }
        for (int i = allCurrentLevelEnemies.Count - 1; i >= maxNumberOfEnemies; i--) allCurrentLevelEnemies[i].SetActive(false);
    }

    /// <summary>Moves the player to the start point and turns their view the way it faces.</summary>
    public void SetPlayerPosition()
    {
        var manager = GameManager.instance;
        var player = manager?.player;
        if (player == null || starPoint == null) return;
        player.Transform.Position = starPoint.Position;
        player.GetComponent<PlayerMotor>()?.SetView(starPoint.EulerAngles.Y, 0f);
    }

    public static bool IsDead(Health health) => MathF.Abs(health.CurrentHealth) < float.Epsilon;

    public int HowManyEnemiesAreDead()
    {
        int dead = 0;
        foreach (var h in _healths) if (IsDead(h)) dead++;
        return dead;
    }

    public bool AreAllEnemiesDead()
    {
        foreach (var h in _healths) if (!IsDead(h)) return false;
        return true;
    }

    /// <summary>Living enemies whose objects are active.</summary>
    public int ActiveLivingEnemies()
    {
        int n = 0;
        for (int i = 0; i < _healths.Count; i++)
            if (!IsDead(_healths[i]) && allCurrentLevelEnemies[i].ActiveSelf) n++;
        return n;
    }

    /// <summary>A dying enemy's callback: the kill is counted, the next enemies come in, the end point is shown after the last, and the body clearing is put off anew.</summary>
    public void EnemyDiedEvent()
    {
        bool all = AreAllEnemiesDead();
        GameManager.instance?.AnEnemyDied(false);
        CheckAndEnableRemainingEnemies();
        if (all) EndAction?.ShowPointerAnimation();
        StopRoutine(_bodyRemoval);
        _bodyRemoval = IsActiveAndEnabled ? StartRoutine(RemoveBodiesLater()) : null;
    }

    /// <summary>With d enemies dead, the enemies at indices d up to d + 2 are active.</summary>
    public void CheckAndEnableRemainingEnemies()
    {
        int dead = HowManyEnemiesAreDead();
        int end = Math.Min(dead + maxNumberOfEnemies, allCurrentLevelEnemies.Count);
        for (int i = dead; i < end; i++)
        {
            // A body already cleared away stays away; only the living are brought in.
            if (IsDead(_healths[i])) continue;
            allCurrentLevelEnemies[i].SetActive(true);
        }
    }

    /// <summary>Deactivates the object of every dead enemy.</summary>
    public void DisableDeadEnemies()
    {
        for (int i = 0; i < _healths.Count; i++)
            if (IsDead(_healths[i])) allCurrentLevelEnemies[i].SetActive(false);
    }

    /// <summary>Every object below <paramref name="root"/>, inactive ones included, depth-first in hierarchy order.</summary>
    private static IEnumerable<SceneObject> Descendants(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            yield return child.SceneObject;
            foreach (var o in Descendants(child)) yield return o;
        }
    }

    private IEnumerator RemoveBodiesLater()
    {
        yield return new WaitForSeconds(BodyRemovalSeconds);
        _bodyRemoval = null;
        DisableDeadEnemies();
    }
}
