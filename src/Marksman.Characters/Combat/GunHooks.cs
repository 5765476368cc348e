namespace Marksman.Characters.Combat;

/// <summary>
/// The game's window on every gun in the scene, player's and enemies' alike: one callback for each
/// shot and one for each hit. Each is a single callback that the mission assigns when it starts
/// (replacing the last mission's) and clears when it ends. They run after the gun's own events.
/// </summary>
public static class GunHooks
{
    /// <summary>Runs once per shot any gun fires, hit or miss.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public Action<Gun>? ShotFired;
        public HitHandler? HitLanded;
    }

    private static RunState S => Engine.Core.GameRun.Current.Get<RunState>();

    public static Action<Gun>? ShotFired { get => S.ShotFired; set => S.ShotFired = value; }

    /// <summary>Runs once per shot that hurt a living character, with the damage of the hit.</summary>
    public static HitHandler? HitLanded { get => S.HitLanded; set => S.HitLanded = value; }
}
