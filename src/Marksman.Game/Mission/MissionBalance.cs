using Marksman.Characters;

namespace Marksman.Game.Mission;

/// <summary>
/// How hard each mission is, in one place: how many enemies a level object holds, their health,
/// accuracy and rifle. The mission scene is built from it and the balance test holds it to the
/// promise the catalogue's recommended rifle makes.
/// </summary>
public static class MissionBalance
{
    /// <summary>How many enemies each level object holds, and how tough they are, for a mission.</summary>
    public readonly record struct Threat(int Enemies, EnemyProfile Profile);

    /// <summary>
    /// Enemies per level object and their profile: more and tougher with the mission number;
    /// tutorials go easy, bosses hard. An enemy takes two body shots, or one headshot, from a rifle
    /// with the mission's recommended damage (<paramref name="recommendedDamage"/>; 0 when the
    /// catalogue has none, and the mission number stands in for it), so the recommendation means
    /// what it says: below it every enemy needs a third shot.
    /// </summary>
    public static Threat ThreatFor(string type, int number, float recommendedDamage = 0f, int enemies = 0)
    {
        number = Math.Max(1, number);
        // The mission's layout may say how many it holds; the table's count stands otherwise.
        if (enemies <= 0)
            enemies = type switch
            {
                "tutorial" => 1 + (number + 1) / 2,
                "boss" => Math.Min(9, 5 + number / 3),
                _ => Math.Min(8, 3 + number / 2),
            };
        float toughness = type switch { "tutorial" => 0.5f, "boss" => 1.5f, _ => 1f };
        float damage = DamageFor(number, recommendedDamage);
        var profile = new EnemyProfile
        {
            MaxHealth = MathF.Round(1.6f * damage * toughness),
            BaseAccuracy = Math.Clamp(0.28f + 0.006f * number * toughness, 0.25f, 0.5f),
            HalfAccuracyDistance = 20f + Math.Min(number, 12),
            ViewDistance = 70f,
            // Whole points, so the damage the result screen adds up is the damage the player took.
            Gun = new EnemyProfile().Gun with { Damage = MathF.Round(5f + 0.1f * Math.Min(number, 20)), FireRate = 1f },
        };
        return new Threat(enemies, profile);
    }

    /// <summary>A gunman's chance to hit has halved at this share of the mission's distance; his farthest mates hit a fifth as often as at point-blank.</summary>
    public const float HalfAccuracyShare = 0.5f;

    /// <summary>
    /// The gunmen of <paramref name="threat"/> for a fight that opens at <paramref name="distance"/>
    /// metres (the mission's farthest): they see that far and a good deal more, their rifles carry
    /// there, and their aim falls off over the mission's own distances, not a carbine's.
    /// </summary>
    public static Threat AtRange(Threat threat, float distance)
    {
        if (!(distance > 0f)) return threat;
        var p = threat.Profile;
        return threat with
        {
            Profile = p with
            {
                ViewDistance = MathF.Max(p.ViewDistance, distance * 1.5f),
                HalfAccuracyDistance = MathF.Max(p.HalfAccuracyDistance, distance * HalfAccuracyShare),
                Gun = p.Gun with { Range = MathF.Max(p.Gun.Range, distance * 1.2f) },
            },
        };
    }

    /// <summary>
    /// The boss among the guards: <paramref name="healthInHits"/> hits of the recommended rifle to put
    /// down, so with his armour taking part of every body shot a headshot (three hits' worth, through
    /// the armour) drops him where body shots take many; a sharper eye and longer bursts than his guards.
    /// </summary>
    public static EnemyProfile Boss(Threat guards, int number, float recommendedDamage, float healthInHits, Marksman.Characters.CharacterLook look) =>
        guards.Profile with
        {
            MaxHealth = MathF.Round(Math.Max(1f, healthInHits) * DamageFor(Math.Max(1, number), recommendedDamage)),
            BaseAccuracy = Math.Min(0.55f, guards.Profile.BaseAccuracy + 0.04f),
            ShotsPerBurst = 3,
            Look = look,
            Kit = false,
        };

    private static float DamageFor(int number, float recommendedDamage) => recommendedDamage > 0f ? recommendedDamage : 92f + 8f * number;
}
