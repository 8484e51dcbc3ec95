using Downdraft.Platform;
using GameEventSystem;
using static GameEventSystem.SimpleEvent;

namespace Downdraft.Tests.Round;

[Collection("Static")]
public class EggTests : RoundFlowTest
{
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
                Host.StepSeconds(0.9);
                break;
            case Shield.DuringAPerk:
                EventManager.Send(SKILLPERK_ACTIVATED);
                Host.StepSeconds(3);
                break;
            case Shield.AfterAPerk:
                EventManager.Send(SKILLPERK_ACTIVATED);
                Host.Step(10);
                EventManager.Send(SKILLPERK_DEACTIVATED);
                Host.StepSeconds(0.9);
                break;
        }

        var (hearts, picture, vibrations) = (Rig.rock.hearts, Rig.rockImage.sprite, Host.Vibration.Requests.Count);
        Assert.Equal([HAZARD_HIT], SentDuring(() => EventManager.Send(HAZARD_HIT)));
        Assert.Equal((hearts, picture, vibrations), (Rig.rock.hearts, Rig.rockImage.sprite, Host.Vibration.Requests.Count));
    }

    [Fact]
    public void A_perk_start_cancels_a_pending_reset_so_the_golden_egg_stays_invulnerable_throughout()
    {
        StartGame();
        StartRound();
        EventManager.Send(HAZARD_HIT);
        Host.StepSeconds(0.5);
        EventManager.Send(SKILLPERK_ACTIVATED);
        Assert.Same(RoundRig.GoldenEgg, Rig.rockImage.sprite);
        Assert.Equal((true, true, true), (Rig.perkParticles.activeSelf, Rig.perkBG.activeSelf, Rig.invincibleLabel.activeSelf));

        Assert.Empty(SentDuring(() => Host.StepSeconds(2)));
        Assert.True(Rig.rock.isInvulnerable);
        Rig.bonusLabel.SetActive(false);
        EventManager.Send(STAR_COLLECTED);
        Assert.True(Rig.bonusLabel.activeSelf);

        EventManager.Send(SKILLPERK_DEACTIVATED);
        Assert.Same(RoundRig.DefaultEgg, Rig.rockImage.sprite);
        Assert.Equal((3, 0), (Rig.rock.hearts, Rig.rock.faceState));
        Assert.Equal((true, false, false), (Rig.perkParticles.activeSelf, Rig.perkBG.activeSelf, Rig.invincibleLabel.activeSelf));
        Assert.False(Rig.perkParticles.GetComponent<ParticleSystem>()!.isEmitting);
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
        Assert.False(Rig.chute.mOpen);

        var duringPerk = SentDuring(() =>
        {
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
        Assert.Equal(held, Game.isTouchPressed());

        var atEnd = SentDuring(() => EventManager.Send(SKILLPERK_DEACTIVATED));
        Assert.Equal(held ? [SKILLPERK_DEACTIVATED, CHUTE_OPEN] : [SKILLPERK_DEACTIVATED], atEnd);
        Assert.Equal(held, Rig.chute.mOpen);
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
            Host.KeyUp(Key.Q);
            Host.Step();
            Host.KeyUp(Key.W);
            Host.Step();
        });
        Assert.Equal(debugKeys ? [SKILLPERK_ACTIVATED, SKILLPERK_DEACTIVATED] : [], sent);
    }
}
