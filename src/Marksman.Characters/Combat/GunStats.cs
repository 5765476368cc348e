namespace Marksman.Characters.Combat;

/// <summary>
/// The numbers a gun shoots with. The game fills it from the equipped rifle's derived statistics
/// (damage, zoomValue, fireRate, clipSize, reloadTime, stability, range, kickPower, in the order of
/// the properties here); enemies get theirs from their profile. Values are taken as given and only
/// made safe where a gun needs it (the Safe properties).
/// </summary>
public sealed record GunStats
{
    /// <summary>Damage of one hit within <see cref="Range"/>.</summary>
    public float Damage { get; init; } = 100f;

    /// <summary>Scope magnification: the zoomed view's field of view is the normal one divided by it (at least 1).</summary>
    public float Magnification { get; init; } = 4f;

    /// <summary>Shots per second; the gun waits 1 / FireRate seconds between shots (1 s when not positive).</summary>
    public float FireRate { get; init; } = 1f;

    /// <summary>Rounds per magazine (at least 1).</summary>
    public int ClipSize { get; init; } = 5;

    /// <summary>Seconds of game time a reload takes (0 or less: instant).</summary>
    public float ReloadTime { get; init; } = 3f;

    /// <summary>Aim stability in percent: 0 sways the scope most, 100 least.</summary>
    public float Stability { get; init; } = 30f;

    /// <summary>Metres within which a hit does full damage; beyond, damage falls with distance (see <see cref="Gun.DamageAt"/>).</summary>
    public float Range { get; init; } = 600f;

    /// <summary>Recoil strength; the aim kicks up by a tenth of a degree per point and settles back.</summary>
    public float Kick { get; init; }

    /// <summary>Metres a second the bullet leaves the muzzle at; 0, the default, is a shot that arrives at once.</summary>
    public float MuzzleVelocity { get; init; }

    public float SafeMagnification => float.IsFinite(Magnification) && Magnification > 1f ? Magnification : 1f;
    public int SafeClipSize => Math.Max(1, ClipSize);
    public float ShotInterval => float.IsFinite(FireRate) && FireRate > 0f ? 1f / FireRate : 1f;
    public float SafeRange => float.IsFinite(Range) && Range > 0.1f ? Range : 0.1f;
}
