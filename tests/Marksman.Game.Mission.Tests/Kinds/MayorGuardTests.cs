/*
 * Plays the mayor missions and checks the briefing, the gunmen's choice of target, their advance
 * on him and the men at the town hall's windows. Each test enters a mission through
 * PatientMarksman and reads the people to protect, and the window posts, from the level's
 * MayorGuard component. Long watches advance the game in small steps and sample it after each one,
 * since what they look for happens at no fixed moment. Where a death would end the mission too
 * soon, health is raised first.
 */
using System.Numerics;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.UI;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Kinds;
using Marksman.Game.Tests.Services;
using Marksman.Tests;

namespace Marksman.Game.Tests.Mission.Kinds;

/// <summary>The mayor missions: his word in the briefing, his place, the gunmen after him, the mission lost with him.</summary>
public sealed class MayorGuardTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private const string Panel = $"{HudBuilder.CanvasName}/{FootHud.PanelName}";

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    [Theory]
    [InlineData("1-mayor-1", false, "", "The mayor was killed")]
    [InlineData("1-mayor-2", true, "", "The mayor was killed")]
    [InlineData("2-mayor-1", false, "THE GOVERNOR", "The governor was killed")]
    public void The_mayor_speaks_in_the_briefing_the_gunmen_go_for_him_and_his_party_must_live(string key, bool townHall, string guest, string reason)
    {
        var manager = PatientMarksman.Enter(_game, key).Manager;
        var record = _game.Data.getLevelForKey(key)!;
        // The briefing is closed by now; its text stays in its label.
        var briefing = SceneObject.Find($"{MissionUIBuilder.CanvasName}/Message UI/Panel/Content", includeInactive: true)!.GetComponent<Text>()!.Content;
        // The level's own message comes first and the mayor's words close the text. Checking the
        // two ends leaves the separator between them free.
        Assert.StartsWith(record.levelMessage!, briefing);
        Assert.EndsWith($"The mayor: \"{record.mayorMessage}\"", briefing);

        var level = manager.currentLevel!;
        var guard = level.GetComponent<MayorGuard>()!;
        var mayor = guard.people[0];
        Assert.Equal(townHall, level.Transform.Find("Town Hall") != null);
        // On the steps he stands above the square; on the train, on the wagon's deck.
        Assert.True(mayor.Transform.Position.Y > 0.5f);
        // With a town hall the train stands still, so the scenery has speed 0; otherwise it goes
        // by at the usual pace.
        Assert.Equal(townHall ? 0f : Marksman.Game.Mission.TrainPieces.SliceSpeed, SceneryManager.instance!.speedOfSlice);
        Play($"expect \"{Panel}/Row 1/Title\" text \"{MayorGuard.MayorTitle}\"\n");
        if (guest.Length > 0) Play($"expect \"{Panel}/Row 2/Title\" text \"{guest}\"\n");

        var enemies = level.allCurrentLevelEnemies.Select(e => e.GetComponent<EnemyAI>()!).ToList();
        // Any member of the party will do as the target, so a gunman who picks the guest counts as
        // well.
        Wait.Until(() => enemies.Any(e => guard.people.Any(p => e.Focus == p.Body)), 10, () => Play("wait 0.25\n"), "a gunman going for the mayor's party");

        // The last of the party is the guest where there is one: in 2-mayor-1 the governor dies
        // and the reason names him. Elsewhere it is the mayor himself.
        guard.people[^1].Health!.TakeDamage(1e6f);
        Play("frames 2\n");
        Assert.False(manager.Result);
        Assert.Equal(reason, manager.failureReason);
        Play($"expect \"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.FailMenuName}/Panel/Reason\" text \"{reason}\"\n");
    }

    [Fact]
    public void Gunmen_going_for_the_mayor_work_toward_him_from_crate_to_crate()
    {
        var manager = PatientMarksman.Enter(_game, "1-mayor-2").Manager;
        var level = manager.currentLevel!;
        var mayor = level.GetComponent<MayorGuard>()!.people[0];
        // Neither the mayor nor the player may die during the 30 s watch, or the mission would end
        // before the hunter has come closer.
        mayor.Health!.MaxHealth = 1e6f;
        manager.characterMotor!.Health!.MaxHealth = 1e6f;
        // The nearest gunman who goes for him, on foot in the street: those at the windows stay there.
        var hunter = level.allCurrentLevelEnemies.Select(e => e.GetComponent<EnemyAI>()!).Where(ai => ai.NextCover != null)
            .MinBy(ai => System.Numerics.Vector3.Distance(ai.Transform.Position, mayor.Transform.Position))!;
        // Three are in the fight at a time: those before him go down, and he comes in.
        foreach (var e in level.allCurrentLevelEnemies.TakeWhile(e => e != hunter.SceneObject).Take(level.allCurrentLevelEnemies.IndexOf(hunter.SceneObject) - 2))
            e.GetComponent<Marksman.Characters.Combat.Health>()!.TakeDamage(1e6f);
        // If the hunter is at index 5, the first three men were killed, which leaves those at 3
        // and 4 and himself: three in the fight. At index 2 or lower, Take gets zero or less and
        // nobody is killed. The frames let the next men come in.
        Play("frames 2\n");
        Assert.True(hunter.SceneObject.ActiveInHierarchy);
        float start = System.Numerics.Vector3.Distance(hunter.Transform.Position, mayor.Transform.Position);
        float closest = start;
        // 60 steps of half a second make 30 s. The smallest distance is kept, so moving back to a
        // crate later does not undo an approach.
        for (int i = 0; i < 60; i++)
        {
            Play("wait 0.5\n");
            closest = MathF.Min(closest, System.Numerics.Vector3.Distance(hunter.Transform.Position, mayor.Transform.Position));
        }
        // From 20 m, for example, he has to get nearer than 18 m at some point, more than shifting
        // about behind one crate would give.
        Assert.True(closest < start - 2f, $"from {start} m he got no nearer than {closest} m");
        Assert.Null(manager.Result);
    }

    [Theory]
    [InlineData("1-mayor-2", 2)]
    [InlineData("2-mayor-2", 3)]
    public void Gunmen_at_the_town_halls_windows_shoot_from_the_opening_and_step_back_out_of_sight(string key, int windows)
    {
        var manager = PatientMarksman.Enter(_game, key).Manager;
        var level = manager.currentLevel!;
        var guard = level.GetComponent<MayorGuard>()!;
        Assert.Equal(windows, guard.windows.Count);
        // The men at the windows are ordinary enemies of the level too, besides being listed by
        // the guard.
        Assert.All(guard.windows, w => Assert.Contains(w.SceneObject, level.allCurrentLevelEnemies));
        guard.people[0].Health!.MaxHealth = 1e6f;
        var motor = manager.characterMotor!;
        motor.Health!.MaxHealth = 1e6f;

        var post = guard.windows[0];
        var ai = post.GetComponent<EnemyAI>()!;
        var hall = level.Transform.Find("Town Hall")!;
        // Tests the line from the player's eye to the gunman's chest. Colliders of either man are
        // left out, since their own bodies would otherwise block it and only what stands between
        // them should count.
        bool Seen()
        {
            var eye = motor.Body!.EyePosition;
            return Marksman.Engine.Physics.Physics.LineOfSight(eye, ai.Body!.ChestPosition,
                c => c.Transform.IsChildOf(motor.Transform) || c.Transform.IsChildOf(ai.Transform));
        }
        bool seenShooting = false, hiddenInCover = false;
        // At most 200 steps of 0.1 s, so 20 s, ending as soon as both things have been seen. They
        // may come in either order.
        for (int i = 0; i < 200 && !(seenShooting && hiddenInCover); i++)
        {
            // Read before the step, so that a higher count afterwards means he fired within this
            // tenth of a second.
            int shots = ai.ShotsFired;
            Play("wait 0.1\n");
            // Up on the first floor, inside the hall's front.
            Assert.True(ai.Transform.Position.Y > 4f);
            if (ai.ShotsFired > shots && Seen()) seenShooting = true;
            // All of these must hold in the same sample. Being out of sight alone could be chance;
            // this asks that he is in cover, away from the window and within 5 cm of his place at
            // the back.
            if (ai.AiState == EnemyState.InCover && !post.AtWindow && Vector3.Distance(ai.Transform.Position, post.back) < 0.05f && !Seen()) hiddenInCover = true;
        }
        Assert.True(seenShooting, "he never fired from the window in sight of the train");
        Assert.True(hiddenInCover, "he never stepped back out of sight");

        // Shot at the window, he drops there, and his room is nobody else's.
        ai.Health!.TakeDamage(1e6f);
        Play("frames 2\n");
        // His cover has to go in both ways: its object is switched off, and it leaves the shared
        // list of cover points, so that no other gunman is sent up there.
        Assert.False(post.cover!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(post.cover, Characters.CoverPoint.All);
    }
}
