using System.Numerics;
using Marksman.Characters.Allies;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.SceneKit.Layout;
using static Marksman.Game.SceneKit.Layout.MenuTheme;

namespace Marksman.Game.Mission.Kinds;

/// <summary>
/// What a boss, support or mayor mission adds to each variant of its scene, from the mission's
/// layout: the boss among the gunmen, the allies and their route, the mayor at his place. The
/// scene asks it first, places its gunmen where the cast leaves room, and stops the train when the
/// layout says the mission is played standing.
/// </summary>
public sealed class OnFootMission
{
    private readonly MissionLayout _layout;
    private readonly MissionBalance.Threat _threat;
    private readonly int _number;
    private readonly float _recommendedDamage;
    private readonly float _distance;

    private OnFootMission(MissionLayout layout, MissionBalance.Threat threat, int number, float recommendedDamage, float distance)
    {
        _layout = layout;
        _threat = threat;
        _number = number;
        _recommendedDamage = recommendedDamage;
        _distance = distance;
    }

    /// <summary>The additions of a mission whose layout has a boss, allies or the mayor; null for any other.</summary>
    public static OnFootMission? For(LevelModel? record, MissionBalance.Threat threat, int number, float distance)
    {
        if (record?.layout is not { } layout) return null;
        if (layout.boss.Length == 0 && layout.allies.Length == 0 && layout.mayor.Length == 0) return null;
        return new OnFootMission(layout, threat, number, record.myStats.damage, distance);
    }

    /// <summary>True when the mission is played on foot beside the train, standing or just pulling out.</summary>
    public bool TrainStands => _layout.trainStands;

    /// <summary>How fast the scenery streams past in a mission played on foot: 0 standing, a walking pace pulling out.</summary>
    public float TrainSpeed => _layout.trainSpeed;

    /// <summary>
    /// What the cast took of a variant: how many of its gunmen it placed, the side of the line (+1 or
    /// -1 in X, 0 for none) the other gunmen keep off, and where the gunmen who go for the people
    /// covered start on foot, if anywhere (the street beyond the town hall's square).
    /// </summary>
    public sealed record Cast(int EnemiesPlaced, float Side, IReadOnlyList<Vector3> Approach);

    /// <summary>
    /// Places the cast in the level object <paramref name="root"/> whose player starts at
    /// <paramref name="start"/>; call it before the gunmen,
    /// so the boss leads the level's list and is in the fight from the first moment.
    /// </summary>
    public Cast Furnish(SceneObject root, Transform start, float deckY, SceneObject markers)
    {
        var frame = new Frame(start.LocalPosition with { Y = 0f }, start.LocalEulerAngles.Y);
        int placed = 0;
        float blockedSide = 0f;
        IReadOnlyList<Vector3> approach = [];
        if (_layout.boss.Length > 0)
        {
            BossFight.Place(root, _layout, MissionBalance.Boss(_threat, _number, _recommendedDamage, _layout.bossHealth, Wardrobe.LookOf(Outfit.Boss)),
                frame, _distance);
            placed = 1;
        }
        if (_layout.allies.Length > 0)
            blockedSide = AlliesEscort.Place(root, _layout, frame, markers);
        if (_layout.mayor.Length > 0)
        {
            var (side, gunmen, street) = MayorGuard.Place(root, _layout, frame, deckY, markers, _threat.Profile, _distance);
            blockedSide = side;
            approach = street;
            placed += gunmen;
        }
        return new Cast(placed, blockedSide, approach);
    }

    /// <summary>The HUD's panel for the boss, the allies or the mayor, top centre.</summary>
    public static FootHud BuildHud(SceneObject hudRoot) => hudRoot.AddComponent(new FootHud());

    /// <summary>A name tag for someone's head, in the scene's marker canvas, hidden until its level shows it; the party places it.</summary>
    internal static SceneObject NameTag(SceneObject markers, string name, string caption, Color color)
    {
        var rect = new RectTransform();
        var o = new SceneObject(name, markers, rect);
        float width = 22f + 11f * caption.Length;
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 26f), new Vector2(0.5f, 0.5f));
        var back = o.AddComponent<Image>();
        back.Sprite = Sprite.RoundedRect;
        back.BorderScale = 0.4f;
        back.Color = Glass;
        back.RaycastTarget = false;
        Ui.Text(o, "Caption", 0, 0, width, 26, caption, Subheading.In(color).Sized(15).Centered);
        o.SetActive(false);
        return o;
    }
}
