/*
 * Implements the advertising interface with events whose accessors do nothing, so a listener can
 * register as usual and is simply never called.
 */
namespace Downdraft.Ads;

/// <summary>The desktop build's advertising: there is no ad network, so nothing is ever raised.</summary>
public sealed class OfflineAdvertising : IAdvertising
{
    /// <summary>
    /// The empty accessors replace the delegate field the compiler would otherwise generate: a
    /// handler passed to += is dropped, no reference to the listener is kept, and -= is harmless
    /// even for a handler that was never added.
    /// </summary>
    public event Action InterstitialReady { add { } remove { } }

    public event Action<AdError> InterstitialLoadFailed { add { } remove { } }

    public event Action InterstitialShowSucceeded { add { } remove { } }

    public event Action<AdError> InterstitialShowFailed { add { } remove { } }

    public event Action InterstitialClicked { add { } remove { } }

    public event Action InterstitialOpened { add { } remove { } }

    public event Action InterstitialClosed { add { } remove { } }

    public event Action BannerLoaded { add { } remove { } }

    public event Action<AdError> BannerLoadFailed { add { } remove { } }

    public event Action BannerClicked { add { } remove { } }

    public event Action BannerScreenPresented { add { } remove { } }

    public event Action BannerScreenDismissed { add { } remove { } }

    public event Action BannerLeftApplication { add { } remove { } }
}
