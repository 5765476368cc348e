using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Scenes;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;
using PhysicsApi = Marksman.Engine.Physics.Physics;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// Plays a mission's fight through the driver the way a patient player would, standing in the open:
/// for each enemy still up, waits (a few seconds at most) for the aimed part to show over its cover,
/// holds the breath, fires, and lets the rifle cycle.
/// </summary>
public sealed class PatientMarksman(IGameHost host, GameManager manager)
{
    /// <summary>The rifle in hand brought to what the mission recommends: its damage, range, stability and zoom, no more.</summary>
    public static GunStats Recommended(GunStats stats, LevelModel record) => stats with
    {
        Damage = record.myStats.damage,
        Range = MathF.Max(stats.Range, record.myStats.range),
        Stability = record.myStats.stability,
        Magnification = MathF.Max(1f, record.myStats.zoomValue),
    };

    public void Play(string script) => AutomationScript.Parse(script).Run(host);

    public GameManager Manager => manager;

    /// <summary>
    /// Boots the game, does <paramref name="prepare"/> (a change to the saved game, say), opens the
    /// mission of <paramref name="key"/> and closes its briefing, ready to play.
    /// </summary>
    public static PatientMarksman Enter(RunningGame game, string key, Action? prepare = null)
    {
        game.Boot();
        prepare?.Invoke();
        SceneManager.Register(key, () => MissionScene.Build(key));
        var script = $"load {key}\nwait {GameManager.BriefingDelay + 0.5}\n" +
                     $"expect \"{MissionUIBuilder.CanvasName}/Message UI\" active\nclick \"{MissionUIBuilder.CanvasName}/Message UI/Panel/OK Button\"\n";
        AutomationScript.Parse(script).Run(game.Host);
        return new PatientMarksman(game.Host, GameManager.instance!);
    }

    /// <summary>
    /// Shoots at <paramref name="aimAt"/> ("Head", or the torso "Object06") until the level is clear,
    /// the mission ends or the rounds run out; as a player covering allies does, the gunmen firing at
    /// someone else than him first.
    /// </summary>
    public void ClearLevel(string aimAt, int rounds = 12)
    {
        var level = manager.currentLevel!;
        var motor = manager.characterMotor!;
        Play("mouse right\nwait 0.5\n");
        for (int round = 0; round < rounds && !level.AreAllEnemiesDead() && manager.Result == null; round++)
            foreach (var enemy in level.allCurrentLevelEnemies.Where(e => e.ActiveSelf && !Level.IsDead(e.GetComponent<Health>()!))
                         .OrderBy(e => e.GetComponent<Marksman.Characters.Enemies.EnemyAI>()?.Focus == null).ToList())
            {
                if (manager.Result != null) return;
                // A bullet still in the air when the list was made may have dropped him since.
                if (!SceneObject.Alive(enemy) || Level.IsDead(enemy.GetComponent<Health>()!)) continue;
                string target = $"{enemy.Transform.HierarchyPath}/Model/Upper/{aimAt}";
                WaitUntilInSight(enemy, target);
                motor.Controls.SetHeld(PlayerAction.HoldBreath, true);
                Play($"wait 0.3\naim \"{target}\"\n");
                // Over a crate only the chest shows of a man's body: that is where a body shot goes.
                var body = enemy.GetComponent<CharacterBody>()!;
                var point = aimAt == "Head" ? body.HeadPosition : body.ChestPosition;
                motor.AimAt(point);
                HoldOver(point);
                if (manager.Result == null) Play("mouse left\n");
                motor.Controls.SetHeld(PlayerAction.HoldBreath, false);
                Play("wait 0.9\n");
            }
    }

    /// <summary>
    /// Holds over for the drop and into the wind, as the scope's HOLD line tells a player: the view
    /// turns up and aside by the angle the bullet will fall and drift on its way to <paramref name="point"/>.
    /// </summary>
    public void HoldOver(Vector3 point)
    {
        var motor = manager.characterMotor!;
        var mrad = motor.Ballistics.DeflectionAt(Vector3.Distance(motor.AimOrigin, point));
        const float degreesPerMilliradian = 0.0572958f;
        motor.SetView(motor.Yaw - mrad.X * degreesPerMilliradian, motor.Pitch + mrad.Y * degreesPerMilliradian);
    }

    /// <summary>Walks to <paramref name="target"/> with W, aiming at it, sidestepping wider each time something blocks the way.</summary>
    public void WalkTo(string target)
    {
        var player = manager.player!.Transform;
        var goal = SceneObject.Find(target)!.Transform;
        int stuck = 0;
        for (int step = 0; step < 200 && manager.Result == null; step++)
        {
            var before = player.Position;
            if (Vector3.Distance(before with { Y = 0 }, goal.Position with { Y = 0 }) < 0.6f) break;
            Play($"aim \"{target}\"\nkey W 0.4\n");
            if (Vector3.Distance(before, player.Position) < 0.3f)
            {
                // Widening sweeps, one side then the other, until a way past opens.
                stuck++;
                Play($"key {(stuck % 2 == 1 ? "A" : "D")} {0.3 * stuck}\n");
            }
            else stuck = 0;
        }
    }

    /// <summary>Drives along the train with W or S until the player is inside the end zone, then holds there.</summary>
    public void DriveIntoEndZone()
    {
        var player = manager.player!.Transform;
        var zone = manager.currentLevel!.endPoint!;
        for (int step = 0; step < 120 && manager.Result == null; step++)
        {
            float ahead = zone.Position.Z - player.Position.Z;
            if (MathF.Abs(ahead) < 3f) break;
            Play($"key {(ahead > 0 ? "W" : "S")} 0.25\n");
        }
    }

    /// <summary>
    /// Aims at <paramref name="target"/> (a part of <paramref name="who"/>) until the aim's line
    /// reaches him first, trying a few seconds at most. A man already in sight may duck before a
    /// bullet that takes its time gets there, so a patient player waits for him to come up again,
    /// then has the whole of his rise for the shot; one that never ducks is taken as he stands.
    /// </summary>
    public void WaitUntilInSight(SceneObject who, string target, int tries = 40)
    {
        var motor = manager.characterMotor!;
        var part = SceneObject.Find(target)!.Transform;
        bool wasHidden = false;
        for (int i = 0; i < tries; i++)
        {
            Play($"aim \"{target}\"\n");
            bool seen = InSight(motor, who, part);
            if (seen && (wasHidden || i >= tries / 2))
            {
                // A man stepping out, or riding a truck that drives in, is still on the move: a bullet
                // that takes its time needs him to stop. A truck halts after each bound; a rider on the
                // road never does, and is shot on the move.
                bool truck = SceneObject.FindObjectsOfType<ClosingTruck>().Any(t => t.Gunman?.SceneObject == who);
                var last = who.Transform.Position;
                for (int k = 0; k < (truck ? 80 : 10); k++)
                {
                    Play("wait 0.1\n");
                    if (Vector3.Distance(who.Transform.Position, last) < 0.02f) break;
                    last = who.Transform.Position;
                }
                return;
            }
            wasHidden |= !seen;
            Play("wait 0.1\n");
        }
    }

    /// <summary>Whether the first thing on the line from the player's eye to <paramref name="part"/> is <paramref name="enemy"/>.</summary>
    public static bool InSight(PlayerMotor motor, SceneObject enemy, Transform part)
    {
        var from = motor.AimOrigin;
        var ray = new Ray(from, Vector3.Normalize(part.Position - from));
        return PhysicsApi.Raycast(ray, out var hit, 5000f, false, c => !c.Transform.IsChildOf(motor.Transform)) && hit.Collider.Transform.IsChildOf(enemy.Transform);
    }
}
