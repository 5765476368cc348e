#pragma warning disable RS0030 // the one owner of a random generator
namespace Marksman.Engine.Core;

/// <summary>The game's random numbers; seed it to make a run repeatable.</summary>
public static class GameRandom
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public System.Random _random = new();
        public int? LastSeed;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static void Seed(int seed)
    {
        S._random = new System.Random(seed);
        LastSeed = seed;
    }

    /// <summary>The seed given last; null while the numbers are unseeded.</summary>
    public static int? LastSeed { get => S.LastSeed; private set => S.LastSeed = value; }

    /// <summary>
    /// A hash of <paramref name="text"/> that is the same on every run and machine (string hash codes
    /// are not), never negative: for seeds and spreads that must repeat. 32-bit FNV-1a over the chars.
    /// </summary>
    public static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>An integer in [min, max), or min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : S._random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)S._random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)S._random.NextDouble();
}
