/*
 * Exercises the egg during a round: when hits count, how a perk takes over and hands back, and
 * what happens to the parachute, the score clock and the faces. A test starts a game, usually
 * enters a round, then sends events through the static EventManager or moves a finger, and steps
 * the host's clock. SentDuring gives the events sent while its action runs, so an exact list also
 * proves that nothing else was sent. The remaining checks read the scene objects through Rig.
 */
using Downdraft.Platform;
using GameEventSystem;
using static Downdraft.Game.GameManager;
using static GameEventSystem.SimpleEvent;

namespace Downdraft.Tests.Round;

/// <summary>
/// Tests of one collection do not run side by side, which matters here because the EventManager and
/// its observer are static.
/// </summary>
[Collection("Static")]
public class EggTests : RoundFlowTest
{
    /// <summary>
    /// The situations in which the egg must ignore a hit; the switch in the test below brings each
    /// one about.
    /// </summary>
    public enum Shield
    {
        AfterAHit,
        DuringAPerk,
        AfterAPerk,
    }

    [Theory]
    [InlineData(Shield.AfterAHit)]
    [InlineData(Shield.DuringAPerk)]
    [InlineData(Shield.AfterAPerk)]
    public void A_hit_while_invulnerable_does_nothing(Shield shield)
    {
        StartGame();
        StartRound();
        switch (shield)
        {
            case Shield.AfterAHit:
                EventManager.Send(HAZARD_HIT);
                // Protection after a hit ends between 0.9 and 1.1 seconds, so this lands just
                // before its end.
                Host.StepSeconds(0.9);
                break;
            case Shield.DuringAPerk:
                EventManager.Send(SKILLPERK_ACTIVATED);
                // Three seconds is well past the protection a hit gives, so only the perk can
                // still be shielding the egg.
                Host.StepSeconds(3);
                break;
            case Shield.AfterAPerk:
                EventManager.Send(SKILLPERK_ACTIVATED);
                Host.Step(10);
                EventManager.Send(SKILLPERK_DEACTIVATED);
                Host.StepSeconds(0.9);
                break;
        }

        // The snapshot is taken after the set-up, because in the AfterAHit case the first hit has
        // already cost a heart, changed the picture and vibrated.
        var (hearts, picture, vibrations) = (Rig.rock.hearts, Rig.rockImage.sprite, Host.Vibration.Requests.Count);
        // A hit that counts and is survived also sends HAZARD_HIT_AUDIO; here the hit itself must
        // be the only event.
        Assert.Equal([HAZARD_HIT], SentDuring(() => EventManager.Send(HAZARD_HIT)));
        Assert.Equal((hearts, picture, vibrations), (Rig.rock.hearts, Rig.rockImage.sprite, Host.Vibration.Requests.Count));
    }

    [Fact]
    public void A_perk_start_cancels_a_pending_reset_so_the_golden_egg_stays_invulnerable_throughout()
    {
        StartGame();
        StartRound();
        EventManager.Send(HAZARD_HIT);
        // The hit's protection would run out about half a second into the perk. The two quiet
        // seconds below span that moment, so a reset left pending would show up as
        // INVINCIBLE_MODE_OFF.
        Host.StepSeconds(0.5);
        EventManager.Send(SKILLPERK_ACTIVATED);
        Assert.Same(RoundRig.GoldenEgg, Rig.rockImage.sprite);
        Assert.Equal((true, true, true), (Rig.perkParticles.activeSelf, Rig.perkBG.activeSelf, Rig.invincibleLabel.activeSelf));

        Assert.Empty(SentDuring(() => Host.StepSeconds(2)));
        Assert.True(Rig.rock.isInvulnerable);
        // Hidden by hand, so that only the star can be what shows the label again.
        Rig.bonusLabel.SetActive(false);
        EventManager.Send(STAR_COLLECTED);
        Assert.True(Rig.bonusLabel.activeSelf);

        EventManager.Send(SKILLPERK_DEACTIVATED);
        Assert.Same(RoundRig.DefaultEgg, Rig.rockImage.sprite);
        // The earlier hit had left two hearts, so three here means the perk gave the lost one
        // back.
        Assert.Equal((3, 0), (Rig.rock.hearts, Rig.rock.faceState));
        // The particle object stays active after the perk; only its emission has stopped, which
        // the next line checks.
        Assert.Equal((true, false, false), (Rig.perkParticles.activeSelf, Rig.perkBG.activeSelf, Rig.invincibleLabel.activeSelf));
        Assert.False(Rig.perkParticles.GetComponent<ParticleSystem>()!.isEmitting);
        // The end of the perk opens a protection window of its own: silent at 0.9 seconds, over by
        // 1.1.
        Assert.Empty(SentDuring(() => Host.StepSeconds(0.9)));
        Assert.Equal([INVINCIBLE_MODE_OFF], SentDuring(() => Host.StepSeconds(0.2)));

        EventManager.Send(HAZARD_HIT);
        Assert.Same(RoundRig.RockStates[1], Rig.rockImage.sprite);
        Assert.Equal(2, Rig.rock.hearts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void During_a_perk_touches_send_nothing_and_a_finger_held_at_its_end_reopens_the_parachute(bool held)
    {
        StartGame();
        StartRound();
        Touch();
        EventManager.Send(SKILLPERK_ACTIVATED);
        // The perk closes the parachute although the finger is still down.
        Assert.False(Rig.chute.mOpen);

        var duringPerk = SentDuring(() =>
        {
            // Outside a perk this lift and touch would send CHUTE_CLOSED and CHUTE_OPEN.
            Lift();
            Touch();
            Host.StepSeconds(0.5);
            if (!held)
            {
                // The frame in which the finger ends still counts it; the one after does not.
                Lift();
                Host.Step();
            }
        });
        Assert.Empty(duringPerk);
        // The finger is still tracked while its events are held back, and this state decides what
        // the end of the perk does.
        Assert.Equal(held, Game.isTouchPressed());

        var atEnd = SentDuring(() => EventManager.Send(SKILLPERK_DEACTIVATED));
        Assert.Equal(held ? [SKILLPERK_DEACTIVATED, CHUTE_OPEN] : [SKILLPERK_DEACTIVATED], atEnd);
        Assert.Equal(held, Rig.chute.mOpen);
    }

    /// <summary>Whether the clock gives points after a perk, by where the finger was at its start and its end.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void After_a_perk_the_score_clock_runs_exactly_when_no_finger_is_down(bool heldAtStart, bool heldAtEnd)
    {
        StartGame();
        StartRound();
        Host.StepSeconds(1);
        if (heldAtStart)
        {
            Touch();
        }

        EventManager.Send(SKILLPERK_ACTIVATED);
        Host.StepSeconds(0.5);
        // The finger changes only where start and end differ: (true, false) lifts it, (false,
        // true) puts it down, and the two equal cases leave it alone.
        if (heldAtStart && !heldAtEnd)
        {
            Lift();
        }
        else if (!heldAtStart && heldAtEnd)
        {
            Touch();
        }

        // Moves past the frame in which a lifted finger still counts, so the end of the perk sees
        // none.
        Host.Step();
        var score = Rig.score.score;
        var atEnd = SentDuring(() => EventManager.Send(SKILLPERK_DEACTIVATED));
        Assert.Equal(heldAtEnd ? [SKILLPERK_DEACTIVATED, CHUTE_OPEN] : [SKILLPERK_DEACTIVATED], atEnd);
        Assert.Equal(!heldAtEnd, score.enableScoring);

        // The flag alone would not prove that points arrive, so the score itself is watched for a
        // second.
        var before = score.score;
        Host.StepSeconds(1);
        Assert.Equal(!heldAtEnd, score.score > before);
    }

    [Fact]
    public void A_perk_ending_with_a_finger_held_and_the_parachute_already_open_only_sends_CHUTE_OPEN()
    {
        StartGame();
        StartRound();
        Touch();
        EventManager.Send(SKILLPERK_ACTIVATED);
        // The perk start has closed the parachute, so it is opened directly to reach this state.
        Rig.chute.openChute();

        // The parachute as it is when CHUTE_OPEN goes out: a toggle would have closed it first.
        var openWhenSent = new List<bool>();
        // Assigning an observer replaces the one before, so this one has to add to Sent itself.
        EventManager.SendObserver = e =>
        {
            Sent.Add(e);
            if (e == CHUTE_OPEN)
            {
                openWhenSent.Add(Rig.chute.mOpen);
            }
        };

        Assert.Equal([SKILLPERK_DEACTIVATED, CHUTE_OPEN], SentDuring(() => EventManager.Send(SKILLPERK_DEACTIVATED)));
        Assert.Equal([true], openWhenSent);
        Assert.True(Rig.chute.mOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_round_start_toggles_the_parachute_rather_than_closing_it(bool openBefore)
    {
        StartGame();
        // The parachute is open in the menu, so only the closed case needs a step. The start then
        // turns open into closed and closed into open.
        if (!openBefore)
        {
            Rig.chute.closeChute();
        }

        // Only the touch that starts the round: its lift would close the parachute.
        Touch();

        Assert.Equal(GameState.GAME, Game.currentState);
        Assert.Equal(!openBefore, Rig.chute.mOpen);
    }

    [Theory]
    [InlineData(GameState.MENU, CHUTE_OPEN)]
    [InlineData(GameState.MENU, CHUTE_CLOSED)]
    [InlineData(GameState.END, CHUTE_OPEN)]
    [InlineData(GameState.END, CHUTE_CLOSED)]
    public void Outside_a_round_parachute_events_leave_the_parachute_as_it_is(GameState state, SimpleEvent chuteEvent)
    {
        StartGame();
        if (state == GameState.END)
        {
            StartRound();

            // Held, so that there is an open parachute to close.
            if (chuteEvent == CHUTE_CLOSED)
            {
                Touch();
            }

            // Gives the parachute's scale time to settle, so that the snapshot below is not taken
            // in mid-movement.
            Host.StepSeconds(0.2);
            EventManager.Send(ROCK_DIED);
        }

        Assert.Equal(state, Game.currentState);
        var before = (Rig.chute.mOpen, Rig.chute.transform.localScale.X);
        EventManager.Send(chuteEvent);
        // The same wait again: an animation wrongly started by the event would have changed the
        // scale by now.
        Host.StepSeconds(0.2);

        Assert.Equal(before, (Rig.chute.mOpen, Rig.chute.transform.localScale.X));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_dead_face_alone_shows_whatever_was_shown_before_and_a_second_call_changes_nothing(bool fall, bool hang)
    {
        StartGame();
        Rig.faceFall.SetActive(fall);
        Rig.faceHang.SetActive(hang);

        Rig.rock.setDiedFace();
        Assert.Equal((false, false, true), Rig.Faces);
        // Repeating the call tells setting the face from toggling it, since a toggle would hide it
        // again.
        Rig.rock.setDiedFace();
        Assert.Equal((false, false, true), Rig.Faces);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Debug_keys_drive_the_perk_and_the_bonus_label_only_in_a_debug_run(bool debugKeys)
    {
        StartGame(debugKeys: debugKeys);
        StartRound();

        Host.KeyUp(Key.E);
        Host.KeyUp(Key.R);
        Host.Step();
        Assert.Equal((debugKeys, debugKeys), (Rig.perkParticles.activeSelf, Rig.bonusLabel.activeSelf));

        var sent = SentDuring(() =>
        {
            // Each key gets a frame of its own, which fixes the order of the two events.
            Host.KeyUp(Key.Q);
            Host.Step();
            Host.KeyUp(Key.W);
            Host.Step();
        });
        Assert.Equal(debugKeys ? [SKILLPERK_ACTIVATED, SKILLPERK_DEACTIVATED] : [], sent);
    }
}
