namespace Marksman.Game.Core;

/// <summary>
/// The ten numbers of a rifle: catalogue base values, the amounts one upgrade step adds, a rifle's
/// derived statistics or a mission's recommendation. A plain value; nothing here clamps, the bars
/// of the menus divide by the <see cref="Constants"/> maxima as they are.
/// </summary>
public struct WeaponStats
{
    public float damage;
    public int zoomValue;
    public float fireRate;
    public int clipSize;
    public float silencerValue;
    public float reloadTime;
    public float stability;
    public float range;
    public float kickPower;

    /// <summary>Metres a second its bullet leaves the muzzle at (a catalogue rifle's own; upgrade steps add none).</summary>
    public float muzzleVelocity;

    /// <summary>Every field holds <paramref name="value"/>; the catalogue starts its sums from 0.</summary>
    public WeaponStats(int value)
    {
        damage = value;
        zoomValue = value;
        fireRate = value;
        clipSize = value;
        silencerValue = value;
        reloadTime = value;
        stability = value;
        range = value;
        kickPower = value;
        muzzleVelocity = value;
    }

    /// <summary>Field by field; integers add as integers, so a clip never picks up a fraction.</summary>
    public static WeaponStats operator +(WeaponStats a, WeaponStats b) => new()
    {
        damage = a.damage + b.damage,
        zoomValue = a.zoomValue + b.zoomValue,
        fireRate = a.fireRate + b.fireRate,
        clipSize = a.clipSize + b.clipSize,
        silencerValue = a.silencerValue + b.silencerValue,
        reloadTime = a.reloadTime + b.reloadTime,
        stability = a.stability + b.stability,
        range = a.range + b.range,
        kickPower = a.kickPower + b.kickPower,
        muzzleVelocity = a.muzzleVelocity + b.muzzleVelocity,
    };

    public override readonly string ToString() =>
        $"damage {damage}, zoom {zoomValue}, fire rate {fireRate}, clip {clipSize}, silencer {silencerValue}, " +
        $"reload {reloadTime}, stability {stability}, range {range}, kick {kickPower}, muzzle velocity {muzzleVelocity}";
}
