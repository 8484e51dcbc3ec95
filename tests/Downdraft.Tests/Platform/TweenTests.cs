/*
 * Tests the tween engine through a headless host whose scene holds one object, checking values
 * after an exact number of frames. The constructor loads that scene for each test; a test then
 * makes tweens through the manager, advances them with host.Step, and reads the returned handle,
 * the driven property or the shared journal of callbacks. Most expected numbers rest on a linear
 * curve, where half the frames give half the change. Two tests call the manager's Update directly,
 * one to pass different scaled and unscaled times, the other to leave the rest of the host out of
 * a memory measurement.
 */
using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

public class TweenTests
{
    /// <summary>
    /// One host step advances a tween by this much, so 30 steps are half a second and 60 a whole
    /// one. A different host step would invalidate the frame counts throughout.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly HeadlessHost host;
    private readonly GameObject thing;
    private readonly List<string> journal = [];

    public TweenTests()
    {
        // A readonly field cannot be assigned inside a lambda, so the scene builder hands the
        // object over through this local. It is filled only once Load has run, hence the copy into
        // the field comes last.
        GameObject made = null!;
        host = new HeadlessHost();
        host.Register(0, new SceneOf("tweens", scene => made = scene.CreateObject("Thing")));
        host.Load(0);
        thing = made;
    }

    private TweenManager Tweens => host.Engine.Tweens;

    /// <summary>
    /// Removes the default curve, so that a value is simply from + (to - from) * elapsed / duration
    /// and can be worked out by hand.
    /// </summary>
    private Tween Linear(float from, float to, float duration) =>
        Tweens.Value(from, to, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Both callbacks write to one list, so their relative order can be checked as well as their
    /// number.
    /// </summary>
    private Tween Journaled(Tween tween, string label) =>
        tween.OnUpdate(() => journal.Add(label + ".update")).OnComplete(() => journal.Add(label + ".complete"));

    /// <summary>
    /// The target changes from 0 to 4 after the tween is made. Reading the start late gives 4 +
    /// 6/60 = 4.1 after one frame and 7 after thirty; a start read at creation would give 5 at the
    /// half.
    /// </summary>
    [Fact]
    public void Start_value_is_read_at_the_first_update_and_that_update_advances_by_the_frame()
    {
        var held = 0f;
        var tween = Tweens.To(() => held, v => held = v, 10f, 1f).SetEase(Ease.Linear);
        held = 4f;
        host.Step();
        Assert.Equal(4f + (6f * Frame), held, 4);
        host.Step(29);
        Assert.Equal(7f, held, 3);
        Assert.Equal(held, tween.Value);
    }

    /// <summary>
    /// Out-quad is 1 - (1 - t)², so halfway through the time the value is 1 - 0.25 = 0.75, where a
    /// linear curve would give 0.5.
    /// </summary>
    [Fact]
    public void Default_curve_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, TweenManager.DefaultEase);
        var tween = Tweens.Value(0f, 1f, 1f);
        host.Step(30);
        Assert.Equal(0.75f, tween.Value, 3);
    }

    /// <summary>
    /// One repetition lasts 30 frames. A boundary between repetitions already belongs to the next
    /// one, so Restart reads 0 at frame 30 but holds 1 at frame 60, when nothing follows. 615
    /// frames are 20 repetitions and a half: Incremental has added 20 and reads 20.5, while Yoyo is
    /// on an even, forward pass and reads 0.5. A count of 0 plays once.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 15, 0.5f, false)]
    [InlineData(LoopType.Restart, 2, 30, 0f, false)]
    [InlineData(LoopType.Restart, 2, 45, 0.5f, false)]
    [InlineData(LoopType.Restart, 2, 60, 1f, true)]
    [InlineData(LoopType.Yoyo, 2, 30, 1f, false)]
    [InlineData(LoopType.Yoyo, 2, 45, 0.5f, false)]
    [InlineData(LoopType.Yoyo, 2, 60, 0f, true)]
    [InlineData(LoopType.Yoyo, 3, 90, 1f, true)]
    [InlineData(LoopType.Incremental, 2, 45, 1.5f, false)]
    [InlineData(LoopType.Incremental, 3, 90, 3f, true)]
    [InlineData(LoopType.Restart, -1, 615, 0.5f, false)]
    [InlineData(LoopType.Yoyo, -1, 615, 0.5f, false)]
    [InlineData(LoopType.Incremental, -1, 615, 20.5f, false)]
    [InlineData(LoopType.Restart, 0, 30, 1f, true)]
    public void Loops_follow_their_loop_type(LoopType loopType, int loops, int frames, float expected, bool done)
    {
        var completions = 0;
        var updates = 0;
        // Auto-kill is off because a finished tween would otherwise be discarded, and the handle
        // could no longer report its completion.
        var tween = Linear(0f, 1f, 0.5f).SetLoops(loops, loopType).SetAutoKill(false)
            .OnUpdate(() => updates++).OnComplete(() => completions++);
        host.Step(frames);
        Assert.Equal(expected, tween.Value, 3);
        Assert.Equal(done, tween.IsComplete);
        Assert.Equal(done ? 1 : 0, completions);
        Assert.Equal(frames, updates);

        // Finite loops complete exactly once, after the last repetition; endless ones never.
        host.Step(60);
        Assert.Equal(loops == -1 ? 0 : 1, completions);
    }

    /// <summary>
    /// The first repetition leaves the scale at 4, so a start read again at each loop would leave
    /// nothing to animate. Frame 31 is one frame into the second repetition: 2 + 2/30, about 2.067.
    /// Frame 90 ends the third.
    /// </summary>
    [Fact]
    public void Restart_loops_go_back_to_the_start_value_the_target_had()
    {
        var scale = thing.transform;
        scale.localScale = new Vector3(2f);
        Tweens.ScaleTo(scale, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart);
        host.Step(31);
        Assert.Equal(2f + (2f * Frame / 0.5f), scale.localScale.X, 3);
        host.Step(59);
        Assert.Equal(new Vector3(4f), scale.localScale);
    }

    /// <summary>
    /// Covers no duration at all, one shorter than a frame and one of exactly a frame. All of them
    /// end in a single step and still report an update before completing.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(Frame)]
    public void A_tween_no_longer_than_a_frame_completes_on_its_first_update_with_both_callbacks(float duration)
    {
        var tween = Journaled(Tweens.Value(3f, 8f, duration), "t");
        host.Step();
        Assert.Equal(["t.update", "t.complete"], journal);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);

        var held = 1f;
        // An elastic curve swings around its range, so this exact comparison shows that the last
        // update lands on the end value itself.
        Tweens.To(() => held, v => held = v, 8f, duration).SetEase(Ease.InElastic);
        host.Step();
        Assert.Equal(8f, held);
    }

    /// <summary>
    /// With no length there is no time to divide into repetitions, yet all three must count: 3 * 2
    /// = 6 after one step.
    /// </summary>
    [Fact]
    public void A_zero_length_tween_runs_through_all_its_loops_at_once()
    {
        var tween = Linear(0f, 2f, 0f).SetLoops(3, LoopType.Incremental).SetAutoKill(false);
        host.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(6f, tween.Value);
    }

    /// <summary>
    /// 0.05 seconds are three frames, so the third step both updates and completes.
    /// </summary>
    [Fact]
    public void Callbacks_of_the_last_update_run_update_first_then_completion()
    {
        var tween = Journaled(Linear(0f, 1f, 0.05f), "t");
        host.Step(3);
        Assert.Equal(["t.update", "t.update", "t.update", "t.complete"], journal);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The second tween is born inside the first one's completion callback, while the pass is
    /// running. It must be playing but untouched at 0 after that step, and only the next step gives
    /// it its first 1/60.
    /// </summary>
    [Fact]
    public void A_tween_made_during_the_tween_pass_first_updates_in_the_next_frame()
    {
        var later = Tween.None;
        Tweens.Value(0f, 1f, 0f).OnComplete(() => later = Journaled(Linear(0f, 1f, 1f), "later"));
        host.Step();
        Assert.True(later.IsPlaying);
        Assert.Equal(0f, later.Value);
        Assert.Empty(journal);

        host.Step();
        Assert.Equal(["later.update"], journal);
        Assert.Equal(Frame, later.Value, 5);
    }

    /// <summary>
    /// Component updates come before the tween pass within a step, so a tween made there has
    /// already advanced by one frame when the step returns.
    /// </summary>
    [Fact]
    public void A_tween_made_in_update_first_updates_in_that_frames_tween_pass()
    {
        var made = Tween.None;
        thing.AddComponent(new OnFirstUpdate(() => made = Linear(0f, 1f, 1f)));
        host.Step();
        Assert.Equal(Frame, made.Value, 5);
    }

    [Fact]
    public void Kill_stops_without_completing_and_is_harmless_twice()
    {
        var tween = Journaled(Linear(0f, 1f, 0.5f), "t");
        host.Step(10);
        tween.Kill();
        tween.Kill();
        // Drops the ten updates from before the kill, so any entry found later must come from the
        // killed tween. The 60 further frames reach well past its 30-frame length.
        journal.Clear();
        host.Step(60);
        Assert.Empty(journal);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_in_the_last_update_callback_prevents_completion()
    {
        // The callback captures the variable and not its present value. It runs only during the
        // step, by which time the variable holds the real handle.
        var tween = Tween.None;
        var completed = false;
        tween = Tweens.Value(0f, 1f, 0f).OnUpdate(() => tween.Kill()).OnComplete(() => completed = true);
        host.Step();
        Assert.False(completed);
    }

    /// <summary>
    /// The old tween has ended before the new one is made. Each call through the old handle would
    /// show if it got through: Kill or Pause would stop the new tween, and a bounce curve would
    /// spoil the linear 0.5 at frame 30.
    /// </summary>
    [Fact]
    public void A_stale_handle_cannot_reach_the_tween_that_reuses_its_slot()
    {
        var old = Tweens.Value(0f, 1f, 0f);
        host.Step();
        Assert.False(old.IsActive);

        var fresh = Linear(0f, 1f, 1f);
        old.Kill();
        old.Pause();
        old.SetEase(Ease.InBounce);
        host.Step(30);
        Assert.NotEqual(old, fresh);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.5f, fresh.Value, 3);
    }

    /// <summary>
    /// Fifteen frames give 0.25, the thirty paused ones add nothing, and fifteen more give 0.5.
    /// </summary>
    [Fact]
    public void Toggling_pause_twice_resumes_where_it_was()
    {
        var tween = Linear(0f, 1f, 1f).SetAutoKill(false);
        host.Step(15);
        tween.TogglePause();
        Assert.True(tween.IsPaused);
        Assert.False(tween.IsPlaying);
        host.Step(30);
        Assert.Equal(0.25f, tween.Value, 3);
        tween.TogglePause();
        host.Step(15);
        Assert.Equal(0.5f, tween.Value, 3);

        // Pauses are not counted: one Play undoes two of them, and the remaining 30 frames finish
        // the tween.
        tween.Pause().Pause();
        host.Step(10);
        tween.Play();
        host.Step(30);
        Assert.Equal(1f, tween.Value);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Pausing also puts off the reading of the start. The tween begins from 6, so half a second
    /// takes it to 8; a start of 0 would give 5.
    /// </summary>
    [Fact]
    public void A_tween_paused_before_its_first_update_reads_its_start_when_resumed()
    {
        var held = 0f;
        var tween = Tweens.To(() => held, v => held = v, 10f, 1f).SetEase(Ease.Linear).Pause();
        host.Step(5);
        held = 6f;
        tween.Play();
        host.Step(30);
        Assert.Equal(8f, held, 3);
    }

    /// <summary>
    /// Both tweens finish after six frames. The kept one still counts as active though it no longer
    /// plays, so its owner has to kill it. The handle of the discarded one answers false even to
    /// IsComplete.
    /// </summary>
    [Fact]
    public void A_kept_tween_stays_complete_until_killed_a_default_one_is_discarded()
    {
        var kept = Linear(0f, 1f, 0.1f).SetAutoKill(false);
        var dropped = Linear(0f, 1f, 0.1f);
        host.Step(6);
        Assert.True(kept.IsActive);
        Assert.True(kept.IsComplete);
        Assert.False(kept.IsPlaying);
        Assert.False(dropped.IsActive);
        Assert.False(dropped.IsComplete);
        Assert.Equal(1, Tweens.ActiveCount);

        kept.Kill();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Independent tweens are paused along with the others. The pause is no lasting state of the
    /// manager: the tween made afterwards runs its six frames to 0.1.
    /// </summary>
    [Fact]
    public void Pause_all_stops_the_running_tweens_and_not_the_ones_made_after()
    {
        var a = Linear(0f, 1f, 1f);
        var b = Linear(0f, 1f, 1f).SetUpdate(independentOfTimeScale: true);
        host.Step(6);
        Tweens.PauseAll();
        var c = Linear(0f, 1f, 1f);
        host.Step(6);
        Assert.Equal(0.1f, a.Value, 4);
        Assert.Equal(0.1f, b.Value, 4);
        Assert.True(a.IsPaused && b.IsPaused);
        Assert.Equal(0.1f, c.Value, 4);

        Tweens.KillAll();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Independent_tweens_advance_by_the_unscaled_frame_time()
    {
        var scaled = Linear(0f, 1f, 1f);
        var independent = Linear(0f, 1f, 1f).SetUpdate(independentOfTimeScale: true);
        // The first argument is the scaled frame time and the second the unscaled, so this is a
        // quarter-second frame with the game's time standing still.
        Tweens.Update(0f, 0.25f);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.25f, independent.Value);
    }

    /// <summary>
    /// One tween is bound to the scene's object through its transform, another through SetTarget,
    /// and both must vanish with it. The third belongs to an object kept across loads. The 120
    /// frames outlast the one-second tweens, so an empty journal shows that losing the target does
    /// not count as completion.
    /// </summary>
    [Fact]
    public void Tweens_of_destroyed_objects_are_gone_after_a_scene_reload_and_kept_objects_keep_theirs()
    {
        var kept = thing.Scene!.CreateObject("Kept");
        host.Engine.DontDestroyOnLoad(kept);
        Tweens.ScaleTo(thing.transform, 0f, 1f).OnComplete(() => journal.Add("scene.complete"));
        Linear(0f, 1f, 1f).SetTarget(thing).OnComplete(() => journal.Add("bound.complete"));
        var survivor = Tweens.RotateZBy(kept.transform, 90f, 1f);
        host.Step();

        host.Engine.Scenes.LoadScene(0);
        host.Step();
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.True(survivor.IsPlaying);
        host.Step(120);
        Assert.Empty(journal);
    }

    [Fact]
    public void Binding_to_an_already_destroyed_object_kills_at_once()
    {
        host.Engine.Destroy(thing);
        // The destruction is given a step to take effect before anything is bound to the object.
        host.Step();
        var tween = Tweens.ScaleTo(thing.transform, 2f, 1f);
        Assert.False(tween.IsActive);
        Assert.False(Linear(0f, 1f, 1f).SetTarget(thing).IsActive);
    }

    /// <summary>
    /// Middle and end values follow from the starts set in the test. Rotating from 30 by -360
    /// passes -150 and ends at -330, so the angle is not wrapped into a single turn.
    /// </summary>
    public static TheoryData<string, float, float> Shortcuts => new()
    {
        { "scale uniform", 1.5f, 1f },
        { "scale per axis", 4.5f, 7f },
        { "rotate to", 60f, 90f },
        { "rotate by", -150f, -330f },
        { "image alpha", 0.5f, 0f },
        { "text material alpha", 0.75f, 0.5f },
        { "sprite colour", 0.5f, 0f },
    };

    /// <summary>Each shortcut from a known start, read at the middle and at the end of a linear second.</summary>
    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Shortcuts_drive_their_target_from_its_value_at_the_first_update(string shortcut, float middle, float end)
    {
        var image = thing.AddComponent<Image>();
        var text = thing.AddComponent<Text>();
        var sprite = thing.AddComponent<SpriteRenderer>();
        var t = thing.transform;
        t.localScale = new Vector3(2f);
        t.rotationZ = 30f;
        image.color = new RgbaColor(0.2f, 0.4f, 0.6f, 1f);
        sprite.color = RgbaColor.White;
        Func<float> read;
        Tween tween;
        switch (shortcut)
        {
            case "scale uniform":
                tween = Tweens.ScaleTo(t, 1f, 1f);
                read = () => t.localScale.Y;
                break;
            case "scale per axis":
                tween = Tweens.ScaleTo(t, new Vector3(1f, 6f, 2f), 1f);
                // Folds three axes into one number. From (2, 2, 2) to (1, 6, 2) the middle is 4 -
                // 1.5 + 2 = 4.5 and the end 6 - 1 + 2 = 7.
                read = () => t.localScale.Y - t.localScale.X + t.localScale.Z;
                break;
            case "rotate to":
                tween = Tweens.RotateZTo(t, 90f, 1f);
                read = () => t.rotationZ;
                break;
            case "rotate by":
                tween = Tweens.RotateZBy(t, -360f, 1f);
                read = () => t.rotationZ;
                break;
            case "image alpha":
                tween = Tweens.FadeImage(image, 0f, 1f);
                read = () => image.color.a;
                break;
            case "text material alpha":
                tween = Tweens.FadeText(text, 0.5f, 1f);
                // The second term is zero as long as the text's own colour stays opaque, so a fade
                // that touched that colour instead of the material would shift the result.
                read = () => text.materialAlpha + (text.color.a - 1f);
                break;
            default:
                tween = Tweens.ColorTo(sprite, new RgbaColor(0f, 0f, 1f, 0f), 1f);
                // White fades to transparent blue: red falls from 1 to 0 while blue stays 1, which
                // gives 0.5 in the middle and 0 at the end.
                read = () => sprite.color.r + sprite.color.b - 1f;
                break;
        }

        tween.SetEase(Ease.Linear);
        host.Step(30);
        Assert.Equal(middle, read(), 3);
        host.Step(30);
        Assert.Equal(end, read(), 4);
        // Checked in every case: only the image fade may change the image, and then only its
        // alpha.
        Assert.Equal(new RgbaColor(0.2f, 0.4f, 0.6f, shortcut == "image alpha" ? 0f : 1f), image.color);
    }

    /// <summary>
    /// The child starts at 45 degrees in the world, inherited from its parent, with no turn of its
    /// own. Turning by -90 must end at -45 in the world, which is -90 relative to the parent.
    /// </summary>
    [Fact]
    public void Rotation_is_about_the_world_axis_under_a_turned_parent()
    {
        var child = thing.AddChild("Child");
        thing.transform.rotationZ = 45f;
        Tweens.RotateZBy(child.transform, -90f, 0.5f);
        host.Step(30);
        Assert.Equal(-45f, child.transform.rotationZ, 3);
        Assert.Equal(-90f, child.transform.localRotationZ, 3);
    }

    /// <summary>
    /// The range of 2 is crossed in two frames, so the callback gets 3 and then 4. The third step
    /// must add nothing.
    /// </summary>
    [Fact]
    public void The_value_update_callback_is_handed_the_current_value()
    {
        var seen = new List<float>();
        Linear(2f, 4f, 2f * Frame).OnUpdate(seen.Add);
        host.Step(3);
        Assert.Equal([3f, 4f], seen);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain test
    /// for below zero would let it pass. A refused call must leave no tween behind.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_missing_duration_is_refused(float duration)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Value(0f, 1f, duration));
        Assert.Contains("0 seconds or more", e.Message, StringComparison.Ordinal);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// -1 is the lowest count accepted, and it means endless.
    /// </summary>
    [Fact]
    public void Loop_counts_below_endless_are_refused()
    {
        var tween = Linear(0f, 1f, 1f);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Contains("-1 for without end", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first batches bring the pool to the size the measured part needs: 400 endless tweens
    /// plus 50 that end at once. Each measured frame makes another 50 and ends them in the same
    /// pass, so no more than that are alive together.
    /// </summary>
    [Fact]
    public void Updating_running_tweens_allocates_nothing_nor_does_making_and_ending_them_once_pooled()
    {
        // The delegates are made once, before measuring, so that the callbacks add no allocation
        // of their own.
        Action<float> onValue = _ => { };
        Action onDone = () => { };
        for (var i = 0; i < 200; i++)
        {
            Tweens.ScaleTo(thing.transform, 2f, 1f).SetLoops(-1, LoopType.Yoyo);
            Tweens.Value(0f, 1f, 0.5f).SetLoops(-1, LoopType.Incremental).OnUpdate(onValue);
        }

        for (var i = 0; i < 50; i++)
        {
            Tweens.Value(0f, 1f, 0f).OnComplete(onDone);
        }

        host.Step(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 20; frame++)
        {
            for (var i = 0; i < 50; i++)
            {
                Tweens.Value(0f, 1f, 0f).OnComplete(onDone);
            }

            // Updates only the tweens, since whatever a full host step allocates would be counted
            // too.
            Tweens.Update(Frame, Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Runs an action in its first Update.</summary>
    private sealed class OnFirstUpdate(Action action) : Component
    {
        private bool done;

        protected override void Update()
        {
            if (!done)
            {
                // Set before the action runs, so the action is not repeated even if it throws.
                done = true;
                action();
            }
        }
    }
}
