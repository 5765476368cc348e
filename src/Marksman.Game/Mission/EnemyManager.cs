using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Mission;

/// <summary>
/// The mission's wardrobe: the jackets an enemy may wear. Each <see cref="EnemySkinner"/> draws one
/// when it starts, so a squad never looks like one man copied five times.
/// </summary>
public sealed class EnemyManager : Component
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public EnemyManager? instance;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static EnemyManager? instance { get => S.instance; set => S.instance = value; }

    /// <summary>The looks to choose from, set by the scene.</summary>
    public Material[] allMaterials = [];

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>One of <see cref="allMaterials"/>, each as likely; null when the scene set none.</summary>
    public Material? getRandomMaterial() =>
        allMaterials.Length == 0 ? null : allMaterials[GameRandom.Range(0, allMaterials.Length)];
}

/// <summary>Dresses its enemy, when it starts, in a look drawn from the scene's <see cref="EnemyManager"/>.</summary>
public sealed class EnemySkinner : Component
{
    /// <summary>The enemy's skin: the torso the character framework names so.</summary>
    public const string SkinObjectName = "Object06";

    protected override void Start()
    {
        var renderer = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Find(r => r.SceneObject.Name == SkinObjectName);
        var material = EnemyManager.instance?.getRandomMaterial();
        if (renderer == null || material == null) return;
        renderer.Material = material;
    }
}
