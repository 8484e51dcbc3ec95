/*
 * Checks what a level change sets off on screen: the banner that slides across with the new
 * level's name, and the background that takes the level's colour. Build makes a scene with a
 * progression, a TweenNewLevel and a TweenColor, and keeps them in fields for the tests. A test
 * calls setProgress(1f) to move one level on, then steps time; Track records the banner's x frame
 * by frame and OneSlide checks the recorded movement.
 */
using System.Numerics;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Score;
using Downdraft.Tweens;
using GameEventSystem;

namespace Downdraft.Tests.Level;

public sealed class BannerAndColourTests : LevelTest
{
    /// <summary>
    /// These four are filled by the scene builder inside Build, so a test has to call Build before
    /// it touches them.
    /// </summary>
    private Progression progression = null!;
    private TweenNewLevel banner = null!;
    private TweenColor colour = null!;
    private SpriteRenderer background = null!;

    private HeadlessHost Build(float startPosition = 0f)
    {
        var host = Host(scene =>
        {
            var rig = ShaftRig.Build(scene, ShaftRig.Levels([3, 4, 5]));
            // The shaft itself is switched off; the tests need only the progression and the canvas
            // of the rig.
            rig.generator.gameObject.SetActive(false);
            rig.levelParent.SetActive(false);
            progression = rig.progression;

            var bannerObject = rig.canvas.AddChild("NewLevel");
            banner = bannerObject.AddComponent<TweenNewLevel>();
            banner.refs.progression = progression;
            // Starts inactive, so the test that finds it active shows that the banner switched it
            // on.
            banner.refs.textLabelObjet = bannerObject.AddChild("Label", active: false);
            // The place the label has to come back to after it has been moved away.
            banner.refs.textLabelObjet.transform.localPosition = new Vector3(0f, 35f, 0f);
            banner.refs.newLevelLabel = banner.refs.textLabelObjet.AddComponent<Text>();
            banner.refs.newLevelLabel.text = "authored";
            (banner.duration, banner.startDelay, banner.startPosition, banner.start, banner.end) = (1f, 0.5f, startPosition, -600f, 600f);
            (banner.ease, banner.fadeEase) = (Ease.Linear, Ease.Linear);

            var bg = scene.CreateObject("Background");
            background = bg.AddComponent<SpriteRenderer>();
            colour = bg.AddComponent<TweenColor>();
            colour.refs.bgSprite = background;
            colour.refs.progression = progression;
        });
        // One frame for the components to start, which also clears the "authored" text.
        host.Step();
        return host;
    }

    private float BannerX => banner.transform.localPosition.X;

    /// <summary>The banner's x every frame for <paramref name="seconds"/> after the level change, with the time of each.</summary>
    private List<(double T, float X)> Track(HeadlessHost host, double seconds)
    {
        // Times are counted from the call, so Track has to follow setProgress directly for them to
        // mean time since the level change.
        var start = host.Engine.Time.time;
        var track = new List<(double, float)>();
        while (host.Engine.Time.time - start < seconds)
        {
            host.Step();
            track.Add((host.Engine.Time.time - start, banner.transform.localPosition.X));
        }

        return track;
    }

    /// <summary>Checks one slide: at start at <paramref name="from"/>, never going back, at end one duration later, and staying there.</summary>
    private static void OneSlide(List<(double T, float X)> track, double from)
    {
        // Matches exactly -600, the value written when the slide begins. If it never occurs the
        // index is -1 and the next line throws, which fails the test as well.
        var snap = track.FindIndex(p => p.X == -600f);
        Assert.InRange(track[snap].T, from - 0.02, from + 0.07);
        // Searched from the snap onwards, because with start position 1 the banner already stands
        // at 600 before it.
        var arrive = track.FindIndex(snap, p => p.X == 600f);
        Assert.InRange(track[arrive].T - track[snap].T, 0.95, 1.07);
        // Runs to the end of the track and not just to the arrival, so a second snap back to -600
        // is caught too.
        for (var i = snap + 1; i < track.Count; i++)
        {
            Assert.True(track[i].X >= track[i - 1].X, $"the slide went back at {track[i].T:0.000} s");
        }
    }

    [Fact]
    public void With_start_position_0_the_banner_snaps_to_start_after_the_delay_and_slides_to_end_once()
    {
        var host = Build(startPosition: 0f);
        progression.setProgress(1f);

        // Read without a step in between: scale, text and visibility change inside setProgress
        // itself.
        Assert.Equal(Vector3.Zero, banner.transform.localScale);
        Assert.Equal("LEVEL 2", banner.refs.newLevelLabel.text);
        Assert.True(banner.refs.textLabelObjet.activeSelf);
        var track = Track(host, 2.5);

        // During the 0.5 s delay the banner stays where the scene put it, at x 0.
        Assert.All(track.Where(p => p.T < 0.49), p => Assert.Equal(0f, p.X));
        OneSlide(track, 0.5);
        Assert.Equal(Vector3.One, banner.transform.localScale);
    }

    [Fact]
    public void With_start_position_1_the_banner_holds_at_end_for_a_slide_then_snaps_back_and_slides_again()
    {
        var host = Build(startPosition: 1f);
        progression.setProgress(1f);

        var track = Track(host, 3.0);

        // The delay ends at 0.5 s and the hold lasts one duration of 1 s, so the real slide begins
        // at 1.5 s. The window leaves a few frames free at both ends.
        Assert.All(track.Where(p => p.T is > 0.53 and < 1.48), p => Assert.Equal(600f, p.X));
        OneSlide(track, 1.5);
    }

    [Fact]
    public void Two_seconds_after_the_level_change_the_label_is_cleared_and_moved_away()
    {
        var host = Build();
        Assert.Equal("", banner.refs.newLevelLabel.text);
        progression.setProgress(1f);

        host.StepSeconds(1.9);
        Assert.Equal("LEVEL 2", banner.refs.newLevelLabel.text);
        // 2.1 s after the change, just past the reset at 2 s.
        host.StepSeconds(0.2);

        Assert.Equal("", banner.refs.newLevelLabel.text);
        Assert.Equal(new Vector3(0f, -720f, 0f), banner.refs.textLabelObjet.transform.localPosition);

        // The next level change brings the label back to where the scene put it, on the banner.
        progression.setProgress(1f);
        Assert.Equal("LEVEL 3", banner.refs.newLevelLabel.text);
        Assert.Equal(new Vector3(0f, 35f, 0f), banner.refs.textLabelObjet.transform.localPosition);
    }

    [Fact]
    public void A_second_level_change_mid_announcement_restarts_it_while_the_first_reset_keeps_its_time()
    {
        var host = Build(startPosition: 0f);
        progression.setProgress(1f);
        host.StepSeconds(0.8);
        // The slide began at 0.5 s and covers 1200 px in 1 s, so after 0.3 s it is near -600 + 360
        // = -240.
        Assert.InRange(BannerX, -500f, 0f);
        // Kept so that the test can tell that this very tween was ended, not just that the banner
        // moved.
        var firstSlide = banner.currentTween;

        progression.setProgress(1f);
        Assert.Equal(Vector3.Zero, banner.transform.localScale);
        Assert.Equal("LEVEL 3", banner.refs.newLevelLabel.text);

        // The second delayed start, 0.5 s on, throws the running slide away and starts from the start.
        host.StepSeconds(0.6);
        Assert.False(firstSlide.IsActive);
        // Now at 1.4 s. The second change came at 0.8 s and its slide starts at 1.3 s, so 0.1 s
        // later x is near -480; the first slide would be near 480.
        Assert.InRange(BannerX, -600f, -400f);

        // The first pop ended at 1 s; a second one is still growing. (It takes its from-scale at its
        // first update, after the first pop has written that frame, so it does not grow from 0.)
        Assert.InRange(banner.transform.localScale.X, 0f, 0.99f);

        host.StepSeconds(0.5);
        Assert.Equal("LEVEL 3", banner.refs.newLevelLabel.text);
        // At 2.05 s the reset of the first change, due at 2 s, has cleared the second change's
        // label. Counted from the second change it would be due at 2.8 s.
        host.StepSeconds(0.15);
        Assert.Equal("", banner.refs.newLevelLabel.text);
        Assert.Equal(new Vector3(0f, -720f, 0f), banner.refs.textLabelObjet.transform.localPosition);

        host.StepSeconds(0.4);
        // At 2.45 s the second slide, from 1.3 to 2.3 s, has arrived.
        Assert.Equal(600f, BannerX);
    }

    [Fact]
    public void Disabling_the_banner_stops_the_slide_where_it_is()
    {
        var host = Build();
        progression.setProgress(1f);
        host.StepSeconds(1.0);
        // Halfway through the slide, near x 0; left running it would stand at 600 a second later.
        banner.enabled = false;
        var x = BannerX;

        host.StepSeconds(1.0);

        Assert.Equal(x, BannerX);
    }

    /// <summary>
    /// Channels are limited to 0 to 1, multiplied by 255 and cut, not rounded: 0.5 gives 127.5 and
    /// so 127, 0.999 gives 254.7 and so 254. Values of 1.5 and -0.2 end at 255 and 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 127, 127, 127, 255)]
    [InlineData(1.5f, -0.2f, 1f, 2f, 255, 0, 255, 255)]
    [InlineData(0.999f, 0.004f, 0.25f, 0.5f, 254, 1, 63, 127)]
    public void Level_colours_are_cut_to_8_bits_a_channel_within_0_to_1(float r, float g, float b, float a, int r8, int g8, int b8, int a8)
    {
        Assert.Equal(new RgbaColor(r8 / 255f, g8 / 255f, b8 / 255f, a8 / 255f), TweenColor.ToEightBit(new RgbaColor(r, g, b, a)));
    }

    [Fact]
    public void The_background_takes_the_current_level_s_colour_at_once_on_start_and_over_a_second_at_a_boundary()
    {
        var host = Build();
        var first = TweenColor.ToEightBit(progression.refs.levels[0].backgroundColor);
        var second = TweenColor.ToEightBit(progression.refs.levels[1].backgroundColor);

        // The first colour arrives with this event and has to be in place within two frames,
        // without a fade.
        EventManager.Send(SimpleEvent.GAME_INITIALIZED);
        host.Step(2);
        Near(first, background.color);

        // The colour is the current level's when the boundary is reached, not a later one's.
        progression.setProgress(1f);
        EventManager.Send(SimpleEvent.LEVEL_COMPLETED_TRIGGERED);
        // Moves on to the third level while the fade runs; the fade must still end at the second
        // level's colour.
        progression.setProgress(1f);
        host.StepSeconds(0.5);
        // Half a second in, the fade of about a second cannot have ended.
        Assert.NotEqual(second, background.color);
        host.StepSeconds(0.6);
        Near(second, background.color);
    }

    /// <summary>
    /// Compares to four decimals, enough to absorb float error from the fade while one 8-bit step,
    /// about 0.0039, still shows.
    /// </summary>
    private static void Near(RgbaColor expected, RgbaColor actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }
}
