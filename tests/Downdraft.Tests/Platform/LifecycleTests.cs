/*
 * Checks the order in which components wake, start, update, pause and get destroyed, and how scene
 * loading, coroutines, instancing and transforms behave. Many tests build a scene through
 * HostWith, keep objects by assigning captured variables inside the build callback, and move time
 * on with host.Step. Recorders attached by Add write "label.Event" entries into the shared
 * journal, whose exact order is compared. Tests clear the journal between phases, so a comparison
 * covers just the events since the last clear.
 */
using System.Collections;
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new class instance for each test, so entries do not carry over. Recorders
    /// made by Add share this list, which puts the events of different objects in one sequence.
    /// </summary>
    private readonly List<string> journal = [];

    /// <summary>
    /// Fills in the fields after AddComponent has returned. That works during a scene build because
    /// Awake runs later; otherwise "a1.Awake" could not carry its label. With frames left false,
    /// FixedUpdate and Update stay out of the journal, so whole lists can be compared.
    /// </summary>
    private Recorder Add(GameObject go, string label, bool frames = false)
    {
        var r = go.AddComponent<Recorder>();
        r.journal = journal;
        r.label = label;
        r.recordFrames = frames;
        return r;
    }

    /// <summary>
    /// The build callback has run by the time this returns, so callers can use variables assigned
    /// in it. The journal then holds Awake and OnEnable entries, but no Start until the first Step.
    /// </summary>
    private HeadlessHost HostWith(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Register(0, new SceneOf("test", build));
        host.Load(0);
        return host;
    }

    /// <summary>
    /// Waking goes depth first: a component gets Awake and then OnEnable before the next one's
    /// turn, and child c comes before the later root B. Hidden adds nothing until SetActive(true),
    /// which wakes it within the call, without a Step.
    /// </summary>
    [Fact]
    public void Scene_is_created_object_by_object_before_any_start()
    {
        var host = HostWith(scene =>
        {
            var a = scene.CreateObject("A");
            Add(a, "a1");
            Add(a, "a2");
            var child = a.AddChild("A/child");
            Add(child, "c");
            var hidden = scene.CreateObject("Hidden", active: false);
            Add(hidden, "h");
            Add(scene.CreateObject("B"), "b");
        });

        Assert.Equal(["a1.Awake", "a1.OnEnable", "a2.Awake", "a2.OnEnable", "c.Awake", "c.OnEnable", "b.Awake", "b.OnEnable"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["a1.Start", "a2.Start", "c.Start", "b.Start"], journal);

        journal.Clear();
        host.Scene!.Find("Hidden")!.SetActive(true);
        Assert.Equal(["h.Awake", "h.OnEnable"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_activation_enables_them_again()
    {
        GameObject parent = null!;
        Recorder childRecorder = null!;
        var host = HostWith(scene =>
        {
            parent = scene.CreateObject("P");
            Add(parent, "p");
            var child = parent.AddChild("C");
            childRecorder = Add(child, "c");
            // This child is inactive by its own flag, so switching the parent on again does not
            // enable it and "off" appears in neither list.
            var off = parent.AddChild("Off", active: false);
            Add(off, "off");
        });
        host.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], journal);
        Assert.False(childRecorder.isActiveAndEnabled);

        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], journal);

        journal.Clear();
        childRecorder.enabled = false;
        childRecorder.enabled = false;
        Assert.Equal(["c.OnDisable"], journal);
    }

    [Fact]
    public void Frame_runs_fixed_steps_of_a_fiftieth_before_update_and_destroys_at_its_end()
    {
        GameObject doomed = null!;
        var host = HostWith(scene =>
        {
            Add(scene.CreateObject("A"), "a", frames: true);
            doomed = scene.CreateObject("Doomed");
            Add(doomed, "d");
        });

        // Six frames of 1/60 s hold five physics steps of 0.02 s; the first frame holds none.
        host.Step(6);
        Assert.Equal(5, journal.Count(j => j == "a.FixedUpdate"));
        Assert.Equal(6, journal.Count(j => j == "a.Update"));
        // The first frame lasts 1/60 s, about 0.0167, less than one 0.02 step, so no FixedUpdate
        // stands between the Starts and the first Update.
        Assert.Equal(["a.Start", "d.Start", "a.Update"], journal.SkipWhile(j => !j.EndsWith("Start", StringComparison.Ordinal)).Take(3));

        journal.Clear();
        // Destroy takes effect at the end of the next frame, after the updates. That seventh frame
        // ends at about 0.117 s, short of the sixth fixed step at 0.12, so the list holds no
        // a.FixedUpdate.
        host.Engine.Destroy(doomed);
        Assert.False(doomed.IsDestroyed);
        host.Step();
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(["a.Update", "d.OnDisable", "d.OnDestroy"], journal);
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_step_cap()
    {
        var host = HostWith(scene => Add(scene.CreateObject("A"), "a", frames: true));
        host.Step();
        journal.Clear();
        // Five extra seconds hold 250 steps of 0.02 s, yet the frame runs 8.
        host.Clock.PendingExtra = 5.0;
        host.Step();
        Assert.Equal(8, journal.Count(j => j == "a.FixedUpdate"));
        journal.Clear();
        host.Step(3);
        // Three frames add 0.05 s, or 2.5 steps, so 2 or 3 run depending on the remainder carried
        // in. A backlog kept from the stall would push this count higher.
        Assert.InRange(journal.Count(j => j == "a.FixedUpdate"), 2, 3);
    }

    [Fact]
    public void Reload_recreates_every_component_and_keeps_objects_marked_to_stay()
    {
        var builds = 0;
        var host = new HeadlessHost();
        GameObject? kept = null;
        host.Register(1, new SceneOf("game", scene =>
        {
            builds++;
            Add(scene.CreateObject("Thing"), "t" + builds);
            // The callback runs again on the second load; without this check it would make another
            // Music beside the kept one.
            if (kept is null)
            {
                kept = scene.CreateObject("Music");
                Add(kept, "m");
                host.Engine.DontDestroyOnLoad(kept);
            }
        }));
        host.Load(1);
        host.Step();
        journal.Clear();

        host.Engine.Scenes.LoadScene(1);
        Assert.Empty(journal);
        host.Step();
        // LoadScene only requested the load; the swap happens inside the Step. The old scene is
        // taken down before the new one wakes, and t2.Start is left to a later frame. The absence
        // of "m" entries shows the kept object is neither disabled nor woken again.
        Assert.Equal(["t1.OnDisable", "t1.OnDestroy", "t2.Awake", "t2.OnEnable"], journal);
        Assert.False(kept!.IsDestroyed);
        Assert.True(kept.activeInHierarchy);
        Assert.Equal(2, builds);
    }

    [Fact]
    public void Background_load_is_composed_only_once_activation_is_allowed()
    {
        var host = new HeadlessHost();
        var gameBuilt = false;
        host.Register(0, new SceneOf("splash", s => s.CreateObject("Splash")));
        host.Register(1, new SceneOf("game", s => { gameBuilt = true; s.CreateObject("Game"); }));
        host.Load(0);

        var handle = host.Engine.Scenes.LoadSceneAsync(1);
        // Held back like this, 30 frames leave the build callback uncalled and the splash scene
        // current. Once allowed, a single frame builds the scene, makes it current and completes
        // the handle.
        handle.allowSceneActivation = false;
        host.Step(30);
        Assert.False(gameBuilt);
        Assert.False(handle.isDone);
        Assert.Equal("splash", host.Scene!.name);

        handle.allowSceneActivation = true;
        host.Step();
        Assert.True(gameBuilt);
        Assert.True(handle.isDone);
        Assert.Equal("game", host.Scene!.name);
    }

    /// <summary>
    /// The part before the yield runs inside StartCoroutine, so its entry is there without a Step.
    /// The frame number comes through a delegate because it must be read afresh when the routine
    /// resumes.
    /// </summary>
    private static IEnumerator Waits(List<string> log, Func<long> frame, object? wait, string label)
    {
        log.Add(label + " before@" + frame());
        yield return wait;
        log.Add(label + " after@" + frame());
    }

    /// <summary>
    /// The routine starts in frame 1 and frames last 1/60 s, so 0.5 s is 30 frames and resumes in 1
    /// + 30 = 31. Zero seconds still waits for the next frame, 2. Stepping 70 frames passes the
    /// longest case and would reveal a second resume.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.5f, 31)]
    [InlineData(1f, 61)]
    public void A_wait_of_seconds_resumes_in_a_later_frame_once_the_time_is_up(float seconds, long resumeFrame)
    {
        Recorder r = null!;
        var host = HostWith(scene => r = Add(scene.CreateObject("A"), "a"));
        host.Step();
        var log = new List<string>();
        r.StartCoroutine(Waits(log, () => host.Engine.Time.frameCount, new WaitForSeconds(seconds), "w"));
        Assert.Equal(["w before@1"], log);
        host.Step(70);
        Assert.Equal(["w before@1", $"w after@{resumeFrame}"], log);
    }

    [Fact]
    public void One_frame_and_condition_waits_and_routines_end_with_their_component()
    {
        Recorder r = null!;
        var host = HostWith(scene => r = Add(scene.CreateObject("A"), "a"));
        host.Step();
        var log = new List<string>();
        var flag = false;
        r.StartCoroutine(Waits(log, () => host.Engine.Time.frameCount, null, "frame"));
        r.StartCoroutine(Waits(log, () => host.Engine.Time.frameCount, new WaitUntil(() => flag), "until"));
        host.Step();
        Assert.Contains("frame after@2", log);
        host.Step(5);
        Assert.DoesNotContain(log, l => l.StartsWith("until after", StringComparison.Ordinal));
        flag = true;
        host.Step();
        Assert.Contains("until after@8", log);

        log.Clear();
        // Both delays are 0.1 s, or six frames. Switching the component off ends the routine and
        // the pending Invoke, and switching it on again brings neither back, even after 20 frames.
        r.StartCoroutine(Waits(log, () => host.Engine.Time.frameCount, new WaitForSeconds(0.1f), "cut"));
        var called = false;
        r.Invoke(() => called = true, 0.1f);
        r.enabled = false;
        r.enabled = true;
        host.Step(20);
        Assert.Equal(["cut before@8"], log);
        Assert.False(called);
    }

    [Fact]
    public void Delayed_call_runs_after_its_delay()
    {
        Recorder r = null!;
        var host = HostWith(scene => r = Add(scene.CreateObject("A"), "a"));
        host.Step();
        long calledAt = -1;
        r.Invoke(() => calledAt = host.Engine.Time.frameCount, 0.5f);
        host.Step(40);
        Assert.Equal(31, calledAt);
    }

    /// <summary>
    /// Holds the kinds of reference that instancing has to follow: direct ones, ones inside a
    /// nested plain object or a list, and one back to the holder itself.
    /// </summary>
    internal sealed class Holder : Component
    {
        public GameObject? inside;
        public GameObject? outside;
        public Recorder? insideComponent;
        public References refs = new();
        public List<GameObject> list = [];

        public sealed class References
        {
            public GameObject? target;
            public Holder? self;
        }
    }

    [Fact]
    public void Instancing_copies_the_tree_and_remaps_references_inside_it()
    {
        GameObject outside = null!;
        var template = GameObject.CreateTemplate("Block");
        var part = template.AddChild("Part");
        part.transform.localPosition = new System.Numerics.Vector3(5, 6, 0);
        var rec = part.AddComponent<Recorder>();
        rec.journal = journal;
        rec.label = "part";
        var holder = template.AddComponent<Holder>();
        holder.inside = part;
        holder.insideComponent = rec;
        holder.refs.target = part;
        holder.refs.self = holder;
        holder.list = [part];

        var host = HostWith(scene => outside = scene.CreateObject("Outside"));
        // Set here because outside exists only once the scene is built. The empty journal shows
        // that adding a Recorder to a template does not wake it.
        holder.outside = outside;
        Assert.Empty(journal);

        var copy = host.Engine.Instantiate(template, outside);
        var copyHolder = copy.GetComponent<Holder>()!;
        var copyPart = copy.Find("Part")!;
        Assert.NotSame(part, copyPart);
        Assert.Same(copyPart, copyHolder.inside);
        Assert.Same(copyPart, copyHolder.refs.target);
        Assert.Same(copyHolder, copyHolder.refs.self);
        Assert.Same(copyPart.GetComponent<Recorder>(), copyHolder.insideComponent);
        Assert.Same(copyPart, Assert.Single(copyHolder.list));
        Assert.Same(outside, copyHolder.outside);
        Assert.NotSame(holder.refs, copyHolder.refs);
        Assert.Same(part, holder.refs.target);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), copyPart.transform.localPosition);
        // The copied Recorder has a list of its own, so the Awake and OnEnable raised during
        // Instantiate land there and not in this journal.
        Assert.Empty(journal);
        Assert.Equal(["part.Awake", "part.OnEnable"], copyPart.GetComponent<Recorder>()!.journal);
        Assert.NotSame(holder.list, copyHolder.list);
        Assert.Same(outside, copy.Parent);
    }

    [Fact]
    public void World_placement_follows_the_parent_chain()
    {
        GameObject parent = null!, child = null!;
        HostWith(scene =>
        {
            parent = scene.CreateObject("P");
            child = parent.AddChild("C");
        });
        parent.transform.localPosition = new System.Numerics.Vector3(100, 200, 0);
        parent.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        child.transform.localPosition = new System.Numerics.Vector3(10, -5, 0);
        // The parent's scale applies before its offset: 100 + 2 * 10 = 120 and 200 + 2 * -5 = 190.
        Assert.Equal(new System.Numerics.Vector3(120, 190, 0), child.transform.position);

        // The move is not multiplied by the object's own scale of 2: 200 + 30 = 230, not 260. The
        // child goes along, from 190 to 220.
        parent.transform.TranslateSelf(new System.Numerics.Vector3(0, 30, 0));
        Assert.Equal(230f, parent.transform.position.Y);

        child.SetParent(null, worldPositionStays: true);
        Assert.Equal(new System.Numerics.Vector3(120, 220, 0), child.transform.position);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), child.transform.localScale);
    }

    internal sealed class PauseListener : Component
    {
        public List<bool> heard = [];

        protected internal override void OnApplicationPause(bool paused) => heard.Add(paused);
    }

    [Fact]
    public void Pause_and_resume_reach_running_components_even_without_per_frame_work()
    {
        PauseListener listener = null!;
        var host = HostWith(scene => listener = scene.CreateObject("A").AddComponent<PauseListener>());
        host.Engine.SetApplicationPaused(true);
        host.Engine.SetApplicationPaused(false);
        Assert.Equal([true, false], listener.heard);
        Assert.False(host.Engine.IsPaused);
    }

    [Fact]
    public void World_placement_read_once_follows_later_changes_above_it_and_a_new_parent()
    {
        GameObject top = null!, middle = null!, leaf = null!, other = null!;
        HostWith(scene =>
        {
            top = scene.CreateObject("Top");
            middle = top.AddChild("Middle");
            leaf = middle.AddChild("Leaf");
            other = scene.CreateObject("Other");
        });
        leaf.transform.localPosition = new System.Numerics.Vector3(10, 0, 0);
        // Reading once before the changes matters: a world position remembered from this read
        // would show up as a stale value below.
        Assert.Equal(new System.Numerics.Vector3(10, 0, 0), leaf.transform.position);

        // A change two levels up reaches the leaf's world values at once.
        top.transform.localRotationZ = 90f;
        top.transform.localScale = new System.Numerics.Vector3(3, 3, 1);
        // (10, 0) scaled by 3 and turned by 90 degrees gives (0, 30). Three decimals are compared
        // because float sine and cosine of a right angle are not exact.
        Assert.Equal(0f, leaf.transform.position.X, 3);
        Assert.Equal(30f, leaf.transform.position.Y, 3);
        Assert.Equal(90f, leaf.transform.rotationZ);
        Assert.Equal(new System.Numerics.Vector3(3, 3, 1), leaf.transform.lossyScale);

        // Under a new parent, the old one's later moves no longer count.
        leaf.SetParent(other, worldPositionStays: false);
        // Leaf keeps its local (10, 0, 0) because worldPositionStays is false, so Other at (1, 2)
        // puts it at (11, 2).
        top.transform.localPosition = new System.Numerics.Vector3(500, 500, 0);
        other.transform.localPosition = new System.Numerics.Vector3(1, 2, 0);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 0), leaf.transform.position);
        Assert.Equal(0f, leaf.transform.rotationZ);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 1), leaf.transform.lossyScale);
    }
}
