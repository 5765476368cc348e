using Marksman.Engine.Core;

namespace Marksman.Characters.Combat;

/// <summary>
/// Marks the collider on the same object as a head: a shot that lands on it is a headshot and
/// multiplies its damage by <see cref="DamageMultiplier"/>.
/// </summary>
public sealed class HeadCollider : Component
{
    /// <summary>A sniper round to the head should drop anyone who is not armoured; three body shots' worth does.</summary>
    public float DamageMultiplier { get; set; } = 3f;
}
