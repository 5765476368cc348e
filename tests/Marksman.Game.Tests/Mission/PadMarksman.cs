using System.Globalization;
using System.Numerics;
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
    public bool AimAt(Transform target, float degrees)
    {
        var c = Motor.Controls;
        for (int i = 0; i < 80 && manager.Result == null; i++)
        {
            var error = AimError(target.Position);
            if (error.Length() <= degrees) return true;
            // One frame of lean a (past the dead zone) turns |a|·a·sensitivity/60 degrees, times the scope's slowing.
            float perFrame = c.StickSensitivity / 60f * _response;
            float wanted = MathF.Min(1f, MathF.Sqrt(error.Length() * 0.8f / perFrame));
            var lean = Vector2.Normalize(error) * (c.StickDeadZone + wanted * (1f - c.StickDeadZone));
            var before = AimError(target.Position);
            Play(string.Create(CultureInfo.InvariantCulture, $"stick right {lean.X:F4} {lean.Y:F4}\n"));
            float turned = (before - AimError(target.Position)).Length();
            float asked = wanted * wanted * c.StickSensitivity / 60f;
            if (turned > 1e-4f && asked > 1e-4f) _response = Math.Clamp(turned / asked, 0.02f, 2f);
        }
        return AimError(target.Position).Length() <= degrees;
    }

    /// <summary>Scoped, shoots at <paramref name="aimAt"/> of each enemy in sight until the level is clear or the rounds run out.</summary>
    public void ClearLevel(string aimAt = "Head", int rounds = 12)
    {
        var level = manager.currentLevel!;
        if (!Motor.IsZoomed) Play("pad lt\nwait 0.4\n");
        for (int round = 0; round < rounds && !level.AreAllEnemiesDead() && manager.Result == null; round++)
            foreach (var enemy in level.allCurrentLevelEnemies.Where(e => e.ActiveSelf && !Level.IsDead(e.GetComponent<Health>()!)).ToList())
            {
                if (manager.Result != null) return;
                var part = SceneObject.Find($"{level.SceneObject.Name}/{enemy.Name}/Model/Upper/{aimAt}")!.Transform;
                if (!WaitUntilInSight(enemy, part)) continue;
                if (AimAt(part, 0.08f)) Play("pad rt\nwait 0.9\n");
            }
    }

    private bool WaitUntilInSight(SceneObject enemy, Transform part)
    {
        for (int i = 0; i < 16; i++)
        {
            if (PatientMarksman.InSight(Motor, enemy, part)) return true;
            Play("wait 0.25\n");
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
