/*
 * Checks that AdEventListener turns SDK notifications into log lines and game events, in that
 * order. The constructor resets the static log and event manager, sets a FakeAdvertising as the
 * engine's service and loads a scene holding the listener. Log text and sent events land in one
 * shared list, so comparing that list checks content and order together.
 */
using Downdraft.Ads;
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Flow;

[Collection("Static")]
public class AdEventListenerTests
{
    /// <summary>
    /// xUnit builds a new instance per case, so this starts empty; it is not cleared after the
    /// set-up, so a line logged there would fail the comparison too.
    /// </summary>
    private readonly List<string> seen = [];
    private readonly FakeAdvertising sdk = new();

    public AdEventListenerTests()
    {
        EventManager.ResetForTests();
        Log.ResetForTests();
        Log.AddListener((_, text) => seen.Add(text));
        EventManager.ConnectAll(e => seen.Add(e.ToString()));
        var host = new HeadlessHost();
        // Set before the load, so the service is there when the listener's scene is built.
        host.Engine.SetService<IAdvertising>(sdk);
        host.Register(0, new SceneOf("s", scene => scene.CreateObject("Ads").AddComponent<AdEventListener>()));
        host.Load(0);
        host.Step();
    }

    [Theory]
    [InlineData("InterstitialReady", "Inters.: Ready", null)]
    [InlineData("InterstitialLoadFailed", "Inters.: Load Failed: 7: no fill", "AD_INTERSTITIAL_LOAD_FAILED")]
    [InlineData("InterstitialShowSucceeded", "Inters.: Show succeed", null)]
    [InlineData("InterstitialShowFailed", "Inters.: Show failed: 7: no fill", null)]
    [InlineData("InterstitialClicked", "Inters.: Clicked", null)]
    [InlineData("InterstitialOpened", "Inters.: Opened", "AD_SHOWFULLSCREEN")]
    [InlineData("InterstitialClosed", "Inters.: Closed", "AD_HIDEFULLSCREEN")]
    [InlineData("BannerLoaded", "Banner: Loaded", null)]
    [InlineData("BannerLoadFailed", "Banner: Load failed: 7: no fill", null)]
    [InlineData("BannerClicked", "Banner: Clicked", "AD_SHOWFULLSCREEN")]
    [InlineData("BannerScreenPresented", "Banner: Ad screen presented", null)]
    [InlineData("BannerScreenDismissed", "Banner: Ad screen dismissed", null)]
    [InlineData("BannerLeftApplication", "Banner: User left application", "AD_HIDEFULLSCREEN")]
    public void Each_notification_logs_its_line_then_sends_its_event(string notification, string line, string? simpleEvent)
    {
        // The error is handed over in each case, but Raise forwards it just for the three failure
        // notifications, giving "7: no fill".
        sdk.Raise(notification, new AdError(7, "no fill"));
        Assert.Equal(simpleEvent is null ? [line] : [line, simpleEvent], seen);
    }

    [Fact]
    public void An_interstitial_that_opens_and_closes_is_reported_in_order()
    {
        sdk.Raise("InterstitialOpened");
        sdk.Raise("InterstitialClosed");
        Assert.Equal(["Inters.: Opened", "AD_SHOWFULLSCREEN", "Inters.: Closed", "AD_HIDEFULLSCREEN"], seen);
        // Equals the number of theory rows above; a name added to the fake needs a row there and a
        // new count here.
        Assert.Equal(13, FakeAdvertising.Notifications.Length);
    }
}
