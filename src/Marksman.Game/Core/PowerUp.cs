using Marksman.Characters.Player;

namespace Marksman.Game.Core;

/// <summary>
/// One of the three power-ups a player carries into a mission: its key in the saved game, its name
/// on screen, how many real seconds one lasts, the control that uses it and what it does, in a few words.
/// </summary>
public sealed record PowerUp(string Key, string Caption, float Seconds, PlayerAction Action, string Effect)
{
    /// <summary>The factor on the world's speed while a slow motion runs.</summary>
    public const float SlowTimeScale = 1f / 3f;

    public static readonly PowerUp Spotter = new(Constants.spotterString, "SPOTTER", 10f, PlayerAction.Spotter,
        "Marks every enemy for 10 s");

    public static readonly PowerUp SlowMotion = new(Constants.slowmoString, "SLOW MOTION", 5f, PlayerAction.SlowMotion,
        "The world at a third for 5 s");

    public static readonly PowerUp Steady = new(Constants.stableString, "STEADY", 10f, PlayerAction.Steady,
        "No scope sway for 10 s");

    /// <summary>The three, in the order the HUD and the shop show them.</summary>
    public static readonly IReadOnlyList<PowerUp> All = [Spotter, SlowMotion, Steady];

    /// <summary>The power-up under <paramref name="key"/> ("spotter", "slowmo", "stable"), or null.</summary>
    public static PowerUp? For(string key) => All.FirstOrDefault(p => p.Key == key);
}
