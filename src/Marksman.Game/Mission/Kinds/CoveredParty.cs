using System.Numerics;
using Marksman.Characters.Allies;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;

namespace Marksman.Game.Mission.Kinds;

/// <summary>
/// The people a mission's player covers (the allies on their route, the mayor and his guest): each
/// with its name tag over its head while it lives, and its death losing the mission with its own
/// reason. The mission types say who the gunmen go for and what else the end waits for.
/// </summary>
public abstract class CoveredParty : Component
{
    public List<Ally> people = new();

    /// <summary>What the failure screen says when the person of the same index dies.</summary>
    public List<string> reasons = new();

    /// <summary>What it says instead when the player's own shot killed them.</summary>
    public List<string> shotReasons = new();

    public List<SceneObject> tags = new();

    /// <summary>The level object this party belongs to, once it plays.</summary>
    protected Level? level;

    /// <summary>Adds someone to cover, with the reason the mission is lost if they die and their tag.</summary>
    internal void Add(Ally person, string reason, string shotReason, SceneObject tag)
    {
        people.Add(person);
        reasons.Add(reason);
        shotReasons.Add(shotReason);
        tags.Add(tag);
    }

    protected sealed override void Start()
    {
        level = GetComponent<Level>();
        for (int i = 0; i < people.Count; i++)
        {
            string reason = reasons[i], shot = shotReasons[i];
            if (people[i].Health is not { } health) continue;
            // The killing hit is heard before the death: whose it was decides what the failure says.
            bool byPlayer = false;
            health.Damaged += (h, _, hit) => { if (h.IsDead) byPlayer = GameManager.instance?.IsPlayers(hit.Source) == true; };
            health.OnDeath = () => GameManager.instance?.Fail(byPlayer ? shot : reason);
        }
        foreach (var tag in tags) tag.SetActive(true);
        if (level == null) return;
        var enemies = level.allCurrentLevelEnemies;
        // Every other gunman goes for the party; the rest keep to the player.
        for (int i = 0; i < enemies.Count; i += 2)
            if (enemies[i].GetComponent<EnemyAI>() is { } ai) Hunt(ai);
        Begin(level);
    }

    /// <summary>Sets one of the gunmen after the party.</summary>
    protected abstract void Hunt(EnemyAI ai);

    /// <summary>What else the type sets up once its level plays.</summary>
    protected virtual void Begin(Level playing) { }

    protected override void OnDisable()
    {
        foreach (var tag in tags) if (SceneObject.Alive(tag)) tag.SetActive(false);
    }

    protected override void Update()
    {
        for (int i = 0; i < people.Count && i < tags.Count; i++)
            if (people[i].IsDead && tags[i].ActiveSelf) tags[i].SetActive(false);
    }

    /// <summary>How far above a person's feet their tag floats, in metres.</summary>
    public const float TagHeight = 2.25f;

    private static readonly Vector2 OffCanvas = new(-100_000f, -100_000f);
    private readonly List<NameTagStack.Tag> _onScreen = new();
    private readonly List<RectTransform> _shown = new();
    private readonly List<Vector2> _centres = new();
    private readonly List<int> _order = new(), _placed = new();

    // Each tag over its person's head, stacked where one stands behind another on screen.
    protected override void LateUpdate()
    {
        var camera = Camera.Drawing;
        if (camera == null) return;
        _onScreen.Clear();
        _shown.Clear();
        for (int i = 0; i < people.Count && i < tags.Count; i++)
        {
            if (!tags[i].ActiveSelf || tags[i].Transform is not RectTransform rect || Canvas.Of(rect) is not { } canvas) continue;
            var screen = camera.WorldToScreenPoint(people[i].Transform.Position + new Vector3(0f, TagHeight, 0f));
            if (screen.Z <= 0f)
            {
                rect.Position = new Vector3(OffCanvas, rect.Position.Z);
                continue;
            }
            _onScreen.Add(new NameTagStack.Tag(canvas.WindowToCanvas(new Vector2(screen.X, screen.Y)), rect.Size, screen.Z));
            _shown.Add(rect);
        }
        NameTagStack.Stack(_onScreen, _centres, _order, _placed);
        for (int i = 0; i < _shown.Count; i++) _shown[i].Position = new Vector3(_centres[i], _shown[i].Position.Z);
    }

    /// <summary>The living one nearest <paramref name="ai"/> that <paramref name="within"/> allows (all the living when null).</summary>
    protected Ally? Nearest(EnemyAI ai, Func<Ally, bool>? within = null)
    {
        Ally? best = null;
        float bestSq = float.MaxValue;
        foreach (var person in people)
        {
            if (person.IsDead || person.Body == null || (within != null && !within(person))) continue;
            float sq = Vector3.DistanceSquared(person.Transform.Position, ai.Transform.Position);
            if (sq < bestSq) { bestSq = sq; best = person; }
        }
        return best;
    }
}
