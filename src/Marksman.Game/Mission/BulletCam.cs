using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.Rendering;
using Marksman.Game.Progression;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Mission;

/// <summary>
/// The reward shot: a headshot that kills the last enemy, and the mission's first kill past
/// <see cref="LongShotMetres"/>, follow the bullet in slow motion from the muzzle to the target for
/// <see cref="Seconds"/> of real time. Only the first long kill: in a far mission every kill is long,
/// and a cinematic on every one of them would be noise rather than a reward. A click, Space, Enter or
/// Esc skips it; the options can switch it off. The player's controls rest meanwhile, and the game's
/// speed comes back after.
/// </summary>
public sealed class BulletCam : Component, IStateReporter
{
    public const float LongShotMetres = 300f;
    public const float Seconds = 1.6f;
    public const float SlowTimeScale = 0.15f;

    public PlayerMotor? motor;

    /// <summary>The heads-up display, out of the picture while the bullet flies.</summary>
    public SceneObject? hud;

    private bool _hudWasUp;

    private Camera? _camera;
    private SceneObject? _bullet;
    private ShotResult _shot;
    private Ballistics _air;
    private double _startedAt;
    private int _startFrame;
    private float _speedBefore = 1f;
    private Action<ShotResult>? _hook;

    /// <summary>True while a bullet cam plays.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public bool Playing;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static bool Playing { get => S.Playing; private set => S.Playing = value; }

    /// <summary>Bullet cams played in this scene.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>True once a long kill played the bullet cam in this mission; later long kills play none.</summary>
    public bool LongShotShown { get; private set; }

    protected override void Start()
    {
        _hook = OnShot;
        if (motor != null) motor.ShotFired += _hook;
    }

    protected override void OnDestroy()
    {
        if (_hook != null && motor != null) motor.ShotFired -= _hook;
        if (Playing) Finish();
    }

    /// <summary>What earned a bullet cam: the finale, or the mission's one long kill.</summary>
    public enum Reason { None, LastHeadshot, LongShot }

    /// <summary>Why <paramref name="shot"/> earns the bullet cam, or <see cref="Reason.None"/>.</summary>
    public static Reason Earns(ShotResult shot, int enemiesLeft, bool longShotShown)
    {
        if (shot.Target is not { IsDead: true }) return Reason.None;
        if (shot.Headshot && enemiesLeft == 0) return Reason.LastHeadshot;
        return shot.Distance > LongShotMetres && !longShotShown ? Reason.LongShot : Reason.None;
    }

    private void OnShot(ShotResult shot)
    {
        var manager = GameManager.instance;
        if (Playing || motor == null || !PlayerSettings.BulletCam || manager is not { Result: null }) return;
        var reason = Earns(shot, manager.EnemiesLeft, LongShotShown);
        if (reason == Reason.None) return;
        if (reason == Reason.LongShot) LongShotShown = true;
        Play(shot, motor.Ballistics);
    }

    /// <summary>A straight flight from <paramref name="from"/> to <paramref name="to"/>, as of a bullet that does not fall.</summary>
    public void Play(Vector3 from, Vector3 to) =>
        Play(new ShotResult(from, to - from, true, to, Vector3.Distance(from, to), null, null, 0f, false), Ballistics.None);

    /// <summary>Follows <paramref name="shot"/> along the path its bullet flew in <paramref name="air"/>.</summary>
    public void Play(ShotResult shot, Ballistics air)
    {
        _shot = shot;
        _air = air;
        _startedAt = Time.RealTime;
        _startFrame = Time.FrameCount;
        _speedBefore = Time.TimeScale;
        Time.TimeScale = SlowTimeScale;
        Playing = true;
        PlayedCount++;
        if (motor != null) motor.Controls.Enabled = false;
        _hudWasUp = hud is { ActiveSelf: true };
        hud?.SetActive(false);

        var camObject = new SceneObject("Bullet Cam", SceneObject);
        _camera = camObject.AddComponent(new Camera { FieldOfView = 40f, NearClip = 0.02f, FarClip = 450f, Depth = 10f });
        if (motor?.Camera is { } main)
        {
            _camera.ClearColor = main.ClearColor;
            _camera.FogEnabled = main.FogEnabled;
            _camera.FogColor = main.FogColor;
            _camera.FogStart = main.FogStart;
            _camera.FogEnd = main.FogEnd;
        }
        _bullet = new SceneObject("Bullet", SceneObject);
        _bullet.Transform.LocalScale = new Vector3(0.022f, 0.05f, 0.022f);
        _bullet.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Capsule, Material = BulletMetal });
        Place(0f);
        Log.Info("1988: bullet cam");
    }

    private static readonly Material BulletMetal = new("Bullet", new Color(0.85f, 0.68f, 0.3f)) { Emission = new Color(0.3f, 0.22f, 0.08f) };

    protected override void Update()
    {
        if (!Playing) return;
        float t = (float)((Time.RealTime - _startedAt) / Seconds);
        // The press that fired the shot is not a skip.
        bool skip = Time.FrameCount > _startFrame && (EngineInput.GetMouseButtonDown(MouseButton.Left) || EngineInput.GetMouseButtonDown(MouseButton.Right)
            || EngineInput.GetKeyDown(Key.Space) || EngineInput.GetKeyDown(Key.Enter) || EngineInput.GetKeyDown(Key.Escape)
            || Gamepad.GetButtonDown(GamepadButton.A) || Gamepad.GetButtonDown(GamepadButton.B) || Gamepad.GetButtonDown(GamepadButton.Start));
        if (skip)
        {
            EngineInput.Consume(Key.Escape);
            Gamepad.Consume(GamepadButton.Start);
        }
        if (skip || t >= 1f || GameManager.instance is { Result: not null })
        {
            Finish();
            return;
        }
        Place(t);
    }

    /// <summary>
    /// Where the bullet of <paramref name="shot"/> is at <paramref name="part"/> (0 to 1) of its flight in
    /// <paramref name="air"/>, and where it heads: the curve it truly flew, falling and drifting, closed
    /// onto the point it landed on; straight from muzzle to point for a bullet that does not fly.
    /// </summary>
    public static (Vector3 At, Vector3 Heading) PathAt(ShotResult shot, Ballistics air, float part)
    {
        part = Math.Clamp(part, 0f, 1f);
        Vector3 chord = shot.Point - shot.Origin;
        if (!air.Flies || shot.Flight <= 0f || shot.Direction.LengthSquared() < 1e-8f)
        {
            float len = chord.Length();
            return (shot.Origin + chord * part, len > 1e-4f ? chord / len : Vector3.UnitZ);
        }
        float t = shot.Flight * part;
        Vector3 dir = Vector3.Normalize(shot.Direction);
        // The frame's step at the hit leaves the sums a hair off the point it landed on: share that out.
        Vector3 miss = shot.Point - air.PositionAt(shot.Origin, dir, shot.Flight);
        Vector3 at = air.PositionAt(shot.Origin, dir, t) + miss * part;
        return (at, Vector3.Normalize(air.VelocityAt(dir, t)));
    }

    /// <summary>The bullet a part of the way, the camera just behind it, looking at where it will land.</summary>
    private void Place(float t)
    {
        // Eased: quick out of the muzzle, slow into the target.
        float eased = 1f - (1f - t) * (1f - t);
        float len = Vector3.Distance(_shot.Origin, _shot.Point);
        // Stop a little short, so the last frame shows the target rather than its inside.
        float part = len > 1e-4f ? MathF.Max(0f, len - 0.4f) / len * eased : 0f;
        var (at, dir) = PathAt(_shot, _air, part);
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir) + new Vector3(0f, 1e-4f, 0f));
        if (_bullet != null)
        {
            _bullet.Transform.Position = at;
            _bullet.Transform.LookAt(at + dir);
            // The capsule's length along its flight.
            _bullet.Transform.Rotation *= Rotations.Euler(90f, 0f, 0f);
        }
        if (_camera != null)
        {
            // Just behind and a hair above and beside the bullet, on the target: the bullet in the
            // foreground, the man it is flying at in the middle of the picture.
            _camera.Transform.Position = at - dir * 0.45f + side * 0.03f + Vector3.UnitY * 0.05f;
            _camera.Transform.LookAt(_shot.Point);
        }
    }

    private void Finish()
    {
        Playing = false;
        if (SceneObject.Alive(_camera)) SceneObject.Destroy(_camera!.SceneObject);
        if (SceneObject.Alive(_bullet)) SceneObject.Destroy(_bullet!);
        _camera = null;
        _bullet = null;
        // Back to the speed from before, unless something else (the result screen) set its own.
        if (Math.Abs(Time.TimeScale - SlowTimeScale) < 1e-4f) Time.TimeScale = _speedBefore;
        if (motor != null && GameManager.instance is { Result: null }) motor.Controls.Enabled = true;
        if (_hudWasUp && GameManager.instance is { Result: null } && SceneObject.Alive(hud)) hud!.SetActive(true);
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["bulletCam"] = Playing;
        fields["bulletCamsPlayed"] = PlayedCount;
    }
}
