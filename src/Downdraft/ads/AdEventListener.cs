/*
 * Subscribes to the advertising service once, in Start, and from then on the SDK's notifications
 * drive the private handlers. Each handler writes a log line, and some then send a SimpleEvent
 * through EventManager, so game code can react without knowing the SDK. Interstitial and banner
 * notifications share the same full-screen show and hide events, so receivers cannot tell which
 * kind of ad caused them.
 */
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Ads;

/// <summary>
/// Turns the advertising SDK's notifications into log lines and, for the three that matter to
/// the game, into events on the bus. It lives once per run (the scene keeps its object across
/// loads), so each notification is logged and published once.
/// </summary>
public sealed class AdEventListener : Component
{
    protected override void Start()
    {
        var sdk = Engine.GetService<IAdvertising>();
        // With no advertising service registered nothing is subscribed, and the component stays
        // idle without an error.
        if (sdk is null)
        {
            return;
        }

        sdk.InterstitialReady += interstitialAdReadyEvent;
        sdk.InterstitialLoadFailed += interstitialAdLoadFailedEvent;
        sdk.InterstitialShowSucceeded += interstitialAdShowSucceededEvent;
        sdk.InterstitialShowFailed += interstitialAdShowFailedEvent;
        sdk.InterstitialClicked += interstitialAdClickedEvent;
        sdk.InterstitialOpened += interstitialAdOpenedEvent;
        sdk.InterstitialClosed += interstitialAdClosedEvent;
        sdk.BannerLoaded += bannerAdLoadedEvent;
        sdk.BannerLoadFailed += bannerAdLoadFailedEvent;
        sdk.BannerClicked += bannerAdClickedEvent;
        sdk.BannerScreenPresented += bannerAdScreenPresentedEvent;
        sdk.BannerScreenDismissed += bannerAdScreenDismissedEvent;
        sdk.BannerLeftApplication += bannerAdLeftApplicationEvent;
    }

    /// <summary>
    /// The invariant culture keeps the number's form the same on every machine: code 7 with
    /// description "no fill" gives "7: no fill". A null description leaves the text after the colon
    /// empty.
    /// </summary>
    private static string Describe(AdError error) => error.code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + error.description;

    private void interstitialAdReadyEvent() => Log.Info("Inters.: Ready");

    private void interstitialAdLoadFailedEvent(AdError error)
    {
        // Logged before sending, so this line precedes anything the event's handlers log.
        Log.Info("Inters.: Load Failed: " + Describe(error));
        EventManager.Send(SimpleEvent.AD_INTERSTITIAL_LOAD_FAILED);
    }

    private void interstitialAdShowSucceededEvent() => Log.Info("Inters.: Show succeed");

    /// <summary>
    /// Unlike a failed load, a failed show is only logged; no event tells the game about it.
    /// </summary>
    private void interstitialAdShowFailedEvent(AdError error) => Log.Info("Inters.: Show failed: " + Describe(error));

    private void interstitialAdClickedEvent() => Log.Info("Inters.: Clicked");

    private void interstitialAdOpenedEvent()
    {
        Log.Info("Inters.: Opened");
        EventManager.Send(SimpleEvent.AD_SHOWFULLSCREEN);
    }

    private void interstitialAdClosedEvent()
    {
        Log.Info("Inters.: Closed");
        EventManager.Send(SimpleEvent.AD_HIDEFULLSCREEN);
    }

    private void bannerAdLoadedEvent() => Log.Info("Banner: Loaded");

    private void bannerAdLoadFailedEvent(AdError error) => Log.Info("Banner: Load failed: " + Describe(error));

    private void bannerAdClickedEvent()
    {
        Log.Info("Banner: Clicked");
        // The click itself counts as going full screen; the screen-presented notification below
        // only logs, so one banner visit does not send the show event twice.
        EventManager.Send(SimpleEvent.AD_SHOWFULLSCREEN);
    }

    private void bannerAdScreenPresentedEvent() => Log.Info("Banner: Ad screen presented");

    private void bannerAdScreenDismissedEvent() => Log.Info("Banner: Ad screen dismissed");

    private void bannerAdLeftApplicationEvent()
    {
        Log.Info("Banner: User left application");
        // This is the banner's only sender of the hide event; dismissing the ad screen only logs.
        EventManager.Send(SimpleEvent.AD_HIDEFULLSCREEN);
    }
}
