using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Services;

namespace Marksman.Game.Mission.Night;

/// <summary>
/// A mission played at night, whatever its type: a dark sky, close fog and a low moon; a lamp over
/// every wagon, so the player sees his own deck; enemies that show by the flashes of their shots,
/// and, through the scope, by a faint outline. Night vision (<see cref="NightVision"/>) brightens
/// and greens the scope's picture by step. Made by <see cref="Apply"/> once the scene is built;
/// when the mission ends the menu gets its own light back.
/// </summary>
public sealed class NightMission : Component
{
    public static readonly Color Sky = new(0.015f, 0.02f, 0.045f);
    public static readonly Color FogColor = new(0.02f, 0.028f, 0.05f);
    public static readonly Color Ambient = new(0.05f, 0.06f, 0.1f);
    public static readonly Color Moonlight = new(0.55f, 0.62f, 0.9f);
    public const float MoonIntensity = 0.35f;
    public const float FogStart = 15f, FogEnd = 130f;

    /// <summary>The night's murk ends at this share of the day's haze, and never nearer than <see cref="FogEnd"/>: still past the farthest gunman.</summary>
    public const float FogShareOfDay = 0.65f;

    /// <summary>The lamps over the wagons: warm, reaching the deck's ends.</summary>
    public static readonly Color LampLight = new(1f, 0.8f, 0.52f);
    public const float LampRange = 8.5f, LampIntensity = 1.3f, LampHeight = 2.5f;

    /// <summary>The enemies' outline in the scope: pale and faint, strongest when fully scoped in.</summary>
    public static readonly Color OutlineColor = new(0.78f, 0.92f, 0.82f, 0.4f);

    public static readonly Color IlluminatedReticle = new(0.9f, 0.16f, 0.1f, 0.85f);

    private static readonly Material LampGlass = new("Deck Lamp", new Color(1f, 0.88f, 0.6f)) { Emission = new Color(1f, 0.85f, 0.55f), Unlit = true };
    private static readonly Material LampPost = new("Deck Lamp Post", new Color(0.2f, 0.21f, 0.23f));

    public PlayerMotor? player;

    /// <summary>The scene's ambient light before the night fell, given back at the end.</summary>
    private Color _dayAmbient;
    private readonly List<(EnemyAI Enemy, MeshRenderer[] Parts)> _enemies = new();
    private readonly List<(Gun Gun, Action<Gun> Flash)> _guns = new();
    private Action<IDictionary<string, object?>>? _report;
    private Gun? _gun;

    /// <summary>The outline's strength this frame (0 unscoped).</summary>
    public float OutlineStrength { get; private set; }

    /// <summary>Night vision steps of the rifle in the player's hands.</summary>
    public int NightVisionLevel { get; private set; }

    /// <summary>Makes the scene built so far a night scene around <paramref name="motor"/>.</summary>
    public static NightMission Apply(PlayerMotor motor)
    {
        var night = new SceneObject("Night").AddComponent(new NightMission { player = motor });
        night.Darken();
        LightTheTrain(SceneObject.Find("Train"));
        // A black reticle is lost against the night: the scope's is lit, a dim red.
        if (SceneObject.Find("Reticle", includeInactive: true) is { } reticle)
            foreach (var line in reticle.GetComponentsInChildren<Image>(includeInactive: true)) line.Color = IlluminatedReticle;
        foreach (var enemy in SceneObject.FindObjectsOfType<EnemyAI>(includeInactive: true)) night.Watch(enemy);
        return night;
    }

    private void Darken()
    {
        _dayAmbient = RenderSettings.AmbientColor;
        RenderSettings.AmbientColor = Ambient;
        if (SceneObject.Find("Sun")?.GetComponent<Light>() is { } moon)
        {
            moon.SceneObject.Name = "Moon";
            moon.Color = Moonlight;
            moon.Intensity = MoonIntensity;
            // Low behind the train's tail: it catches the player's back and leaves the gunmen facing him in the dark.
            moon.Transform.EulerAngles = new Vector3(50f, 15f, 0f);
        }
        if (player?.Camera is { } cam)
        {
            cam.ClearColor = Sky;
            cam.FogEnabled = true;
            cam.FogColor = FogColor;
            cam.FogStart = FogStart;
            cam.FogEnd = MathF.Max(FogEnd, cam.FogEnd * FogShareOfDay);
        }
    }

    /// <summary>
    /// Two lanterns on posts at each wagon's ends, on the railing, and their light over the deck
    /// between them: the player sees his own deck, and his forward view stays clear.
    /// </summary>
    private static void LightTheTrain(SceneObject? train)
    {
        if (train == null) return;
        foreach (var car in train.Transform.Children.ToArray())
        {
            if (!car.SceneObject.Name.StartsWith("Wagon", StringComparison.Ordinal)) continue;
            var lamp = new SceneObject("Deck Lamps", car.SceneObject);
            lamp.Transform.LocalPosition = new Vector3(0f, TrainPieces.DeckY, 0f);
            for (int end = -1; end <= 1; end += 2)
            {
                float z = end * LanternZ;
                TrainPieces.Part(lamp, "Post", PrimitiveMesh.Cylinder, LampPost, new Vector3(PostX, LampHeight * 0.5f, z), new Vector3(0.07f, LampHeight * 0.5f, 0.07f));
                TrainPieces.Part(lamp, "Arm", PrimitiveMesh.Cube, LampPost, new Vector3(PostX - 0.14f, LampHeight, z), new Vector3(0.3f, 0.05f, 0.05f));
                TrainPieces.Part(lamp, "Lantern", PrimitiveMesh.Sphere, LampGlass, new Vector3(PostX - 0.26f, LampHeight - 0.16f, z), new Vector3(0.2f, 0.26f, 0.2f));
            }
            var light = new SceneObject("Lamp Light", lamp).AddComponent<Light>();
            light.Transform.LocalPosition = new Vector3(0.4f, LampHeight, 0f);
            light.Type = LightType.Point;
            light.Color = LampLight;
            light.Range = LampRange;
            light.Intensity = LampIntensity;
        }
    }

    /// <summary>Where the lantern posts stand on a wagon: on the right railing, a little in from each end.</summary>
    private const float PostX = 1.42f, LanternZ = 4.9f;

    private readonly List<MuzzleFlash> _flashes = new();

    /// <summary>Lights a flash gone out, or a new one when all burn: the shots of a long fight make no garbage.</summary>
    private void Flash(Vector3 muzzle, Vector3 forward)
    {
        MuzzleFlash? flash = null;
        foreach (var f in _flashes)
            if (SceneObject.Alive(f.SceneObject) && !f.Burning)
            {
                flash = f;
                break;
            }
        if (flash == null)
        {
            _flashes.RemoveAll(f => !SceneObject.Alive(f.SceneObject));
            _flashes.Add(flash = MuzzleFlash.Make());
        }
        flash.Light(muzzle, forward);
    }

    /// <summary>Flashes <paramref name="enemy"/>'s shots and outlines it in the scope.</summary>
    private void Watch(EnemyAI enemy)
    {
        _enemies.Add((enemy, enemy.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray()));
        if (enemy.Gun is not { } gun) return;
        Action<Gun> flash = g => Flash(g.MuzzlePosition, g.Transform.Forward);
        gun.ShotFired += flash;
        _guns.Add((gun, flash));
    }

    protected override void Start()
    {
        _report = fields => fields["night"] = new Dictionary<string, object?>
        {
            ["nightVision"] = NightVisionLevel,
            ["exposure"] = RenderSettings.Grade.Exposure,
            ["outline"] = OutlineStrength,
        };
        GameStateReport.AddSection(_report);
    }

    protected override void Update()
    {
        var motor = player;
        float zoom = motor == null || !SceneObject.Alive(motor) ? 0f : motor.ZoomAmount;
        var gun = motor?.CurrentGun;
        if (gun != _gun)
        {
            // Looked up once per rifle taken in hand, not every frame.
            _gun = gun;
            NightVisionLevel = RifleGear.Of(gun).nightVision;
        }
        RenderSettings.Grade = zoom <= 0f ? ColorGrade.None : ColorGrade.Lerp(ColorGrade.None, NightVision.ScopeGrade(NightVisionLevel), zoom);
        OutlineStrength = zoom;
        var outline = OutlineColor with { A = OutlineColor.A * zoom };
        foreach (var (enemy, parts) in _enemies)
        {
            if (!SceneObject.Alive(enemy)) continue;
            // The dead are not picked out: the outline says who is still to be dealt with.
            var colour = enemy.AiState == EnemyState.Dead ? Color.Clear : outline;
            foreach (var part in parts) part.Outline = colour;
        }
    }

    protected override void OnDestroy()
    {
        RenderSettings.Grade = ColorGrade.None;
        RenderSettings.AmbientColor = _dayAmbient;
        foreach (var (gun, flash) in _guns) gun.ShotFired -= flash;
        if (_report != null) GameStateReport.RemoveSection(_report);
    }
}
