/*
 * Covers what happens when the game scene is created: services, the stored launch time, the choice
 * between tutorial and menu, permission for interstitials, and the layout for the screen. Tests
 * put stored values and a start time in place first, then call StartGame, since creation reads
 * both. Calling restartGame and stepping a frame creates the scene again with the same settings
 * and services, which shows what survives a reload. The launch time under "inst" links most of
 * these tests, and Record gives the text expected for it.
 */
using System.Globalization;
using Downdraft.Platform;
using GameEventSystem;
using static Downdraft.Game.GameManager;

namespace Downdraft.Tests.Round;

[Collection("Static")]
public class StartupTests : RoundFlowTest
{
    private static readonly DateTime FirstLaunch = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Uses the game's own encoding, so the expected text agrees with it by construction; the
    /// separate test with a fixed text pins the format itself.
    /// </summary>
    private static string Record(DateTime local) => encodeLaunchTime(local).ToString(CultureInfo.InvariantCulture);

    private static SimulatedClock ClockAt(DateTime local) => new() { LocalStart = local };

    /// <summary>
    /// Without the two ready frames, so the event and the frame rate must come from creation and
    /// not from a later update.
    /// </summary>
    [Fact]
    public void Creation_sends_GAME_INITIALIZED_once_at_sixty_frames_per_second()
    {
        StartGame(ready: false);
        Assert.Equal([SimpleEvent.GAME_INITIALIZED], Sent);
        Assert.Equal(60, Host.Engine.targetFrameRate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_creation_starts_analytics_and_attribution_and_a_resume_not_a_pause_connects_attribution_again(bool keySet)
    {
        const string ApiKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
        var analytics = new LocalAnalytics();
        var attribution = new KeyedAttribution();
        // The services are registered before the scene loads, so the manager finds them during its
        // creation. The lookup given to Resolve returns the same key whatever name it is asked
        // for.
        StartGame(services: engine =>
        {
            engine.SetService<IAnalytics>(analytics);
            engine.SetService<IInstallAttribution>(attribution);
            engine.SetService(keySet ? AttributionKey.Resolve(_ => ApiKey, null) : AttributionKey.None);
        });
        // What one connection adds to the list: one key, or nothing if no key is set. The expected
        // lists below are one, two and three copies of it.
        string[] once = keySet ? [ApiKey] : [];
        Assert.Equal(1, analytics.Initializations);
        Assert.Equal(once, attribution.Connected);

        Host.Engine.SetApplicationPaused(true);
        Assert.Equal(once, attribution.Connected);
        Host.Engine.SetApplicationPaused(false);
        Assert.Equal([.. once, .. once], attribution.Connected);

        // The reload happens on the next frame, hence the step. The same service objects hear the
        // second creation, so their counts go on from the first.
        Game.restartGame();
        Host.Step();
        Assert.Equal(2, analytics.Initializations);
        Assert.Equal([.. once, .. once, .. once], attribution.Connected);
    }

    /// <summary>
    /// The first and last dates keep a day or more from the ends of DateTime's range, so converting
    /// to UTC cannot run past them in any time zone.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 1, 12, 0, 0)]
    [InlineData(2026, 7, 15, 3, 30, 15)]
    [InlineData(1999, 12, 31, 23, 59, 59)]
    [InlineData(1, 1, 2, 0, 0, 0)]
    [InlineData(9999, 12, 30, 0, 0, 0)]
    public void The_launch_time_is_stored_as_utc_ticks_marked_local_and_reads_back(int y, int mo, int d, int h, int mi, int s)
    {
        var local = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local);
        var value = encodeLaunchTime(local);

        // The lower 62 bits hold the UTC ticks and the top two the kind, where binary 10 means
        // local, the same layout as DateTime.ToBinary.
        Assert.Equal(local.ToUniversalTime().Ticks, value & 0x3FFF_FFFF_FFFF_FFFF);
        // The cast to ulong makes the shift fill with zeros; on a signed value the set top bit
        // would be copied down and give -2.
        Assert.Equal(0b10, (int)((ulong)value >> 62));
        Assert.Equal(local.ToBinary(), value);
        Assert.StartsWith("-", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.Equal(local, decodeLaunchTime(value));
        Assert.Equal(DateTimeKind.Local, decodeLaunchTime(value).Kind);
        Assert.Equal(local, DateTime.FromBinary(value));
    }

    /// <summary>
    /// Starting from UTC makes the text the same in every time zone. Noon is 739616.5 days of
    /// 864000000000 ticks, or 639028656000000000; the set top bit subtracts 2^63, which gives the
    /// negative number below.
    /// </summary>
    [Fact]
    public void Noon_utc_on_new_years_day_2026_is_stored_as_this_text()
    {
        var noon = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal("-8584343380854775808", Record(noon));
    }

    [Fact]
    public void A_first_launch_writes_and_saves_the_record_and_shows_the_tutorial()
    {
        StartGame(clock: ClockAt(FirstLaunch));

        // Reads Saved and not the live settings, so a record that was set but not saved would
        // fail.
        Assert.Equal(Record(FirstLaunch), Settings.Saved["inst"]);
        Assert.True(Game.firstTimeLaunch);
        Assert.Equal((true, false), (Rig.tutorialView.activeSelf, Rig.menuView.activeSelf));
        Assert.False(Game.enableInterstitials);
        // An absent record is the normal first launch; the warning is for one that is there but
        // cannot be read.
        Assert.Empty(Captured.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_later_launch_keeps_the_record_and_shows_the_menu()
    {
        Settings.SetString("inst", Record(FirstLaunch));
        StartGame(clock: ClockAt(FirstLaunch.AddHours(2)));

        Assert.Equal(Record(FirstLaunch), Settings.GetString("inst"));
        Assert.False(Game.firstTimeLaunch);
        Assert.Equal((false, true), (Rig.tutorialView.activeSelf, Rig.menuView.activeSelf));
    }

    /// <summary>
    /// The 20-digit number does not fit in a long. The last one does, being 2^62 - 1, but its top
    /// bits lack the local mark and its ticks lie beyond the largest DateTime.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("-8584343380854775808x")]
    [InlineData("99999999999999999999")]
    [InlineData("4611686018427387903")]
    public void A_damaged_record_counts_as_a_first_launch_with_one_warning(string stored)
    {
        Settings.SetString("inst", stored);
        StartGame(clock: ClockAt(FirstLaunch));

        var warning = Assert.Single(Captured.TextsAt(LogLevel.Warning));
        Assert.Contains($"\"{stored}\"", warning, StringComparison.Ordinal);
        Assert.Contains("\"inst\"", warning, StringComparison.Ordinal);
        Assert.Equal(Record(FirstLaunch), Settings.Saved["inst"]);
        Assert.True(Game.firstTimeLaunch);
        Assert.Equal((true, false), (Rig.tutorialView.activeSelf, Rig.menuView.activeSelf));
    }

    [Fact]
    public void A_record_stored_as_a_number_instead_of_a_text_is_damaged_too()
    {
        Settings.SetInt("inst", 12);
        StartGame(clock: ClockAt(FirstLaunch));

        Assert.Single(Captured.TextsAt(LogLevel.Warning));
        Assert.Equal(Record(FirstLaunch), Settings.Saved["inst"]);
    }

    /// <summary>
    /// The limit is strict: exactly 86400 s after the record is still refused and 86401 is allowed.
    /// A clock set back to before the first launch refuses too.
    /// </summary>
    [Theory]
    [InlineData(3600, false)]
    [InlineData(86400, false)]
    [InlineData(86401, true)]
    [InlineData(86400 * 30, true)]
    [InlineData(-3600, false)]
    public void Interstitials_are_allowed_only_more_than_a_day_after_the_first_launch(int secondsLater, bool allowed)
    {
        Settings.SetString("inst", Record(FirstLaunch));
        StartGame(clock: ClockAt(FirstLaunch.AddSeconds(secondsLater)));
        Host.Step();

        Assert.Equal(allowed, Game.enableInterstitials);
        Assert.Equal(allowed, Game.interstitialLoadCalled);
    }

    /// <summary>
    /// The first creation writes the record, and the second reads it more than a day later, so this
    /// one run goes from first launch to interstitials allowed.
    /// </summary>
    [Fact]
    public void A_reload_more_than_a_day_into_the_run_allows_interstitials_and_ad_events_clear_the_mark()
    {
        StartGame(clock: ClockAt(FirstLaunch));
        Assert.False(Game.enableInterstitials);
        Assert.False(Game.interstitialLoadCalled);

        Host.Clock.PendingExtra = 86401;
        Host.Step();
        Game.restartGame();
        Host.Step();
        Assert.True(Game.enableInterstitials);
        Assert.False(Game.firstTimeLaunch);
        Assert.True(Host.StepUntil(() => Game.interstitialLoadCalled, 6));

        foreach (var adEvent in new[] { SimpleEvent.AD_HIDEFULLSCREEN, SimpleEvent.AD_INTERSTITIAL_LOAD_FAILED })
        {
            EventManager.Send(adEvent);
            // The event clears the mark within Send, before a frame runs; two frames later the
            // mark is set again.
            Assert.False(Game.interstitialLoadCalled);
            Host.Step(2);
            Assert.True(Game.interstitialLoadCalled);
        }
    }

    /// <summary>
    /// The canvas is 1440 units wide for 1536 x 2048 and 1280 for 640 x 960. Margins of 120 and 40
    /// leave the HUD 1200 units wide in both.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, 600f, 0f)]
    [InlineData(1536, 2048, true, 600f, 120f)]
    [InlineData(640, 960, true, 680f, 40f)]
    public void Overlays_and_the_hud_margin_follow_the_screens_ratio(int width, int height, bool overlays, float overlayX, float margin)
    {
        StartGame(ready: false, width: width, height: height);

        Assert.Equal((overlays, overlays), (Rig.leftOverlay.activeSelf, Rig.rightOverlay.activeSelf));
        Assert.Equal(new System.Numerics.Vector3(-overlayX, 10f, 1f), Rig.leftOverlay.transform.localPosition);
        Assert.Equal(new System.Numerics.Vector3(overlayX, 10f, 1f), Rig.rightOverlay.transform.localPosition);

        var half = Rig.canvas.width / 2f;
        // Finds the HUD's left edge from its position and pivot. The canvas runs from -half to
        // half, so at 1440 wide a left edge at -600 gives a margin of -600 + 720 = 120.
        var hudLeft = Rig.hud.transform.localPosition.X - (Rig.hud.width * Rig.hud.pivot.X);
        var hudRight = hudLeft + Rig.hud.width;
        Assert.Equal(margin, hudLeft + half, 3);
        Assert.Equal(margin, half - hudRight, 3);
        Assert.Equal(overlays ? new System.Numerics.Vector2(1f, 1f) : new System.Numerics.Vector2(0.5f, 0.5f), Rig.hud.anchorX);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_space_key_deletes_every_record_in_a_debug_run_outside_the_perk(bool debugKeys, bool inPerk, bool deleted)
    {
        // Three days old, so the reload below counts as a first launch only if the record was
        // deleted.
        Settings.SetString("inst", Record(FirstLaunch.AddDays(-3)));
        StartGame(clock: ClockAt(FirstLaunch), debugKeys: debugKeys);
        // Set after startup on purpose of order: no build number is stored yet when the scene is
        // created, so records set earlier would have been wiped to 0.
        Settings.SetInt("highscore", 40);
        Settings.SetFloat("highscoreDistance", -300f);
        if (inPerk)
        {
            EventManager.Send(SimpleEvent.SKILLPERK_ACTIVATED);
        }

        Host.KeyUp(Key.Space);
        Host.Step();
        Assert.Equal(!deleted, Settings.HasKey("inst"));
        Assert.Equal(!deleted, Settings.HasKey("highscore"));
        // Startup saved this key, so its absence from Saved shows that the deletion was saved too
        // and not just made in memory.
        Assert.Equal(!deleted, Settings.Saved.ContainsKey("score_build"));

        Game.restartGame();
        Host.Step(2);
        Assert.Equal(deleted, Game.firstTimeLaunch);
        Assert.Equal(deleted, Rig.tutorialView.activeSelf);
        Assert.Equal(27, Settings.GetInt("score_build"));

        // The next score keeper finds no build number, writes the records afresh and reads them as empty.
        Assert.Equal((27, 0), ((int)Settings.Saved["score_build"], (int)Settings.Saved["totalPops"]));
        // With the records kept, the build number still matches on reload and the 40 and -300
        // survive.
        Assert.Equal(deleted ? 0 : 40, Rig.score.score.getHighScore());
        Assert.Equal(deleted ? 0f : -300f, Rig.score.score.getHighScoreDistance());
    }

    /// <summary>Records the key of every client that connects.</summary>
    private sealed class KeyedAttribution : IInstallAttribution
    {
        public List<string> Connected { get; } = [];

        /// <summary>
        /// Asking for a client records nothing; the key is added when that client connects, so the
        /// list counts connections and not lookups.
        /// </summary>
        public IAttributionClient GetClient(string apiKey) => new Client(() => Connected.Add(apiKey));

        private sealed class Client(Action connect) : IAttributionClient
        {
            public void Connect() => connect();
        }
    }
}
