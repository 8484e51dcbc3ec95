/*
 * Checks the score keeper on its own, without a GameManager: tests send parachute, star and death
 * events by hand and step a clock with frames of 1/64 s. Records that must exist at startup are
 * put into Settings first, because the keeper reads and checks them when StartScoring creates it.
 * The tests then read the score, the labels, the stored values and the number of saves. Expected
 * frame counts follow from strict time comparisons, so a wait is over one frame after its nominal
 * length.
 */
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Round;

// The score clock compares real times strictly; frames of 1/64 s land exactly on its quarter and
// half seconds, so the tests can show what happens at the boundary and on the frame after it.
[Collection("Static")]
public class ScoreManagerTests : RoundTest
{
    /// <summary>
    /// Frames in a quarter second: 16 / 64 = 0.25 s, a value floating point holds exactly, so no
    /// rounding blurs the boundary. Half below is 32 / 64 = 0.5 s.
    /// </summary>
    private const int Quarter = 16;
    private const int Half = 32;

    /// <summary>
    /// The callback fills rig while Run loads the scene, so it is set before the return. Call
    /// StoreRecords before this, not after, or the keeper has already started without the records.
    /// </summary>
    private ScoreRig StartScoring()
    {
        ScoreRig rig = null!;
        Run(scene => rig = ScoreRig.Build(scene), new SimulatedClock(1.0 / 64));
        Host.Step();
        return rig;
    }

    /// <summary>
    /// Writes records as an earlier run would have left them, without saving, so SaveCount stays 0.
    /// A null build leaves the build key out altogether, which is a different case from a wrong
    /// number.
    /// </summary>
    private void StoreRecords(int? build, int best, float distance, int pops = 0)
    {
        if (build is { } b)
        {
            Settings.SetInt("score_build", b);
        }

        Settings.SetInt("highscore", best);
        Settings.SetFloat("highscoreDistance", distance);
        Settings.SetInt("totalPops", pops);
    }

    /// <summary>
    /// Counted from the close, frame 32 is exactly 0.5 s and still waits, frame 33 resumes and
    /// frame 34 gives the first point. Later points are 17 frames apart, because the 16th lands on
    /// exactly 0.25 s and does not pass the strict comparison.
    /// </summary>
    [Fact]
    public void Clock_points_start_on_the_frame_after_the_one_that_resumes_and_follow_each_quarter()
    {
        var rig = StartScoring();
        Host.Step(100);
        Assert.Equal(0, rig.score.score);

        EventManager.Send(SimpleEvent.CHUTE_CLOSED);
        Host.Step(Half);
        Assert.True(rig.score.scoringPaused);
        Assert.False(rig.score.enableScoring);

        Host.Step();
        Assert.True(rig.score.enableScoring);
        Assert.Equal(0, rig.score.score);
        // The label still has the text it was built with: resuming does not redraw it, the first
        // point does.
        Assert.Equal("authored", rig.scoreLabel.text);

        Host.Step();
        Assert.Equal(1, rig.score.score);
        Assert.Equal("1", rig.scoreLabel.text);

        Host.Step(Quarter);
        Assert.Equal(1, rig.score.score);
        Host.Step();
        Assert.Equal(2, rig.score.score);
        Host.Step(Quarter + 1);
        Assert.Equal(3, rig.score.score);
        Assert.Equal("3", rig.scoreLabel.text);

        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        Host.Step(200);
        Assert.Equal(3, rig.score.score);
    }

    /// <summary>
    /// Five closed spells of 32 frames add up to 2.5 s, yet none passes half a second by itself, so
    /// the waits must not accumulate.
    /// </summary>
    [Fact]
    public void A_parachute_reopened_within_half_a_second_never_scores_and_each_close_restarts_the_wait()
    {
        var rig = StartScoring();
        for (var i = 0; i < 5; i++)
        {
            EventManager.Send(SimpleEvent.CHUTE_CLOSED);
            Host.Step(Half);
            EventManager.Send(SimpleEvent.CHUTE_OPEN);
            Host.Step(3);
        }

        EventManager.Send(SimpleEvent.CHUTE_CLOSED);
        Host.Step(20);
        EventManager.Send(SimpleEvent.CHUTE_CLOSED);
        // 52 frames have passed since the first close but 32 since the second. Scoring is still
        // off, so the wait is measured from the latest close.
        Host.Step(Half);
        Assert.False(rig.score.enableScoring);
        Host.Step(2);
        Assert.Equal(1, rig.score.score);
    }

    [Fact]
    public void A_close_while_scoring_gives_no_point_until_the_half_second_wait_is_over()
    {
        var rig = StartScoring();
        EventManager.Send(SimpleEvent.CHUTE_CLOSED);
        // These 97 frames bring points on frames 34, 51, 68 and 85, so four are in before the
        // second close.
        Host.Step(Half + 1 + (4 * Quarter));
        var scored = rig.score.score;
        Assert.True(scored >= 4, $"only {scored} points before the second close");

        // A second close (a finger lifted again, say in another state) while points come in.
        EventManager.Send(SimpleEvent.CHUTE_CLOSED);
        for (var frame = 0; frame < Half; frame++)
        {
            Host.Step();
            Assert.True(rig.score.enableScoring);
            Assert.Equal(scored, rig.score.score);
        }

        // Ends 50 frames after the second close. By the count in the first test the point falls on
        // frame 34 and the next on 51, so exactly one is expected.
        Host.Step(2 + Quarter);
        Assert.Equal(scored + 1, rig.score.score);
    }

    [Fact]
    public void Stars_count_at_once_show_at_the_next_point_and_end_up_in_the_final_score()
    {
        var rig = StartScoring();
        EventManager.Send(SimpleEvent.CHUTE_CLOSED);
        Host.Step(Half + 2);
        Assert.Equal("1", rig.scoreLabel.text);

        // Opening the parachute stops the clock points, so the three stars alone explain the step
        // from 1 to 31, ten points each.
        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        for (var i = 0; i < 3; i++)
        {
            EventManager.Send(SimpleEvent.STAR_COLLECTED);
        }

        Assert.Equal(31, rig.score.score);
        Host.Step(100);
        Assert.Equal("1", rig.scoreLabel.text);

        EventManager.Send(SimpleEvent.CHUTE_CLOSED);
        Host.Step(Half + 2);
        Assert.Equal("32", rig.scoreLabel.text);

        // This star comes after the last clock point, so the HUD label stays at 32 while the final
        // score is 42.
        EventManager.Send(SimpleEvent.STAR_COLLECTED);
        EventManager.Send(SimpleEvent.ROCK_DIED);
        Assert.Equal("42", rig.valueLabel.text);

        // The round is over: parachute events no longer bring clock points back; stars still add.
        EventManager.Send(SimpleEvent.CHUTE_CLOSED);
        Host.Step(200);
        EventManager.Send(SimpleEvent.STAR_COLLECTED);
        Assert.Equal(52, rig.score.score);
        Assert.Equal("32", rig.scoreLabel.text);
    }

    /// <summary>
    /// Build numbers are compared for equality, so a newer one (28) wipes the records just as an
    /// older or absent one does.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(26, true)]
    [InlineData(28, true)]
    [InlineData(27, false)]
    public void Records_of_another_build_are_wiped_at_creation(int? storedBuild, bool wiped)
    {
        StoreRecords(storedBuild, best: 120, distance: -900f, pops: 7);
        var rig = StartScoring();

        Assert.Equal(27, Settings.GetInt("score_build", -1));
        // The default of -1 differs from the 0 a wipe writes, so a key that was removed instead of
        // zeroed would fail here.
        Assert.Equal(wiped ? 0 : 120, Settings.GetInt("highscore", -1));
        Assert.Equal(wiped ? 0f : -900f, Settings.GetFloat("highscoreDistance", -1f));
        Assert.Equal(wiped ? 0 : 7, Settings.GetInt("totalPops", -1));
        Assert.Equal(wiped ? 1 : 0, Settings.SaveCount);
        Assert.Equal(wiped ? 0 : 120, rig.score.getHighScore());
        Assert.Equal(wiped ? 0f : -900f, rig.score.getHighScoreDistance());
    }

    /// <summary>
    /// Each star is worth 10, so five stars only equal a best of 50 and do not count as new, while
    /// six give 60 and do. With no stored best, a score of 0 is no record either.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "BBB: 0 HS: 0", "score")]
    [InlineData(50, 5, "BBB: 50 HS: 50", "score")]
    [InlineData(50, 2, "BBB: 20 HS: 50", "score")]
    [InlineData(50, 6, "SCORE: 60 HS: 60", "best")]
    public void The_round_end_logs_the_score_against_the_best_and_fills_the_view(int? storedBest, int stars, string line, string heading)
    {
        if (storedBest is { } best)
        {
            StoreRecords(27, best, 0f);
        }

        var rig = StartScoring();
        for (var i = 0; i < stars; i++)
        {
            EventManager.Send(SimpleEvent.STAR_COLLECTED);
        }

        // Taken after startup, because without a stored build number the keeper has already saved
        // once while wiping.
        var savesBefore = Settings.SaveCount;
        EventManager.Send(SimpleEvent.ROCK_DIED);

        Assert.Equal([line], Captured.TextsAt(LogLevel.Information));
        Assert.Equal(heading, rig.Heading);
        Assert.Equal((stars * 10).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.valueLabel.text);
        var isNew = heading == "best";
        Assert.Equal(isNew ? 1 : 0, Settings.SaveCount - savesBefore);
        Assert.Equal(isNew ? stars * 10 : storedBest ?? 0, Settings.GetInt("highscore", -1));
        Assert.True(rig.score.gameEnded);
    }

    /// <summary>
    /// Distances run downward and are negative, so deeper means smaller: -500 beats -400, while an
    /// equal -400 changes nothing and causes no save.
    /// </summary>
    [Theory]
    [InlineData(-300f, false, -400f)]
    [InlineData(-400f, false, -400f)]
    [InlineData(-500f, true, -500f)]
    public void A_new_best_distance_must_be_deeper(float offered, bool isNew, float kept)
    {
        StoreRecords(27, 0, -400f);
        var rig = StartScoring();

        Assert.Equal(isNew, rig.score.setHighScoreDistance(offered));
        Assert.Equal(kept, rig.score.getHighScoreDistance());
        Assert.Equal(kept, Settings.GetFloat("highscoreDistance", 1f));
        Assert.Equal(isNew ? 1 : 0, Settings.SaveCount);
    }

    [Fact]
    public void Resetting_the_best_score_keeps_the_best_distance()
    {
        // Stored under the current build number, so startup does not save and the single save
        // counted below comes from the reset.
        StoreRecords(27, 80, -400f);
        var rig = StartScoring();
        rig.score.resetHighScore();

        Assert.Equal(0, rig.score.getHighScore());
        Assert.Equal(0, Settings.GetInt("highscore", -1));
        Assert.Equal(-400f, Settings.GetFloat("highscoreDistance", 1f));
        Assert.Equal(1, Settings.SaveCount);
    }

    [Fact]
    public void The_game_over_view_shows_only_the_heading_of_its_last_call()
    {
        var rig = StartScoring();
        rig.view.setScore(70, true);
        Assert.Equal(("best", "70"), (rig.Heading, rig.valueLabel.text));
        rig.view.setScore(12, false);
        Assert.Equal(("score", "12"), (rig.Heading, rig.valueLabel.text));
    }
}
