using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Engine.Tweening;

/// <summary>
/// Makes tweens and controls them all. Every tween made here plays at once; it advances once a
/// frame after the frame updates and routines, in game time unless set to real time (see
/// <see cref="Tween"/> for the exact timing), and every value tween starts with the ease
/// <see cref="DefaultEase"/>.
/// <para>
/// Tweens are typed: a getter and a setter of a value type, never property names. That is also
/// how a widget or any other component gets its own tweens: extension methods that link the
/// tween to the component so it stops when the component is destroyed:
/// <code>
/// public static ValueTween&lt;float&gt; TweenFill(this Image image, float to, float duration) =>
///     Tweens.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).LinkedTo(image);
///
/// public static ValueTween&lt;float&gt; TweenAlpha(this Image image, float to, float duration) =>
///     Tweens.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), to, duration).LinkedTo(image);
/// </code>
/// The getter and setter run in the frame's tween pass, and at once when the game calls
/// <see cref="ValueTween{T}.From"/>, <see cref="Tween.Restart"/> or <see cref="Tween.Kill"/> with
/// completion. Their closures are made once, with the tween, so a running tween makes no garbage.
/// </para>
/// <para>
/// The tweens belong to the frame loop that is current when they are made (<see cref="GameLoop.Current"/>):
/// when a new loop starts (a new host, a new test) the tweens of the old one are dropped silently.
/// </para>
/// </summary>
public static class Tweens
{
    /// <summary>
    /// The ease of every value tween unless set otherwise: out-quad, quick at first and settling
    /// gently, which suits menus sliding and popping into place.
    /// </summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>
    /// Joins the frame loop that is running now, dropping the tweens of a loop that has ended.
    /// Tweens do this on their own when made; calling it at start-up only moves the moment, and
    /// calling it again within the same loop does nothing.
    /// </summary>
    public static void Initialize() => Runner.Bind();

    /// <summary>Tweens playing or paused (not completed or killed), sequences counting as one.</summary>
    public static int ActiveCount => Runner.ActiveCount;

    // ---- absolute tweens: from the value found when it starts (or From) to an end value ----

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Runner.Add(new FloatTween(Need(getter), setter, to, duration, relative: false));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Runner.Add(new Vector2Tween(Need(getter), setter, to, duration, relative: false));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Runner.Add(new Vector3Tween(Need(getter), setter, to, duration, relative: false));

    /// <summary>A rotation tween; it turns along the shorter arc.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Runner.Add(new QuaternionTween(Need(getter), setter, to, duration));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Runner.Add(new ColorTween(Need(getter), setter, to, duration, relative: false));

    /// <summary>
    /// A tween of any other value type, interpolated by <paramref name="lerp"/>(start, end, eased
    /// progress). Progress goes outside 0..1 under the Back and Elastic eases.
    /// </summary>
    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(lerp);
        return Runner.Add(new CustomTween<T>(Need(getter), setter, to, duration, lerp));
    }

    /// <summary>A number that goes from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each frame.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var tween = new FloatTween(null, onValue, to, duration, relative: false);
        tween.From(from);
        return Runner.Add(tween);
    }

    // ---- relative tweens: add an offset on top of whatever else moves the value ----

    /// <summary>Adds <paramref name="by"/> over the duration; several such tweens on one value add up.</summary>
    public static ValueTween<float> By(Func<float> getter, Action<float> setter, float by, float duration) =>
        Runner.Add(new FloatTween(Need(getter), setter, by, duration, relative: true));

    /// <inheritdoc cref="By(Func{float}, Action{float}, float, float)"/>
    public static ValueTween<Vector2> By(Func<Vector2> getter, Action<Vector2> setter, Vector2 by, float duration) =>
        Runner.Add(new Vector2Tween(Need(getter), setter, by, duration, relative: true));

    /// <inheritdoc cref="By(Func{float}, Action{float}, float, float)"/>
    public static ValueTween<Vector3> By(Func<Vector3> getter, Action<Vector3> setter, Vector3 by, float duration) =>
        Runner.Add(new Vector3Tween(Need(getter), setter, by, duration, relative: true));

    /// <inheritdoc cref="By(Func{float}, Action{float}, float, float)"/>
    public static ValueTween<Color> By(Func<Color> getter, Action<Color> setter, Color by, float duration) =>
        Runner.Add(new ColorTween(Need(getter), setter, by, duration, relative: true));

    /// <summary>
    /// Kicks the value out by <paramref name="punch"/> and lets it swing back to where it started,
    /// ending exactly there. <paramref name="vibrato"/>: oscillations over the duration (at least
    /// 1). <paramref name="elasticity"/>: 0..1, how far the swings go back past the start compared
    /// with the swings out (0: never past it). Each swing is weaker than the one before. The
    /// punch keeps its own shape: the ease is not used.
    /// </summary>
    public static ValueTween<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 5, float elasticity = 0.5f) =>
        Runner.Add(new PunchTween(Need(getter), setter, punch, duration, vibrato, elasticity));

    /// <summary>An empty sequence, playing; add its children in the same frame.</summary>
    public static Sequence Sequence() => Runner.Add(new Sequence());

    // ---- control of many ----

    /// <summary>
    /// Kills every tween linked to <paramref name="target"/> or to one of its components (see
    /// <see cref="Tween.Kill"/> for <paramref name="complete"/>). Tweens inside sequences follow
    /// their sequence and are left alone. Returns how many were killed.
    /// </summary>
    public static int Kill(SceneObject target, bool complete = false) => Runner.KillWhere(target, complete);

    /// <summary>Kills every tween (see <see cref="Tween.Kill"/> for <paramref name="complete"/>). Returns how many were killed.</summary>
    public static int KillAll(bool complete = false) => Runner.KillWhere(null, complete);

    private static Func<T> Need<T>(Func<T> getter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return getter;
    }

    /// <summary>The one list of running tweens and its pass in the frame.</summary>
    internal static class Runner
    {
        /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
        private sealed class RunState
        {
            public readonly List<Tween> Running = new();
            public readonly List<Tween> Joining = new();
            public GameLoop? _loop;
            public bool _ticking;
        }

        private static RunState S => GameRun.Current.Get<RunState>();

        private static readonly Action Pass = Tick;

        internal static T Add<T>(T tween) where T : Tween
        {
            Bind();
            tween.BornFrame = Time.FrameCount;
            if (tween.InRunner) return tween;
            tween.InRunner = true;
            // Tweens made by callbacks during the pass join after it, so the list is not changed under the loop.
            (S._ticking ? S.Joining : S.Running).Add(tween);
            return tween;
        }

        internal static void Bind()
        {
            var state = S;
            var current = GameLoop.Current;
            if (current == state._loop) return;
            if (state._loop != null)
            {
                state._loop.RemoveSystem(FramePhase.AfterRoutines, Pass);
                DropAll();
            }
            state._loop = current;
            state._loop?.AddSystem(FramePhase.AfterRoutines, Pass);
        }

        internal static int ActiveCount
        {
            get
            {
                Bind();
                return Count(S.Running) + Count(S.Joining);
            }
        }

        internal static int KillWhere(SceneObject? target, bool complete)
        {
            Bind();
            return KillIn(S.Running, target, complete) + KillIn(S.Joining, target, complete);
        }

        private static int KillIn(List<Tween> list, SceneObject? target, bool complete)
        {
            int killed = 0;
            int n = list.Count; // tweens made by kill callbacks are not part of this kill
            for (int i = 0; i < n; i++)
            {
                var t = list[i];
                if (!IsDriven(t) || (target != null && t.Target != target)) continue;
                t.Kill(complete);
                killed++;
            }
            return killed;
        }

        private static void Tick()
        {
            var state = S;
            int frame = Time.FrameCount;
            float game = Time.DeltaTime;
            float real = Time.UnscaledDeltaTime;
            state._ticking = true;
            try
            {
                var running = state.Running;
                for (int i = 0; i < running.Count; i++)
                {
                    var t = running[i];
                    if (t.State != TweenState.Playing || t.Owner != null) continue;
                    if (!t.LinkAlive)
                    {
                        t.StopSilently();
                        continue;
                    }
                    float dt = t.BornFrame == frame ? 0f : t.UsesRealTime ? real : game;
                    try { t.Advance(dt); }
                    catch (Exception e)
                    {
                        Log.Error($"Tween {t} stopped: {e}");
                        t.StopSilently();
                    }
                }
            }
            finally
            {
                state._ticking = false;
            }
            Compact();
        }

        private static void Compact()
        {
            var state = S;
            int kept = 0;
            for (int i = 0; i < state.Running.Count; i++)
            {
                var t = state.Running[i];
                if (IsDriven(t)) state.Running[kept++] = t;
                else t.InRunner = false;
            }
            if (kept < state.Running.Count) state.Running.RemoveRange(kept, state.Running.Count - kept);
            if (state.Joining.Count > 0)
            {
                state.Running.AddRange(state.Joining);
                state.Joining.Clear();
            }
        }

        private static bool IsDriven(Tween t) => t.Owner == null && t.State is TweenState.Playing or TweenState.Paused;

        private static int Count(List<Tween> list)
        {
            int n = 0;
            for (int i = 0; i < list.Count; i++)
                if (IsDriven(list[i])) n++;
            return n;
        }

        private static void DropAll()
        {
            var state = S;
            foreach (var t in state.Running) { t.StopSilently(); t.InRunner = false; }
            foreach (var t in state.Joining) { t.StopSilently(); t.InRunner = false; }
            state.Running.Clear();
            state.Joining.Clear();
        }
    }
}
