namespace Downdraft.Ads;

/// <summary>
/// The advertising SDK's notifications, as events a listener registers with. The desktop build
/// has no ad network, so its implementation never raises any of them.
/// </summary>
public interface IAdvertising
{
    event Action InterstitialReady;

    event Action<AdError> InterstitialLoadFailed;

    event Action InterstitialShowSucceeded;

    event Action<AdError> InterstitialShowFailed;

    event Action InterstitialClicked;

    event Action InterstitialOpened;

    event Action InterstitialClosed;

    event Action BannerLoaded;

    event Action<AdError> BannerLoadFailed;

    event Action BannerClicked;

    event Action BannerScreenPresented;

    event Action BannerScreenDismissed;

    event Action BannerLeftApplication;
}
