using Marksman.Engine.Audio;

namespace Marksman.Game.Audio;

/// <summary>
/// The game's own sounds, synthesized rather than shipped. <see cref="RegisterAll"/> tells the
/// engine's clip loader how to make each one, so <c>AudioClip.Load(path)</c> finds it when no sound
/// file ships under that resource path. A clip is synthesized the first time it is loaded and its
/// samples are kept for the rest of the run.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Every clip is mono at this rate: plenty for these sounds, and half the memory of CD rate.</summary>
    public const int SampleRate = 22050;

    public const string AfterStartMenu = "UI_Sounds/sfx_after startbuttonmenu 1";
    public const string ButtonClick = "UI_Sounds/sfx_click button";
    public const string MenuMusic = "InGame Sounds/MainMenu";
    public const string MoneySound = "UI_Sounds/sfx_Button Cash 1";
    public const string AfterStartIngame = "UI_Sounds/sfx_after startbuttonlevel";
    public const string CityMusic = "InGame Sounds/GamePlay";
    public const string BulletFleshHit = "InGame Sounds/hit3";
    public const string ZoomSound = "InGame Sounds/sfx_zoom in";
    public const string GameWin = "UI_Sounds/STK_WIN MUSIC";
    public const string GameLose = "UI_Sounds/STK_LOSE MUSIC";
    public const string BulletFly = "InGame Sounds/sfx_flying_bullet";
    public const string CarHitBuilding = "InGame Sounds/sfx_car Hit Car 2";

    private static readonly (string Path, bool Loops, Func<int, float[]> Make)[] Recipes =
    [
        (AfterStartMenu, false, Jingles.AfterStartMenu),
        (ButtonClick, false, Effects.Click),
        (MenuMusic, true, Themes.MainMenu),
        (MoneySound, false, Effects.Cash),
        (AfterStartIngame, false, Jingles.AfterStartLevel),
        (CityMusic, true, Themes.GamePlay),
        (BulletFleshHit, false, Effects.Hit),
        (ZoomSound, false, Effects.Zoom),
        (GameWin, false, Jingles.Win),
        (GameLose, false, Jingles.Lose),
        (BulletFly, false, Effects.BulletFly),
        (CarHitBuilding, false, Effects.CarCrash),
    ];

    private static readonly Dictionary<string, Lazy<float[]>> Made = Recipes.ToDictionary(
        r => r.Path, r => new Lazy<float[]>(() => r.Make(SampleRate), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>The twelve resource paths, in the order the sound service loads them.</summary>
    public static IReadOnlyList<string> Paths { get; } = [.. Recipes.Select(r => r.Path)];

    /// <summary>Whether the clip is music written to loop seamlessly.</summary>
    public static bool Loops(string path) => Recipes.Any(r => r.Path == path && r.Loops);

    /// <summary>Registers every clip with the engine's loader; safe to call again.</summary>
    public static void RegisterAll()
    {
        foreach (string path in Paths)
        {
            string p = path;
            AudioClip.RegisterSynthesizer(p, () => AudioClip.FromSamples(p, Samples(p), SampleRate));
        }
    }

    /// <summary>
    /// The clip's samples (mono, −1..1, <see cref="SampleRate"/>), synthesized on first use. The array
    /// is shared: treat it as read-only.
    /// </summary>
    public static float[] Samples(string path) =>
        Made.TryGetValue(path, out var made) ? made.Value : throw new ArgumentException($"No synthesized sound for {path}", nameof(path));

    /// <summary>Makes the clip's samples anew, bypassing the kept copy: the same path always gives the same samples.</summary>
    public static float[] Synthesize(string path)
    {
        foreach (var r in Recipes)
            if (r.Path == path) return r.Make(SampleRate);
        throw new ArgumentException($"No synthesized sound for {path}", nameof(path));
    }

    /// <summary>Synthesizes every clip now, several at once; clips already made are kept.</summary>
    public static void Prepare() => Parallel.ForEach(Made.Values, made => _ = made.Value);

    /// <summary>
    /// <see cref="Prepare"/> on worker threads, so the clips are ready by the time the sound service
    /// loads them; a load that comes first simply waits for its own clip.
    /// </summary>
    public static Task PrepareAsync() => Task.Run(Prepare);
}
