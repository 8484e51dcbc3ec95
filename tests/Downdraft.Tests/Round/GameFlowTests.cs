/*
 * Follows a whole game from the menu through a round to its end and the restart, driven by
 * simulated touches and events. A press is noted in one frame and acted on in a later physics
 * step, whereas a lift is reported at once, so many tests count frames exactly. The host's clock
 * moves only when a test steps it, which makes the waits repeatable. Events are compared as exact
 * lists, and the state is read from Game and Rig, which refer to a new scene after a restart.
 */
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using GameEventSystem;
using static Downdraft.Game.GameManager;
using static GameEventSystem.SimpleEvent;

namespace Downdraft.Tests.Round;

[Collection("Static")]
public class GameFlowTests : RoundFlowTest
{
    /// <summary>
    /// The parachute's visible size: 1 when fully open, 0 when fully closed. It follows mOpen with
    /// a short delay.
    /// </summary>
    private float ChuteScale => Rig.chute.transform.localScale.X;

    [Fact]
    public void A_held_finger_opens_the_parachute_at_the_next_physics_step_and_lifting_it_closes_it_at_once()
    {
        StartGame();
        Assert.Equal(GameState.MENU, Game.currentState);

        // The touch that starts the round is used up by the start: no CHUTE_OPEN for it.
        Assert.Equal([GAME_START], SentDuring(() => Touch()));
        Assert.Equal(GameState.GAME, Game.currentState);
        Assert.True(Rig.body.activeSelf);
        Assert.Equal((false, false, true), (Rig.menuView.activeSelf, Rig.tutorialView.activeSelf, Rig.gameView.activeSelf));
        Assert.Equal((true, false, false), Rig.Faces);
        Assert.False(Rig.chute.mOpen);
        // The lift is reported even though the parachute is closed already.
        Assert.Equal([CHUTE_CLOSED], SentDuring(() => Lift()));

        Host.Press();
        Host.Step();
        // One frame after the press the touch is noted but not yet acted on. The physics step that
        // sends CHUTE_OPEN also clears touched, which is what the wait below looks for.
        Assert.True(Game.touched);
        Assert.True(Game.isTouchPressed());
        Assert.DoesNotContain(CHUTE_OPEN, Sent);
        var opened = SentDuring(() => Host.StepUntil(() => !Game.touched, 2));
        Assert.Equal([CHUTE_OPEN], opened);
        Assert.True(Rig.chute.mOpen);
        Assert.False(Rig.score.score.enableScoring);

        // A finger that stays down sends no further events, and the stopped clock gives no points
        // meanwhile.
        Assert.Empty(SentDuring(() => Host.StepSeconds(1)));
        Assert.Equal(1f, ChuteScale);
        Assert.Equal(0, Rig.score.score.score);

        Assert.Equal([CHUTE_CLOSED], SentDuring(() => Lift()));
        Assert.False(Rig.chute.mOpen);
        Assert.False(Game.isTouchPressed());
        Host.StepSeconds(0.2);
        Assert.Equal(0f, ChuteScale);

        // Scoring resumes half a second after the close; its first point comes on the frame after.
        Host.Step(16);
        Assert.Equal(0, Rig.score.score.score);
        Host.Step(4);
        Assert.Equal(1, Rig.score.score.score);
    }

    [Fact]
    public void A_hazard_contact_costs_a_heart_and_the_third_ends_the_round()
    {
        StartGame();
        StartRound();

        // A finger held: no clock points, so the round ends with a score of 0.
        Touch();
        var spin = Rig.spin.transform;

        // The first hit leaves two hearts and picture 1, the second one heart and picture 2. Each
        // pass waits out the protection, or the next hit would be ignored.
        for (var hit = 1; hit <= 2; hit++)
        {
            Assert.Equal([HAZARD_HIT, HAZARD_HIT_AUDIO], SentDuring(() => EventManager.Send(HAZARD_HIT)));
            Assert.Equal(3 - hit, Rig.rock.hearts);
            Assert.Same(RoundRig.RockStates[hit], Rig.rockImage.sprite);
            Assert.True(Rig.hitParticles.activeSelf);
            Assert.True(Rig.rock.isInvulnerable);
            Assert.Empty(SentDuring(() => Host.StepSeconds(0.9)));
            Assert.Equal([INVINCIBLE_MODE_OFF], SentDuring(() => Host.StepSeconds(0.2)));
            Assert.False(Rig.rock.isInvulnerable);
        }

        // Shows that the spin was really turning, without which its standing still later would
        // prove nothing.
        Assert.NotEqual(0f, spin.localRotationZ);
        // Hidden by hand to show that the fatal hit, unlike the others, does not bring the
        // particles back.
        Rig.hitParticles.SetActive(false);
        // The last heart sends ROCK_DIED in place of HAZARD_HIT_AUDIO and starts no protection.
        Assert.Equal([HAZARD_HIT, ROCK_DIED], SentDuring(() => EventManager.Send(HAZARD_HIT)));
        Assert.Same(RoundRig.RockStates[3], Rig.rockImage.sprite);
        Assert.False(Rig.hitParticles.activeSelf);
        Assert.False(Rig.rock.isInvulnerable);
        Assert.Equal([100, 100, 100], Host.Vibration.Requests);

        Assert.Equal(GameState.END, Game.currentState);
        Assert.Equal((false, false, true), Rig.Faces);
        Assert.True(Rig.deadParticles.activeSelf);
        Assert.Equal(["BBB: 0 HS: 0"], Captured.TextsAt(LogLevel.Information));
        Assert.Equal("score", Rig.score.Heading);

        // Every tween is paused: the spin stands still.
        var angle = spin.localRotationZ;
        // The game-over view must still be hidden at 0.9 seconds and shown by 1.1, although the
        // tweens are paused.
        Host.StepSeconds(0.9);
        Assert.Equal(angle, spin.localRotationZ);
        Assert.False(Rig.gameOverView.activeSelf);
        Host.StepSeconds(0.2);
        Assert.True(Rig.gameOverView.activeSelf);

        // A dead egg is still hit: a heart below zero, the last picture kept, the death sent again.
        Assert.Equal([HAZARD_HIT, ROCK_DIED], SentDuring(() => EventManager.Send(HAZARD_HIT)));
        Assert.Equal(-1, Rig.rock.hearts);
        Assert.Same(RoundRig.RockStates[3], Rig.rockImage.sprite);
        Assert.Equal(4, Host.Vibration.Requests.Count);
        Assert.Equal((false, false, true), Rig.Faces);
    }

    [Fact]
    public void Touches_before_the_menu_is_ready_are_dropped_and_a_lift_in_the_menu_still_closes()
    {
        // The game is left before the point where the menu accepts touches, so the press below
        // comes too early.
        StartGame(ready: false);
        Host.Press();
        Host.Step();
        Assert.True(Game.touched);
        Assert.False(Game.tweenWaitOver);

        // When the menu becomes ready it has cleared the early touch, so the finger still resting
        // on the screen starts no round.
        Host.StepSeconds(1);
        Assert.Equal(GameState.MENU, Game.currentState);
        Assert.False(Game.touched);
        Assert.DoesNotContain(GAME_START, Sent);

        // The event goes out, but in the menu the parachute does not react to it and stays open.
        Assert.Equal([CHUTE_CLOSED], SentDuring(() => Lift()));
        Assert.True(Rig.chute.mOpen);

        Touch();
        Assert.Equal(GameState.GAME, Game.currentState);
    }

    [Fact]
    public void A_touch_that_begins_and_ends_between_two_physics_steps_opens_and_never_closes()
    {
        StartGame();
        StartRound();

        // Six frames of 1/60 s hold five physics steps: the frame after each sixth holds none.
        Host.StepUntil(() => Host.Engine.Time.frameCount % 6 == 5);
        Host.Press();
        Host.Release();
        var sent = SentDuring(() =>
        {
            // The first frame brings the touch, and the second ends it with no physics step in
            // between, so touched is still set. The third has a physics step, which opens the
            // parachute.
            Host.Step();
            Host.Step();
            Assert.True(Game.touched);
            Assert.Equal(TouchPhase.Ended, Host.Engine.Input.GetTouch(0).phase);
            Host.Step();
        });

        Assert.Equal([CHUTE_OPEN], sent);
        Assert.True(Game.isTouchPressed());
        Assert.True(Rig.chute.mOpen);
        // The touch still counts as pressed, and a further second brings no CHUTE_CLOSED.
        Assert.Empty(SentDuring(() => Host.StepSeconds(1)));
    }

    [Fact]
    public void A_release_and_a_new_press_within_one_frame_close_and_then_reopen_the_parachute()
    {
        StartGame();
        StartRound();
        Touch();
        Host.Step(3);

        var sent = SentDuring(() =>
        {
            // Both happen before one step, yet the input shows them in successive frames, first
            // Ended and then Began, so neither is lost.
            Host.Release();
            Host.Press();
            Host.Step();
            Assert.Equal(TouchPhase.Ended, Host.Engine.Input.GetTouch(0).phase);
            Host.Step();
            Assert.Equal(TouchPhase.Began, Host.Engine.Input.GetTouch(0).phase);
            // Two successive frames cannot both lack a physics step, so three are enough for the
            // reopening.
            Host.Step(3);
        });

        Assert.Equal([CHUTE_CLOSED, CHUTE_OPEN], sent);
        Assert.True(Game.isTouchPressed());
        Assert.True(Rig.chute.mOpen);
    }

    [Fact]
    public void Only_the_first_touch_counts()
    {
        StartGame();
        StartRound();
        Touch(0);
        var sent = SentDuring(() =>
        {
            Host.Press(1);
            Host.Step(3);
            Lift(0);
            Host.Step(3);
        });

        Assert.Equal([CHUTE_CLOSED], sent);
        // The second finger is still on the screen, but it does not take over from the first.
        Assert.Equal(1, Host.Engine.Input.touchCount);
        Assert.False(Game.isTouchPressed());
        Assert.False(Rig.chute.mOpen);
    }

    [Fact]
    public void No_restart_within_two_seconds_of_the_death_and_the_scene_reloads_after()
    {
        StartGame();
        StartRound();
        var first = Game;
        // Taken while one scene exists, as the measure for the count after the restart.
        var handlers = EventManager.TotalSimpleHandlerCount();
        EventManager.Send(ROCK_DIED);

        // The touch falls inside the two-second lock; the 0.2 seconds further down bring the total
        // past it.
        Host.StepSeconds(1.85);
        Touch();

        // A lift is reported in the end state too.
        Assert.Equal([CHUTE_CLOSED], SentDuring(() => Lift()));
        Assert.Same(first, Game);
        Assert.Equal(1, Builds);
        Assert.True(Game.endCooldownLock);

        Host.StepSeconds(0.2);
        Assert.False(Game.endCooldownLock);
        // This touch builds the second scene. From here on Game and Rig mean the new one, while
        // first still holds the old manager.
        Touch();
        Assert.Equal(2, Builds);
        Assert.NotSame(first, Game);
        Assert.Equal(GameState.MENU, first.currentState);
        Assert.False(Rig.faceDead.activeSelf);
        Assert.Equal(3, Rig.rock.hearts);

        // The old scene's components took their handlers with them.
        Assert.Equal(handlers, EventManager.TotalSimpleHandlerCount());

        // The touch that restarted the game must not start a round as well, so the new game is
        // still in the menu a frame later.
        Host.Step();
        Assert.Equal(GameState.MENU, Game.currentState);
        Assert.Equal(0, Rig.score.score.score);
    }

    [Fact]
    public void Passing_a_level_boundary_replays_the_level_particles()
    {
        StartGame();
        var journal = Rig.levelParticles.AddComponent(new Recorder { label = "particles" }).journal;
        // Adding the recorder can itself write entries, so the journal is emptied before the
        // event.
        journal.Clear();

        EventManager.Send(LEVEL_COMPLETED_TRIGGERED);
        // The object has to go off before it goes on: activating one that is active already would
        // call neither method.
        Assert.Equal(["particles.OnDisable", "particles.OnEnable"], journal);
        Assert.True(Rig.levelParticles.activeSelf);
    }
}
