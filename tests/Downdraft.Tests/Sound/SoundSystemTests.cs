/*
 * Runs a SoundSystem in a headless scene and checks which clips reach the audio log when events
 * are sent. Host builds the handler template, loads scene 1 with the given bindings and steps
 * once; the tests then send events through the static EventManager and read the clip names with
 * Played. Because the bus is shared by the whole process, the class belongs to the "Static"
 * collection and resets the bus before each test.
 */
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using GameEventSystem;
using Sound;

namespace Downdraft.Tests.Sound;

[Collection("Static")]
public class SoundSystemTests
{
    private static readonly AudioClip Hit = new("Hit", 0.3f);
    private static readonly AudioClip Star = new("Star1", 0.3f);
    private static readonly AudioClip Chime = new("Chime", 0.3f);
    /// <summary>
    /// Differs from Hit in case alone, to show that muting compares the name case-sensitively.
    /// </summary>
    private static readonly AudioClip LowerHit = new("hit", 0.3f);

    /// <summary>
    /// xUnit creates a new instance for each test, so this clears handlers left on the bus by an
    /// earlier one.
    /// </summary>
    public SoundSystemTests() => EventManager.ResetForTests();

    private static HeadlessHost Host(params SoundConfig[] configs)
    {
        // The template exists before the scene is built, so every reload of scene 1 reuses the
        // same one.
        var template = GameObject.CreateTemplate("SoundHandler");
        template.AddComponent<AudioSource>();
        template.AddComponent<SoundEventHandler>();
        var host = new HeadlessHost();
        host.Register(1, new SceneOf("game", scene =>
        {
            var system = scene.CreateObject("Sounds").AddComponent<SoundSystem>();
            // These are set after AddComponent has returned, so the system must not depend on them
            // while it is being added.
            system.refs.soundEventHandlerTemplate = template;
            system.soundConfigurations = configs;
        }));
        host.Load(1);
        host.Step();
        return host;
    }

    private static SoundConfig Bind(SimpleEvent e, AudioClip clip, bool enabled = true) => new() { simpleEvent = e, audioClip = clip, enabled = enabled };

    private static List<string> Played(HeadlessHost host) => host.Audio.Played.Select(p => p.Clip).ToList();

    [Fact]
    public void Bindings_play_their_clips_skipping_disabled_ones_and_both_of_one_event()
    {
        using var log = Log.Capture();
        var host = Host(
            Bind(SimpleEvent.STAR_AUDIO_TRIGGER_1, Star),
            Bind(SimpleEvent.STAR_AUDIO_TRIGGER_1, Chime),
            Bind(SimpleEvent.GAME_START, Chime, enabled: false));
        Assert.Contains("awake sounds", log.TextsAt(LogLevel.Information));

        EventManager.Send(SimpleEvent.GAME_START);
        Assert.Empty(Played(host));

        EventManager.Send(SimpleEvent.STAR_AUDIO_TRIGGER_1);
        EventManager.Send(SimpleEvent.STAR_AUDIO_TRIGGER_1);
        // Two bindings of one event both play, in the order they were configured, at each send.
        Assert.Equal(["Star1", "Chime", "Star1", "Chime"], Played(host));
    }

    [Fact]
    public void The_hit_clip_is_silent_from_the_perk_start_until_invulnerability_ends()
    {
        // Only the name "Hit" itself mutes: other clips, a differently cased name among them, always play.
        var host = Host(Bind(SimpleEvent.HAZARD_HIT, Hit), Bind(SimpleEvent.STAR_AUDIO_TRIGGER_1, Star), Bind(SimpleEvent.HAZARD_HIT_AUDIO, LowerHit));
        // Muting starts here and outlasts SKILLPERK_DEACTIVATED: both HAZARD_HIT sends before
        // INVINCIBLE_MODE_OFF add nothing, which leaves Star1, hit, Star1.
        EventManager.Send(SimpleEvent.SKILLPERK_ACTIVATED);
        EventManager.Send(SimpleEvent.HAZARD_HIT);
        EventManager.Send(SimpleEvent.STAR_AUDIO_TRIGGER_1);
        EventManager.Send(SimpleEvent.HAZARD_HIT_AUDIO);
        EventManager.Send(SimpleEvent.SKILLPERK_DEACTIVATED);
        EventManager.Send(SimpleEvent.HAZARD_HIT);
        EventManager.Send(SimpleEvent.STAR_AUDIO_TRIGGER_1);
        Assert.Equal(["Star1", "hit", "Star1"], Played(host));

        EventManager.Send(SimpleEvent.INVINCIBLE_MODE_OFF);
        EventManager.Send(SimpleEvent.HAZARD_HIT);
        // The list keeps growing through the test, so the first three names are the earlier plays
        // and only the last "Hit" is new.
        Assert.Equal(["Star1", "hit", "Star1", "Hit"], Played(host));
    }

    [Fact]
    public void Restarts_leave_one_live_handler_per_binding_on_the_bus()
    {
        var host = Host(Bind(SimpleEvent.HAZARD_HIT, Hit), Bind(SimpleEvent.STAR_AUDIO_TRIGGER_1, Star));
        // Taken after the first load as the baseline, since the total may include subscriptions
        // besides the two bindings.
        var afterFirst = EventManager.TotalSimpleHandlerCount();
        for (var round = 0; round < 1000; round++)
        {
            // Each round loads the scene again and steps a frame. A handler that stayed subscribed
            // after its scene was replaced would raise the count by at least one per round.
            host.Engine.Scenes.LoadScene(1);
            host.Step();
        }

        Assert.Equal(afterFirst, EventManager.TotalSimpleHandlerCount());
        Assert.Equal(1, EventManager.HandlerCount(SimpleEvent.HAZARD_HIT));
        host.Audio.Played.Clear();
        EventManager.Send(SimpleEvent.HAZARD_HIT);
        // Checks the effect as well as the count: a leftover live handler would play "Hit" twice.
        Assert.Equal(["Hit"], Played(host));
    }
}
