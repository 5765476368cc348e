using Marksman.Engine.Core;

namespace Marksman.Game.Mission;

/// <summary>
/// Drives its object up and down a track beside the train, along Z in its parent's space: a slow
/// swing around <see cref="centreZ"/>, fastest in the middle of the run and coming to a stop at either
/// end, where a patient shooter waits for it. The place is a pure function of the game time since
/// the cart first came on, so a slowed or paused game holds it and a replay sees the same run.
/// </summary>
public sealed class TrainingCart : Component
{
    public float centreZ;

    /// <summary>How far either way from the centre the cart goes.</summary>
    public float halfRun = 10f;

    /// <summary>Seconds of one trip there and back.</summary>
    public float period = 12f;

    private double _since = double.NaN;

    /// <summary>Where the cart is (local Z) <paramref name="seconds"/> after it first came on.</summary>
    public float ZAt(double seconds) =>
        centreZ + halfRun * (float)Math.Sin(2.0 * Math.PI * seconds / Math.Max(0.1f, period));

    protected override void OnEnable()
    {
        if (double.IsNaN(_since)) _since = Time.GameTime;
    }

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Z = ZAt(Time.GameTime - _since) };
    }
}
