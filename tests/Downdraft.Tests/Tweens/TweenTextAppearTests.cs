/*
 * Pins down how a TweenTextAppear grows its object, fades its label and switches itself off, on
 * simulated time. xUnit builds the class anew for each test, so each gets its own host and a
 * component that is still switched off. A test sets its fields, switches the object on and steps
 * the host. A step is 1/60 s, so 30 steps take a one-second scale from 0.5 halfway to 1.5, which
 * is 1.0.
 */
using System.Numerics;
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using Downdraft.Tweens;

namespace Downdraft.Tests.Tweens;

public class TweenTextAppearTests
{
    /// <summary>
    /// Slack for frame times that are sums of 1/60 s and may land a hair beside a boundary such as
    /// 1.5 s.
    /// </summary>
    private const double Eps = 1e-6;

    private readonly HeadlessHost host;
    private readonly TweenTextAppear pop;

    public TweenTextAppearTests()
    {
        (host, pop) = OneComponentScene.Load<TweenTextAppear>(
            p =>
            {
                // The object is loaded inactive, so these fields are in place before anything runs
                // on activation.
                p.text = p.gameObject.AddComponent<Text>();
                p.fromScale = 0.5f;
                p.toScale = 1.5f;
                p.ease = Ease.Linear;
            },
            active: false);
        host.Step(5);
    }

    private Text Label => pop.text!;

    /// <summary>
    /// Fields go in before SetActive, which starts the tween. The odd alpha of 0.2 shows whether
    /// the component writes it: with a fade it becomes 1, without one it stays. Returns the start
    /// time, because the clock has already run for five steps.
    /// </summary>
    private double Activate(float duration, bool hasFadeOut)
    {
        pop.duration = duration;
        pop.hasFadeOut = hasFadeOut;
        Label.materialAlpha = 0.2f;
        pop.gameObject.SetActive(true);
        return host.Engine.Time.time;
    }

    [Fact]
    public void With_duration_3_the_text_shows_for_1_5_s_fades_for_a_second_hides_and_switches_off_at_3_s()
    {
        var shownAt = Activate(3f, hasFadeOut: true);
        Assert.Equal(new Vector3(0.5f), pop.transform.localScale);
        while (pop.gameObject.activeSelf)
        {
            host.Step();
            var t = host.Engine.Time.time - shownAt;
            var alpha = Label.materialAlpha;
            if (t < 1.5 - Eps)
            {
                Assert.True(alpha == 1f, $"alpha {alpha} at {t:0.000} s, before the fade");
            }
            else if (t < 2.5 - (1.0 / 60.0) - Eps)
            {
                // The fade starts at half the duration. Its last step already reaches 0, one frame
                // before 2.5 s, so that frame belongs to the next branch.
                Assert.True(alpha is > 0f and < 1f, $"alpha {alpha} at {t:0.000} s, during the fade");
            }
            else if (t < 3.0 - Eps)
            {
                Assert.True(alpha == 0f, $"alpha {alpha} at {t:0.000} s, after the fade");
                Assert.True(pop.gameObject.activeSelf, $"switched off early, at {t:0.000} s");
            }
        }

        Assert.Equal(3.0, host.Engine.Time.time - shownAt, 6);
    }

    [Fact]
    public void A_pop_shorter_than_the_fade_switches_off_mid_fade_and_the_next_one_is_fully_visible_again()
    {
        var shownAt = Activate(1f, hasFadeOut: true);
        host.StepUntil(() => !pop.gameObject.activeSelf);
        Assert.Equal(1.0, host.Engine.Time.time - shownAt, 6);

        // Half of the one-second fade has run, at out-quad.
        Assert.Equal(0.25f, Label.materialAlpha, 3);
        // The switch-off must also end the fade: a further 60 steps would otherwise carry alpha
        // from 0.25 to 0.
        Assert.False(pop.mTweener.IsActive);
        host.Step(60);
        Assert.Equal(0.25f, Label.materialAlpha, 3);

        pop.gameObject.SetActive(true);
        Assert.Equal(new Vector3(0.5f), pop.transform.localScale);
        host.Step();
        Assert.Equal(1f, Label.materialAlpha);
    }

    [Fact]
    public void Without_fade_out_the_label_stays_at_its_end_scale_and_pause_and_stop_act_on_the_scale()
    {
        Activate(1f, hasFadeOut: false);
        host.Step(30);
        Assert.Equal(1f, pop.transform.localScale.X, 3);

        pop.pauseTween();
        host.Step(10);
        Assert.Equal(1f, pop.transform.localScale.X, 3);
        // The second call resumes, so 15 more steps add a quarter of the range: 1.0 + 0.25.
        pop.pauseTween();
        host.Step(15);
        Assert.Equal(1.25f, pop.transform.localScale.X, 3);

        pop.stopTween();
        host.Step(120);
        Assert.Equal(1.25f, pop.transform.localScale.X, 3);
        Assert.True(pop.gameObject.activeSelf);
        Assert.Equal(0.2f, Label.materialAlpha);

        // Switching off and on starts the scale afresh even after stopTween, and 120 steps outlast
        // its one second.
        pop.gameObject.SetActive(false);
        pop.gameObject.SetActive(true);
        host.Step(120);
        Assert.Equal(new Vector3(1.5f), pop.transform.localScale);
        Assert.True(pop.gameObject.activeSelf);
    }

    [Fact]
    public void With_fade_out_pause_acts_on_the_fade_while_the_scale_and_the_switch_off_go_on()
    {
        var shownAt = Activate(3f, hasFadeOut: true);
        // 120 steps are 2.0 s, the middle of the fade that runs from 1.5 to 2.5 s.
        host.Step(120);
        pop.pauseTween();
        var held = Label.materialAlpha;
        host.Step(30);
        Assert.Equal(held, Label.materialAlpha);
        Assert.InRange(held, 0.01f, 0.99f);
        // 120 + 30 steps of the 180 in three seconds: the scale kept moving through the pause.
        Assert.Equal(0.5f + (150f / 180f), pop.transform.localScale.X, 3);

        host.StepUntil(() => !pop.gameObject.activeSelf);
        Assert.Equal(3.0, host.Engine.Time.time - shownAt, 6);
    }

    [Fact]
    public void Fading_without_a_text_names_the_object()
    {
        pop.text = null;
        pop.hasFadeOut = true;
        // The exception comes straight out of SetActive, with no step of the host needed.
        var e = Assert.Throws<InvalidOperationException>(() => pop.gameObject.SetActive(true));
        Assert.Contains("'Subject'", e.Message, StringComparison.Ordinal);
        Assert.Contains("no text", e.Message, StringComparison.Ordinal);
    }
}
