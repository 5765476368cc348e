using Marksman.Characters.Enemies;

namespace Marksman.Game.Progression;

/// <summary>
/// How hard the gunmen fight at each level the player may choose: EASY, NORMAL (the default) or
/// HARD, the choice kept with the other settings (<see cref="PlayerSettings.DifficultyLevel"/>). It
/// changes the enemies' reaction, accuracy and damage only; what a mission pays and what its stars
/// ask for stay the same.
/// </summary>
public static class Difficulty
{
    public const string Key = PlayerSettings.DifficultyKey;
    public const int Easy = 0, Normal = 1, Hard = 2;

    /// <summary>The captions of the options' row, in the order of the levels.</summary>
    public static readonly string[] Captions = ["EASY", "NORMAL", "HARD"];

    /// <summary>
    /// The enemies at each level. NORMAL takes a third off the aim the balance table gives them: a
    /// player who stands idle in the open lives through the first minute of any standard mission,
    /// and one who fights from cover wins. EASY gives the player time to find a man who stood up
    /// and lets most shots go wide; HARD answers a careless peek at once and hurts.
    /// </summary>
    public static readonly EnemyDifficulty[] Levels =
    [
        new(Reaction: 1.6f, Accuracy: 0.4f, Damage: 0.6f),
        new(Reaction: 1f, Accuracy: 0.65f, Damage: 1f),
        new(Reaction: 0.7f, Accuracy: 0.85f, Damage: 1.4f),
    ];

    /// <summary>The stored level; anything stored out of range counts as NORMAL.</summary>
    public static int Current => PlayerSettings.DifficultyLevel;

    /// <summary>The stored level's name for the state dump: "easy", "normal" or "hard".</summary>
    public static string Name => Captions[Current].ToLowerInvariant();

    /// <summary>Stores <paramref name="level"/> (clamped to the three) and puts it into play at once.</summary>
    public static void Set(int level) => PlayerSettings.DifficultyLevel = level;

    /// <summary>Puts the stored level into play: every enemy reads it at its next peek and shot.</summary>
    public static void Apply() => EnemyAI.Difficulty = Levels[Current];
}
