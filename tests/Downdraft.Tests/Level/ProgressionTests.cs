/*
 * Drives the progression by hand, through its methods or the events it listens to, and checks its
 * state, the HUD and the events sent. Build has to come first in each test, since it fills the
 * fields from a ShaftRig scene and runs one frame. Settings and level lists that matter at the
 * start of a round must therefore be ready before Build. Events are counted through the list
 * LevelTest keeps.
 */
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Score;
using GameEventSystem;

namespace Downdraft.Tests.Level;

/// <summary>The progression and its HUD alone: nothing else hears the level completions.</summary>
public sealed class ProgressionTests : LevelTest
{
    private Progression progression = null!;
    private ProgressionUI ui = null!;
    private ScoreManager score = null!;

    private Image Bar => ui.refs.progressionSlider;

    /// <summary>
    /// Without a list of its own a test gets levels of 3, 4 and 5 steps.
    /// </summary>
    private HeadlessHost Build(LevelList? levels = null)
    {
        var host = Host(scene =>
        {
            var rig = ShaftRig.Build(scene, levels ?? ShaftRig.Levels([3, 4, 5]));
            progression = rig.progression;
            ui = rig.ui;
            score = rig.score;
            // With the generator and the level objects switched off before the first frame,
            // progress comes from the test's own calls alone.
            rig.generator.gameObject.SetActive(false);
            rig.levelParent.SetActive(false);
        });
        host.Step();
        return host;
    }

    /// <summary>
    /// A share of 1.7 does not carry 0.7 into the next level, and -0.3 is held at 0. The expected
    /// count also serves as the expected level index, because the index starts at 0.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0, 0.99f)]
    [InlineData(1.0f, 1, 1f)]
    [InlineData(1.7f, 1, 1f)]
    [InlineData(-0.3f, 0, 0f)]
    public void A_share_of_one_or_more_completes_exactly_one_level_and_leaves_the_bar_full(float share, int completed, float bar)
    {
        Build();

        progression.setProgress(share);

        Assert.Equal(completed, Count(SimpleEvent.PROGRESSION_LEVEL_COMPLETED));
        Assert.Equal(completed, progression.currentLevel);
        Assert.Equal(bar, Bar.fillAmount);
        Assert.Equal(completed == 1 ? "LVL 2" : "LVL 1", ui.refs.levelLabel.text);
    }

    /// <summary>
    /// Pins the order for listeners: the level moves on, the event goes out, and only then is the
    /// label written. Each entry reads index, level number, label, so "1 2 LVL 1" is index 1,
    /// number 2 and the old label.
    /// </summary>
    [Fact]
    public void During_the_completion_the_new_level_is_current_while_the_label_still_shows_the_old_one()
    {
        Build();
        var seen = new List<string>();
        void onCompleted() => seen.Add($"{progression.currentLevel} {progression.getCurrentLevel()} {ui.refs.levelLabel.text}");
        EventManager.Connect(SimpleEvent.PROGRESSION_LEVEL_COMPLETED, onCompleted);

        progression.setProgress(1f);
        progression.setProgress(2f);

        Assert.Equal(["1 2 LVL 1", "2 3 LVL 2"], seen);
        Assert.Equal("LVL 3", ui.refs.levelLabel.text);
    }

    /// <summary>
    /// The first level has 3 steps, so two leave the index at 0 and the third completes it. The
    /// length then reads 4, from the second level, and the progress is back at 0.
    /// </summary>
    [Fact]
    public void The_step_wise_form_counts_blocks_of_the_level_and_reads_the_next_level_s_length()
    {
        Build();

        progression.increaseProgress(1f);
        progression.increaseProgress(1f);
        Assert.Equal(0, progression.currentLevel);
        progression.increaseProgress(1f);

        Assert.Equal((1, 4f, 0f), (progression.currentLevel, progression.stepsInLevel, progression.progressPerc));
    }

    /// <summary>
    /// The step sent before the perk starts must not count. If the second start, just before step
    /// 3, began the count anew, the perk would end on step 7, after the loop, and the list would
    /// stay empty.
    /// </summary>
    [Fact]
    public void The_perk_ends_on_the_fifth_step_after_it_started_and_a_second_start_does_not_lengthen_it()
    {
        Build();
        EventManager.Send(SimpleEvent.PROGRESSION_STEP_COMPLETED);
        Assert.Equal(0, progression.perkStepsCompleted);

        EventManager.Send(SimpleEvent.SKILLPERK_ACTIVATED);
        var ended = new List<int>();
        for (var step = 1; step <= 6; step++)
        {
            if (step == 3)
            {
                EventManager.Send(SimpleEvent.SKILLPERK_ACTIVATED);
            }

            // Sent keeps growing, so only a rise across this one step shows that the perk ended on
            // it.
            var before = Count(SimpleEvent.SKILLPERK_DEACTIVATED);
            EventManager.Send(SimpleEvent.PROGRESSION_STEP_COMPLETED);
            if (Count(SimpleEvent.SKILLPERK_DEACTIVATED) > before)
            {
                ended.Add(step);
            }
        }

        Assert.Equal([5], ended);
        Assert.False(progression.perkActivated);
    }

    /// <summary>
    /// Two levels looping from index 0 are completed eleven times, so the number has to run on past
    /// the list: 1 + 11 = 12.
    /// </summary>
    [Fact]
    public void The_HUD_starts_at_LVL_1_with_the_stored_best_and_an_empty_bar_and_writes_numbers_in_full()
    {
        Build(new LevelList([new LevelData { level = 1, stepsInLevel = 2 }, new LevelData { level = 2, stepsInLevel = 2 }], 0));

        Assert.Equal(("LVL 1", "0", 0f), (ui.refs.levelLabel.text, ui.refs.highScoreLabel.text, Bar.fillAmount));
        for (var i = 0; i < 11; i++)
        {
            progression.setProgress(1f);
        }

        Assert.Equal("LVL 12", ui.refs.levelLabel.text);
    }

    /// <summary>
    /// Both settings are stored before Build, because the HUD reads the best score when the round
    /// starts.
    /// </summary>
    [Fact]
    public void The_HUD_shows_the_best_score_stored_at_the_start_of_the_round()
    {
        Settings.SetInt("score_build", 27);
        Settings.SetInt("highscore", 314);
        var host = Build();

        Assert.Equal("314", ui.refs.highScoreLabel.text);

        // A new best during the round is stored, but the HUD keeps the best of the round's start.
        Assert.True(score.setHighScore(500));
        host.Step(5);
        Assert.Equal(500, Settings.GetInt("highscore"));
        Assert.Equal("314", ui.refs.highScoreLabel.text);
    }

    /// <summary>
    /// The first entry's number 5 is not shown at the start. After one completion the label takes
    /// the second entry's 9, not 2 or 6, and agrees with getCurrentLevel.
    /// </summary>
    [Fact]
    public void The_level_label_starts_at_LVL_1_whatever_the_first_number_and_then_shows_each_entry_s_own_number()
    {
        static LevelData Numbered(int level) => new() { level = level, stepsInLevel = 2 };
        Build(new LevelList([Numbered(5), Numbered(9), Numbered(12)], 0));

        Assert.Equal("LVL 1", ui.refs.levelLabel.text);
        progression.setProgress(1f);
        Assert.Equal(("LVL 9", 9), (ui.refs.levelLabel.text, progression.getCurrentLevel()));
        progression.setProgress(1f);
        Assert.Equal(("LVL 12", 12), (ui.refs.levelLabel.text, progression.getCurrentLevel()));
    }
}
