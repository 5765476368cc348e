using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Allies;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Core;

namespace Marksman.Game.Mission.Kinds;

/// <summary>
/// A boss mission's man: named on the HUD with his health, dressed apart from his guards (long
/// plum-purple coat, wide black hat), armoured so body shots lose part of their damage while a headshot
/// goes through whole. He keeps to the crates of his own wagon and changes crate after every burst.
/// The end point arms as in every mission, once he and his guards are all down.
/// </summary>
public sealed class BossFight : Component, IStateReporter
{
    /// <summary>The boss's object name: a gunman of the level like the others.</summary>
    public const string BossObjectName = "Boss" + Level.EnemyMarker;

    public EnemyAI? boss;

    /// <summary>His name, as the catalogue gives it ("The Foreman").</summary>
    public string title = "";

    /// <summary>The crates he moves between.</summary>
    public List<CoverPoint> covers = new();

    public Health? Health => boss?.Health;

    /// <summary>How far off the boss stands, as a share of the mission's distance: among the far guards, not the farthest.</summary>
    public const float DistanceShare = 0.7f;

    /// <summary>
    /// Puts the boss and his crates on his own wagon, a car of the second train that keeps pace out
    /// across the line, <see cref="DistanceShare"/> of <paramref name="distance"/> from the player
    /// and a little ahead of him, where he watches his guards fight.
    /// </summary>
    internal static void Place(SceneObject root, MissionLayout layout, EnemyProfile profile, Frame frame, float distance)
    {
        float d = DistanceShare * distance;
        // To the player's left, ahead: on the far side from where he starts looking along the train.
        Vector3 car = frame.At(-d * 0.94f, 0f, d * 0.34f);
        TrainPieces.FarWagon(root, "Boss Wagon", car);
        var fight = new BossFight { title = layout.boss };
        Vector3 player = frame.Origin;
        float[] along = [-3.5f, 0f, 3.5f];
        for (int i = 0; i < along.Length; i++)
        {
            var at = car + new Vector3(i % 2 == 0 ? -0.6f : 0.6f, TrainPieces.DeckY, along[i]);
            fight.covers.Add(CharacterFactory.CreateCover($"Boss Cover {i + 1}", at, TrainPieces.YawTowards(at, player), parent: root));
        }
        Vector3 start = fight.covers[1].Transform.LocalPosition;
        var ai = CharacterFactory.CreateEnemy(BossObjectName, start, TrainPieces.YawTowards(start, player), profile, root);
        Wardrobe.Dress(ai.Body!.Upper!.SceneObject, Outfit.Boss);
        ai.Health!.BodyArmour = layout.bossArmour;
        fight.boss = ai;
        root.AddComponent(fight);
    }

    protected override void Start()
    {
        if (boss != null) boss.NextCover = NextCrate;
    }

    /// <summary>Another free crate of his, taken in turn so he never stays long where the player last saw him.</summary>
    private CoverPoint? NextCrate(EnemyAI ai)
    {
        int at = ai.Cover == null ? -1 : covers.IndexOf(ai.Cover);
        for (int step = 1; step <= covers.Count; step++)
        {
            int i = GameRandom.Value < 0.5f ? (at + step) % covers.Count : ((at - step) % covers.Count + covers.Count) % covers.Count;
            if (i != at && covers[i].IsFree) return covers[i];
        }
        return null;
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["boss"] = title;
        fields["bossHealth"] = Health == null ? null : MathF.Round(Health.CurrentHealth, 1);
        fields["bossArmour"] = Health?.BodyArmour;
    }
}
