using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;

namespace Marksman.Game.Mission;

/// <summary>
/// A shot gives the player away: every enemy still on watch hears it and finds him a moment later.
/// A silencer makes that moment longer by step, so a silenced rifle can drop one gunman and then
/// the next before the rest know where the shots come from.
/// </summary>
public sealed class ShotNoise : Component
{
    /// <summary>Seconds an enemy takes to find the player after an unsilenced shot.</summary>
    public const float BareRevealDelay = 0.4f;

    /// <summary>Seconds each silencer step adds to that.</summary>
    public const float DelayPerSilencerStep = 2.5f;

    public PlayerMotor? player;

    private List<EnemyAI> _enemies = new();
    private Action<Gun>? _heard;

    /// <summary>Seconds from a shot of a rifle with <paramref name="silencerLevel"/> silencer steps to its being placed.</summary>
    public static float RevealDelay(int silencerLevel) => BareRevealDelay + DelayPerSilencerStep * Math.Max(0, silencerLevel);

    /// <summary>Puts the noise of <paramref name="motor"/>'s shots in the scene: every enemy built so far will hear them.</summary>
    public static ShotNoise Listen(PlayerMotor motor) =>
        new SceneObject("Shot Noise").AddComponent(new ShotNoise { player = motor });

    protected override void Start()
    {
        _enemies = SceneObject.FindObjectsOfType<EnemyAI>(includeInactive: true);
        if (player == null) return;
        // Set before the first shot: a gunman wounded by it hears it before the shot is announced.
        SetDelay();
        _heard = _ => Heard();
        player.ShotLeft += _heard;
    }

    protected override void OnDestroy()
    {
        if (player != null && _heard != null) player.ShotLeft -= _heard;
    }

    private void Heard()
    {
        // Again after each shot, for the next: the player may have taken another rifle in hand.
        SetDelay();
        foreach (var enemy in _enemies)
            if (SceneObject.Alive(enemy)) enemy.HearShot();
    }

    private void SetDelay()
    {
        float delay = RevealDelay(RifleGear.Of(player?.CurrentGun).silencerUpgrade);
        foreach (var enemy in _enemies)
            if (SceneObject.Alive(enemy)) enemy.ShotRevealDelay = delay;
    }
}
