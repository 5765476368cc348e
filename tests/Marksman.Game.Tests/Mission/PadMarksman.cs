using System.Globalization;
using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// Plays a mission through the virtual gamepad alone, as a player with a pad in hand: the right
/// stick brings the view onto a target in small corrections, the triggers scope and fire, the left
/// stick walks. Every line it hands the driver is a pad, stick or wait command; it only looks at
/// the game (where the view points, where the enemies are) to decide what to press next.
/// </summary>
public sealed class PadMarksman(IGameHost host, GameManager manager)
{
    private static readonly HashSet<string> PadVerbs = ["pad", "stick", "wait", "frames", "expect"];
    private float _response = 1f;

    public GameManager Manager => manager;

    private PlayerMotor Motor => manager.characterMotor!;

    /// <summary>Runs a script that holds nothing but gamepad commands, waits and checks.</summary>
    public void Play(string script) => PadScript(host, script);

    /// <summary>Runs a script on <paramref name="host"/> after checking it holds nothing but gamepad commands, waits and checks.</summary>
    public static void PadScript(IGameHost host, string script)
    {
        var parsed = AutomationScript.Parse(script);
        foreach (var c in parsed.Commands)
            Assert.True(PadVerbs.Contains(c.Verb), $"'{c.Verb}' is not the gamepad's");
        parsed.Run(host);
    }

    /// <summary>Boots the game and opens the mission of <paramref name="key"/>; its briefing is closed with A.</summary>
    public static PadMarksman Enter(RunningGame game, string key)
    {
        game.Boot();
        // The options' breath toggle: a thumb on the stick cannot also hold A down.
        Marksman.Game.Progression.PlayerSettings.ToggleBreath = true;
        SceneManager.Register(key, () => MissionScene.Build(key));
        AutomationScript.Parse($"load {key}\n").Run(game.Host);
        var pad = new PadMarksman(game.Host, GameManager.instance!);
        pad.Play($"wait {GameManager.BriefingDelay + 0.5}\nexpect \"{MissionUIBuilder.CanvasName}/Message UI\" active\n" +
                 $"pad a\nwait 0.3\nexpect \"{MissionUIBuilder.CanvasName}/Message UI\" inactive\n");
        return pad;
    }

    /// <summary>Degrees the view must still turn (right, up) to point at <paramref name="point"/>.</summary>
    private Vector2 AimError(Vector3 point)
    {
        var from = Motor.AimOrigin;
        var d = point - from;
        var f = Motor.AimDirection;
        float yaw = Rotations.DeltaAngle(MathF.Atan2(f.X, f.Z) * Rotations.Rad2Deg, MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg);
        float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Rotations.Rad2Deg
                      - MathF.Atan2(f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z)) * Rotations.Rad2Deg;
        return new Vector2(yaw, pitch);
    }

    /// <summary>
    /// Leans the right stick for one frame at a time until the view is within
    /// <paramref name="degrees"/> of <paramref name="target"/>'s position; each lean is what the
    /// stick's response (learnt from the last lean, as a player's hand learns it) says the error needs.
    /// </summary>
    public bool AimAt(Transform target, float degrees) => AimAt(() => target.Position, degrees);

    /// <summary>As above, at a point that may move as the view turns (a holdover read off the scope).</summary>
    public bool AimAt(Func<Vector3> target, float degrees)
    {
        var c = Motor.Controls;
        for (int i = 0; i < 80 && manager.Result == null; i++)
        {
            var error = AimError(target());
            if (error.Length() <= degrees) return true;
            // One frame of lean a (past the dead zone) turns |a|·a·sensitivity/60 degrees, times the scope's slowing.
            float perFrame = c.StickSensitivity / 60f * _response;
            float wanted = MathF.Min(1f, MathF.Sqrt(error.Length() * 0.8f / perFrame));
            var lean = Vector2.Normalize(error) * (c.StickDeadZone + wanted * (1f - c.StickDeadZone));
            var before = AimError(target());
            Play(string.Create(CultureInfo.InvariantCulture, $"stick right {lean.X:F4} {lean.Y:F4}\n"));
            float turned = (before - AimError(target())).Length();
            float asked = wanted * wanted * c.StickSensitivity / 60f;
            if (turned > 1e-4f && asked > 1e-4f) _response = Math.Clamp(turned / asked, 0.02f, 2f);
        }
        return AimError(target()).Length() <= degrees;
    }

    /// <summary>Where to put the reticle for a bullet to land on <paramref name="point"/>: over it by the drop, into the wind by the drift.</summary>
    private Vector3 HeldOver(Vector3 point)
    {
        float d = Vector3.Distance(Motor.AimOrigin, point);
        var b = Motor.Ballistics;
        var right = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(point - Motor.AimOrigin));
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        return point + Vector3.UnitY * b.Drop(d) - right * b.Drift(d);
    }

    /// <summary>Scoped, shoots at <paramref name="aimAt"/> of each enemy in sight until the level is clear or the rounds run out.</summary>
    public void ClearLevel(string aimAt = "Object06", int rounds = 12)
    {
        var level = manager.currentLevel!;
        for (int round = 0; round < rounds && !level.AreAllEnemiesDead() && manager.Result == null; round++)
            foreach (var enemy in level.allCurrentLevelEnemies.Where(e => e.ActiveSelf && !Level.IsDead(e.GetComponent<Health>()!)).ToList())
            {
                if (manager.Result != null) return;
                if (!SceneObject.Alive(enemy) || Level.IsDead(enemy.GetComponent<Health>()!)) continue;
                var part = SceneObject.Find($"{level.SceneObject.Name}/{enemy.Name}/Model/Upper/{aimAt}")!.Transform;
                // Up is when his head shows over his cover.
                if (!WaitUntilInSight(enemy, SceneObject.Find($"{level.SceneObject.Name}/{enemy.Name}/Model/Upper/Head")!.Transform)) continue;
                // A head is a small mark far off: over a crate the chest is the surer one. Within a
                // hand's width at his distance, breath held, the hold read off the scope.
                var body = enemy.GetComponent<CharacterBody>()!;
                Func<Vector3> mark = aimAt == "Head" ? () => HeldOver(part.Position) : () => HeldOver(body.ChestPosition);
                float degrees = MathF.Min(0.08f, MathF.Atan((aimAt == "Head" ? 0.08f : 0.12f) / Vector3.Distance(Motor.AimOrigin, part.Position)) * Rotations.Rad2Deg);
                if (AimError(mark()).Length() > 8f)
                {
                    // A long turn is made out of the scope, where the stick swings the view fast.
                    if (Motor.IsZoomed) Play("pad lt\nwait 0.4\n");
                    AimAt(mark, 3f);
                }
                if (!Motor.IsZoomed) Play("pad lt\nwait 0.4\n");
                if (!Motor.Breath.IsHolding) Play("pad a\nwait 0.2\n");
                if (AimAt(mark, degrees)) Play("pad rt\n");
                if (Motor.Breath.IsHolding) Play("pad a\n");
                Play("wait 0.9\n");
            }
    }

    /// <summary>Waits for a man to come up into sight (one in sight from the first look is taken as he stands, after a while), then for him to stand still.</summary>
    private bool WaitUntilInSight(SceneObject enemy, Transform part)
    {
        bool wasHidden = false;
        for (int i = 0; i < 40; i++)
        {
            bool seen = PatientMarksman.InSight(Motor, enemy, part);
            if (seen && (wasHidden || i >= 20))
            {
                var last = enemy.Transform.Position;
                for (int k = 0; k < 10; k++)
                {
                    Play("wait 0.1\n");
                    if (Vector3.Distance(enemy.Transform.Position, last) < 0.02f) break;
                    last = enemy.Transform.Position;
                }
                return true;
            }
            wasHidden |= !seen;
            Play("wait 0.1\n");
        }
        return false;
    }

    /// <summary>Out of the scope, turns toward <paramref name="target"/> and walks there with the left stick, sidestepping what blocks the way.</summary>
    public void WalkTo(string target)
    {
        if (Motor.IsZoomed) Play("pad lt\nwait 0.4\n");
        var player = manager.player!.Transform;
        var goal = SceneObject.Find(target)!.Transform;
        int stuck = 0;
        for (int step = 0; step < 200 && manager.Result == null; step++)
        {
            var before = player.Position;
            if (Vector3.Distance(before with { Y = 0 }, goal.Position with { Y = 0 }) < 0.6f) break;
            var error = AimError(goal.Position);
            if (MathF.Abs(error.X) > 8f) AimAt(goal, 6f);
            Play("stick left 0 1 0.4\n");
            if (Vector3.Distance(before, player.Position) < 0.3f)
            {
                // Widening sweeps, one side then the other, until a way past opens.
                stuck++;
                Play(string.Create(CultureInfo.InvariantCulture, $"stick left {(stuck % 2 == 1 ? -1 : 1)} 0 {0.3 * stuck}\n"));
            }
            else stuck = 0;
        }
    }
}
