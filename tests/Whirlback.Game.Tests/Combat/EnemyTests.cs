/*
 * Checks when an enemy wakes, chases, gives up and stops, by running real enemy templates against
 * the runner in a ThrowerCourse. Each test places its enemies, starts the level with a press, and
 * steps the course until an enemy or game state changes. The pointer stays held after that press,
 * so no boomerang is thrown and the enemies meet the runner undisturbed. States are read from the
 * Enemy component, and in the first test also from the animator through BodyState.
 */
using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Content.Templates;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Combat;

public class EnemyTests
{
    /// <summary>
    /// During a cross-fade the current state is still the one being left, so the state being
    /// entered is reported instead.
    /// </summary>
    private static string BodyState(Animator animator) =>
        animator.IsInTransition(0) ? animator.GetNextStateInfo(0).Name : animator.GetCurrentStateInfo(0).Name;

    [Fact]
    public void EnemyWokenBeforeTheFirstTouch_WaitsWhereItStands_ThenRunsAtTheRunner_AndItsTouchFailsTheLevel()
    {
        using var c = new ThrowerCourse(course =>
        {
            ThrowerCourse.Place(course, EnemyTemplate.Name, "Near", new Vector3(0f, 0f, 7f));
            ThrowerCourse.Place(course, EnemyTemplate.Name, "Far", new Vector3(3f, 0f, 30f));
        });
        var near = c.Find("Near")!.GetComponent<Enemy>()!;
        var far = c.Find("Far")!.GetComponent<Enemy>()!;
        var start = near.Transform.Position;
        c.Step(30);
        Assert.Equal(GAME_STATE.LEVEL_START, c.Game.gameState);
        // At 7 units the near enemy has already woken, yet its position is unchanged: the RUN
        // state alone does not move it before the level is playing.
        Assert.Equal(ENEMY_STATE.RUN, near.enemyState);
        Assert.Same(c.Player, near.player);
        Assert.Equal(start, near.Transform.Position);
        Assert.Equal(CharacterAnimatorController.RunState, BodyState(near.GetComponent<Animator>()!));
        Assert.Equal(ENEMY_STATE.IDLE, far.enemyState);

        // The first touch starts the run; held, the pointer throws nothing.
        c.Press();
        c.Step(10);
        Assert.True(near.Transform.Position.Z < start.Z - 0.6f, "it runs at the runner");
        Assert.Equal(ENEMY_STATE.IDLE, far.enemyState);

        c.RunUntil(() => c.Game.gameState == GAME_STATE.LEVEL_FAIL, 60);
        Assert.Equal(PLAYER_STATE.DEAD, c.Player.playerState);
        Assert.Equal(CharacterAnimatorController.HitState, BodyState(near.GetComponent<Animator>()!));
        // The one that killed the runner keeps running in place, frozen with the level; the far one woke on the way.
        var where = near.Transform.Position;
        c.Step(30);
        Assert.Equal(ENEMY_STATE.RUN, near.enemyState);
        Assert.Equal(where, near.Transform.Position);
        // The far enemy is still where it was placed, so it did no chasing of its own.
        Assert.True(Vector3.Distance(far.Transform.Position, new Vector3(3f, 0f, 30f)) < 1e-4f);
    }

    [Fact]
    public void EnemyTheRunnerHasPassed_GivesUp_InsteadOfChasingBetweenItAndTheCamera()
    {
        using var c = new ThrowerCourse(course => ThrowerCourse.Place(course, EnemyTemplate.Name, "Slow", new Vector3(3.2f, 0f, 9f)));
        var slow = c.Find("Slow")!.GetComponent<Enemy>()!;
        // Slower than the runner, and 3.2 to the side of its path, so the runner can get past
        // without being touched.
        slow.speed = 1f;
        c.Press();
        // RunUntil returns the number of frames it ran, so a result below the limit means the
        // condition was met and the wait did not time out.
        Assert.True(c.RunUntil(() => slow.enemyState == ENEMY_STATE.RUN, 300) < 300);
        // The extra 0.1 puts the runner clearly beyond the give-up distance, and the two steps
        // after it let the enemy react.
        Assert.True(c.RunUntil(() => c.Position.Z > slow.Transform.Position.Z + Enemy.GiveUpBehind + 0.1f, 600) < 600, "the runner gets past");
        c.Step(2);
        Assert.Equal(ENEMY_STATE.STOP, slow.enemyState);
        var where = slow.Transform.Position;
        c.RunSeconds(1f);
        Assert.Equal(where, slow.Transform.Position);
        Assert.Equal(PLAYER_STATE.PLAYING, c.Player.playerState);
    }

    [Fact]
    public void FarEnemy_WakesOnlyWhenTheRunnerComesWithinItsRange()
    {
        using var c = new ThrowerCourse(course => ThrowerCourse.Place(course, EnemyTemplate.Name, "Far", new Vector3(0f, 0f, 30f)));
        var far = c.Find("Far")!.GetComponent<Enemy>()!;
        c.Press();
        c.RunUntil(() => far.enemyState == ENEMY_STATE.RUN, 600);
        // Both are at x 0, so the difference along z is the whole distance between them.
        float gap = far.Transform.Position.Z - c.Position.Z;
        // It sees the runner's capsule, which reaches its radius nearer than the runner's feet.
        Assert.InRange(gap, far.range, far.range + PlayerTemplate.Radius + 1e-3f);
    }

    [Fact]
    public void EnemiesReachingTheRunnerTogether_TheSecondFindsItDead_AndStopsForGood()
    {
        using var c = new ThrowerCourse(course =>
        {
            // Placed as mirror images about the runner's path, so that both arrive together.
            ThrowerCourse.Place(course, EnemyTemplate.Name, "Left", new Vector3(-0.6f, 0f, 4f));
            ThrowerCourse.Place(course, EnemyTemplate.Name, "Right", new Vector3(0.6f, 0f, 4f));
        });
        c.Press();
        c.RunUntil(() => c.Game.gameState == GAME_STATE.LEVEL_FAIL, 120);
        c.Step();
        // Which of the two strikes first does not matter: sorting the states makes the comparison
        // independent of it.
        var states = new[] { "Left", "Right" }.Select(n => c.Find(n)!.GetComponent<Enemy>()!.enemyState).Order().ToArray();
        Assert.Equal([ENEMY_STATE.RUN, ENEMY_STATE.STOP], states);
    }
}
