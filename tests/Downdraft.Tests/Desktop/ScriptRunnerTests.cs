/*
 * Plays short scripts through ScriptRunner against a live session and checks how many frames they
 * take and what they cause. Run acts as the host: it asks the runner for a step, ticks the session
 * with that step's reading, and stops at the first step that is not a frame. The scene holds one
 * panel with a TouchReporter, which the touch and dump tests look up. Results are read from the
 * engine's frame count, the output writer or the exception thrown.
 */
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Desktop;

[Collection("Static")]
public class ScriptRunnerTests : StaticTest
{
    private readonly SessionFixture run = new(scene =>
    {
        var panel = scene.CreateObject("Canvas").AddChild("Panel");
        panel.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        panel.AddComponent<TouchReporter>();
    });

    private readonly StringWriter output = new();

    private void Run(string text)
    {
        // At 60 frames a second, wait 0.5 becomes 30 frames. The using disposes the runner even
        // when Next throws, so a failing script leaves no observer behind.
        using var runner = new ScriptRunner(ScriptParser.Parse(text, "test.txt"), run.Session, output, null, 1.0 / 60);
        while (runner.Next() is { Kind: ScriptStepKind.Frame } step)
        {
            run.Session.Tick(step.Reading);
        }
    }

    /// <summary>
    /// Each tick is one frame whatever its times, and quit drops the 50 frames after it.
    /// </summary>
    [Theory]
    [InlineData("wait 0.5", 30)]
    [InlineData("wait 0", 0)]
    [InlineData("frames 7\nframes 3", 10)]
    [InlineData("frames 2\nquit\nframes 50", 2)]
    [InlineData("tick 3 0.5\ntick 4 0.25", 2)]
    public void Waits_count_host_frames(string text, int frames)
    {
        Run(text);

        Assert.Equal(frames, run.Engine.Time.frameCount);
    }

    [Fact]
    public void Waits_go_on_while_the_game_is_paused()
    {
        // The second spent without focus adds nothing to the frame count, which leaves the one
        // frame before and the one after.
        Run("frames 1\nfocus lost\nwait 1\nfocus gained\npress\nframes 1");

        Assert.Equal(2, run.Engine.Time.frameCount);
    }

    [Fact]
    public void An_await_ends_in_the_frame_the_event_is_sent()
    {
        Run("press\nawait CHUTE_OPEN 1\nrelease\nawait CHUTE_CLOSED");

        Assert.Equal(2, run.Engine.Time.frameCount);
    }

    [Fact]
    public void Each_await_needs_its_own_send()
    {
        // The first await is met by the event already sent during the three frames and costs none.
        // The second needs a new one and waits 0.5 s, which is 30 frames.
        var e = Assert.Throws<ScriptException>(() => Run("press\nframes 3\nawait CHUTE_OPEN\nawait CHUTE_OPEN 0.5"));

        Assert.Equal("test.txt:4: CHUTE_OPEN was not sent within 0.5 s", e.Message);
        Assert.Equal(3 + 30, run.Engine.Time.frameCount);
    }

    [Fact]
    public void A_release_and_a_press_with_no_frame_between_are_two_touches()
    {
        // If the release and the press were merged into one reading, the panel would see one
        // unbroken touch and count 1.
        Run("press\nframes 3\nrelease\npress\nframes 3\nrelease\nframes 2");

        Assert.Equal(2, run.Engine.Scenes.activeScene!.Find("Canvas/Panel")!.GetComponent<TouchReporter>()!.presses);
    }

    [Fact]
    public void A_dump_prints_the_object_as_one_json_line()
    {
        Run("frames 1\ndump Canvas/Panel");

        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("Canvas/Panel", root.GetProperty("path").GetString());
        Assert.True(root.GetProperty("activeInHierarchy").GetBoolean());
        Assert.Equal("[1,2,3]", root.GetProperty("transform").GetProperty("localPosition").GetRawText());
        var component = root.GetProperty("components")[0];
        Assert.Equal("TouchReporter", component.GetProperty("type").GetString());
        Assert.Equal(0, component.GetProperty("presses").GetInt32());
    }

    [Theory]
    [InlineData("frames 1\ndump Canvas/Nothing", "test.txt:2: no object at 'Canvas/Nothing' in scene 'test'")]
    [InlineData("screenshot a.png", "test.txt:1: a screenshot needs a window; run without --headless")]
    public void Commands_that_cannot_run_fail_with_their_line(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Run(text));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_runner_stops_listening_when_disposed()
    {
        Run("frames 1");

        // SendObserver is static, so one left set would go on hearing events sent by later tests.
        Assert.Null(EventManager.SendObserver);
    }
}
