using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.Tweening;

/// <summary>A tween of one value; its progress follows <see cref="Ease"/>.</summary>
public abstract class ValueTween : Tween
{
    private protected ValueTween(float duration) : base(duration) { }

    /// <summary>The curve its progress follows; <see cref="Tweens.DefaultEase"/> unless set.</summary>
    public Ease Ease { get; internal set; } = Tweens.DefaultEase;
}

/// <summary>
/// A tween of a value of type <typeparamref name="T"/>, read by a getter and written by a setter
/// once a frame (see <see cref="Tween"/> for when).
/// <para>
/// An absolute tween goes from its start value to <see cref="EndValue"/>. The start value is read
/// through the getter when its delay is over (so in a sequence, when the sequence reaches it), or
/// given by <see cref="From"/>. A relative tween (<see cref="IsRelative"/>, made by
/// <c>Tweens.By</c>) adds <see cref="EndValue"/> over its duration in per-frame steps on top of
/// whatever the value is, so other tweens and game code may move the same value at the same time
/// and the offsets add up.
/// </para>
/// </summary>
public abstract class ValueTween<T> : ValueTween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private T _applied;
    private bool _fromGiven;

    private protected ValueTween(Func<T>? getter, Action<T> setter, T end, float duration, bool relative) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        if (getter == null && relative) throw new ArgumentNullException(nameof(getter), "A relative tween reads the value it adds to");
        _getter = getter;
        _setter = setter;
        EndValue = end;
        IsRelative = relative;
    }

    /// <summary>Where it starts: given by <see cref="From"/>, or read when it starts. Unused by relative tweens.</summary>
    public T StartValue { get; private set; }

    /// <summary>Where it ends; for a relative tween, the offset it adds in all.</summary>
    public T EndValue { get; }

    public bool IsRelative { get; }

    /// <summary>
    /// Starts it from <paramref name="value"/> instead of the value it finds, and shows that value
    /// now, so a delayed tween waits at its start. Not for relative tweens.
    /// </summary>
    public ValueTween<T> From(T value)
    {
        if (IsRelative) throw new InvalidOperationException("A relative tween adds to the value it finds; it has no start to set");
        StartValue = value;
        _fromGiven = true;
        _setter(value);
        return this;
    }

    /// <summary>Interpolates without clamping: Back and Elastic eases pass values of <paramref name="t"/> outside 0..1.</summary>
    private protected abstract T Lerp(T a, T b, float t);

    private protected virtual T Add(T a, T b) => throw new NotSupportedException($"{typeof(T).Name} tweens cannot be relative");

    private protected virtual T Subtract(T a, T b) => throw new NotSupportedException($"{typeof(T).Name} tweens cannot be relative");

    /// <summary>The absolute value at <paramref name="progress"/> (0..1, before easing).</summary>
    private protected virtual T ValueAt(float progress) => Lerp(StartValue, EndValue, Eases.Evaluate(Ease, progress));

    private protected override void OnStart()
    {
        _applied = default;
        if (!IsRelative && !_fromGiven) StartValue = _getter!();
    }

    private protected override void Render(int loop, float loopTime)
    {
        float progress = Progress(loop, loopTime);
        if (!IsRelative)
        {
            _setter(ValueAt(progress));
            return;
        }
        // Only this frame's step is written, on top of the value as it is now: that is what lets
        // two relative tweens (or a relative tween and the game) move one value together.
        T offset = Lerp(default, EndValue, Eases.Evaluate(Ease, progress));
        T step = Subtract(offset, _applied);
        _applied = offset;
        _setter(Add(_getter!(), step));
    }

    private protected override void Rewound() => _applied = default;
}

internal sealed class FloatTween(Func<float>? getter, Action<float> setter, float end, float duration, bool relative)
    : ValueTween<float>(getter, setter, end, duration, relative)
{
    private protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    private protected override float Add(float a, float b) => a + b;
    private protected override float Subtract(float a, float b) => a - b;
}

internal sealed class Vector2Tween(Func<Vector2>? getter, Action<Vector2> setter, Vector2 end, float duration, bool relative)
    : ValueTween<Vector2>(getter, setter, end, duration, relative)
{
    private protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    private protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
}

internal sealed class Vector3Tween(Func<Vector3>? getter, Action<Vector3> setter, Vector3 end, float duration, bool relative)
    : ValueTween<Vector3>(getter, setter, end, duration, relative)
{
    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
}

internal sealed class ColorTween(Func<Color>? getter, Action<Color> setter, Color end, float duration, bool relative)
    : ValueTween<Color>(getter, setter, end, duration, relative)
{
    private protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    private protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    private protected override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}

/// <summary>Turns along the shorter arc between two rotations, whatever Euler angles named them.</summary>
internal sealed class QuaternionTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    : ValueTween<Quaternion>(getter, setter, end, duration, relative: false)
{
    private protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}

/// <summary>A tween of a value type the library has no arithmetic for, interpolated by the caller's function.</summary>
internal sealed class CustomTween<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    : ValueTween<T>(getter, setter, end, duration, relative: false) where T : struct
{
    private protected override T Lerp(T a, T b, float t) => lerp(a, b, t);
}

/// <summary>
/// Kicks a vector out by <see cref="ValueTween{T}.EndValue"/> and lets it swing back to where it
/// started: <c>vibrato</c> oscillations, each swing weaker than the last, the swings past the start
/// scaled by <c>elasticity</c>. It ends exactly where it began. Its shape is its own, so the ease is
/// not used.
/// </summary>
internal sealed class PunchTween : ValueTween<Vector3>
{
    private readonly int _vibrato;
    private readonly float _elasticity;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(getter, setter, punch, duration, relative: false)
    {
        _vibrato = Math.Max(1, vibrato);
        _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 0f;
    }

    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    private protected override Vector3 ValueAt(float progress) => StartValue + EndValue * Shape(progress, _vibrato, _elasticity);

    /// <summary>
    /// 2 × vibrato half-swings of a sine, alternately out (full) and back past the start (times the
    /// elasticity), fading linearly so the first swing reaches the whole punch and the last is small.
    /// Zero at both ends and between half-swings, so the motion has no jumps.
    /// </summary>
    internal static float Shape(float progress, int vibrato, float elasticity)
    {
        int halves = 2 * vibrato;
        float u = progress * halves;
        int half = (int)u;
        if (half >= halves || !(progress > 0f)) return 0f;
        float strength = 1f - (float)half / halves;
        if ((half & 1) == 1) strength *= -elasticity;
        return strength * MathF.Sin(MathF.PI * (u - half));
    }
}
