using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.UI;
using Marksman.Game.Mission;
using Marksman.Game.Progression;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// A bare mission on a fresh engine: level objects with plain health-only enemies, a stand-in
/// player (a capsule tagged "Player"), the scenery manager with no slices unless a test adds them,
/// and the manager, whose screens are the recorder.
/// </summary>
public sealed class MissionWorld : GameFixture
{
    public static readonly Vector3 StartAt = new(0f, 0f, -20f);
    public static readonly Vector3 EndAt = new(0f, 0f, 20f);

    public SceneObject Player { get; private set; } = null!;
    public GameManager Manager { get; private set; } = null!;
    public SceneryManager Scenery { get; private set; } = null!;
    public Level[] Levels { get; private set; } = [];

    public Level Current => Manager.currentLevel!;
    public GamePlayUIRecorder Screens => (GamePlayUIRecorder)Manager.UI;

    /// <summary>Builds <paramref name="levels"/> level objects of <paramref name="enemies"/> enemies each, for mission number <paramref name="mission"/>, and runs the first frame.</summary>
    public MissionWorld Build(int levels = 1, int enemies = 5, int mission = 1, SceneObject[]? slices = null)
    {
        // The stand-in player is a capsule, not a character: the manager says so, and that is fine here.
        LoggedErrors.Expect("The mission has no player motor");
        Boot();
        GlobalGameController.Instance.selectedLevelKey = $"1-standard-{mission}";
        var canvas = Canvas.Create("Markers");
        Levels = new Level[levels];
        for (int i = 0; i < levels; i++) Levels[i] = LevelObject($"Level {i + 1}", enemies, canvas.SceneObject);
        Player = new SceneObject("Player") { Tag = "Player" };
        Player.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        Scenery = new SceneObject("SceneryManager").AddComponent<SceneryManager>();
        Scenery.allMySlices = slices ?? [];
        var screens = new SceneObject("Mission Screens").AddComponent<GamePlayUIRecorder>();
        var manager = new GameManager { allLevelPrefabs = Levels, player = Player, gamePlayUI = screens };
        foreach (var level in Levels)
        {
            level.EndAction!.ProgressComplete.Bind(manager, () => manager.LevelEndEvent(true));
            level.EndAction.TriggerEnter.Bind(manager, manager.LevelEndTriggerEvent);
        }
        Manager = new SceneObject("GameManager").AddComponent(manager);
        Frames(1);
        return this;
    }

    public Health EnemyHealth(int index) => Current.allCurrentLevelEnemies[index].GetComponent<Health>()!;

    public void Kill(int index) => EnemyHealth(index).TakeDamage(1e6f);

    public bool[] ActiveEnemies() => Current.allCurrentLevelEnemies.Select(e => e.ActiveSelf).ToArray();

    /// <summary>Moves the stand-in player and runs one frame so the trigger step sees it.</summary>
    public void PutPlayer(Vector3 at)
    {
        Player.Transform.Position = at;
        Frames(1);
    }

    private static Level LevelObject(string name, int enemies, SceneObject canvas)
    {
        var root = new SceneObject(name);
        new SceneObject(Level.StartPointName, root).Transform.LocalPosition = StartAt;
        new SceneObject(Level.SceneryStartName, root).Transform.LocalPosition = new Vector3(0f, 5f, 200f);
        var end = new SceneObject(Level.EndPointName, root);
        end.Transform.LocalPosition = EndAt;
        end.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 3f, 3f), Center = new Vector3(0f, 1.5f, 0f) });
        var action = end.AddComponent<ActionPoint>();
        action.progressImage = Widget(canvas, name + " Ring");
        action.progressImage.FillMethod = FillMethod.Radial360;
        action.progressImage.FillAmount = 0f;
        action.attentionImage = Widget(canvas, name + " Marker");
        for (int i = 0; i < enemies; i++)
        {
            var enemy = new SceneObject($"{i + 1}_Enemy", root);
            enemy.Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            enemy.AddComponent(new Health(100f));
        }
        return root.AddComponent<Level>();
    }

    private static Image Widget(SceneObject canvas, string name) =>
        new SceneObject(name, canvas, new RectTransform()).AddComponent<Image>();
}
