/*
 * Stands in for an advertising SDK in tests: a listener subscribes to the events as it would to
 * the real interface, and a test fires one by its name through Raise. Nothing is raised by itself
 * and no state is kept, so the order of notifications is the order of the test's Raise calls.
 */
using Downdraft.Ads;

namespace Downdraft.Tests.Flow;

/// <summary>An advertising SDK double that raises each notification on request.</summary>
internal sealed class FakeAdvertising : IAdvertising
{
    /// <summary>
    /// Null until something subscribes; Raise uses ?. so that a notification without a listener
    /// does nothing.
    /// </summary>
    public event Action? InterstitialReady;

    /// <summary>
    /// Carries the error given to Raise, as the other two failure events do.
    /// </summary>
    public event Action<AdError>? InterstitialLoadFailed;

    public event Action? InterstitialShowSucceeded;

    public event Action<AdError>? InterstitialShowFailed;

    public event Action? InterstitialClicked;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    public event Action? BannerLoaded;

    public event Action<AdError>? BannerLoadFailed;

    public event Action? BannerClicked;

    public event Action? BannerScreenPresented;

    public event Action? BannerScreenDismissed;

    public event Action? BannerLeftApplication;

    /// <summary>
    /// The names Raise accepts, kept in step with its switch by hand: a name added here without a
    /// case there throws when raised.
    /// </summary>
    public static readonly string[] Notifications =
    [
        "InterstitialReady", "InterstitialLoadFailed", "InterstitialShowSucceeded", "InterstitialShowFailed", "InterstitialClicked",
        "InterstitialOpened", "InterstitialClosed", "BannerLoaded", "BannerLoadFailed", "BannerClicked", "BannerScreenPresented",
        "BannerScreenDismissed", "BannerLeftApplication",
    ];

    /// <summary>
    /// The error is dropped for events that take no argument, so a caller may pass one with any
    /// name.
    /// </summary>
    public void Raise(string notification, AdError error = default)
    {
        switch (notification)
        {
            case "InterstitialReady": InterstitialReady?.Invoke(); break;
            case "InterstitialLoadFailed": InterstitialLoadFailed?.Invoke(error); break;
            case "InterstitialShowSucceeded": InterstitialShowSucceeded?.Invoke(); break;
            case "InterstitialShowFailed": InterstitialShowFailed?.Invoke(error); break;
            case "InterstitialClicked": InterstitialClicked?.Invoke(); break;
            case "InterstitialOpened": InterstitialOpened?.Invoke(); break;
            case "InterstitialClosed": InterstitialClosed?.Invoke(); break;
            case "BannerLoaded": BannerLoaded?.Invoke(); break;
            case "BannerLoadFailed": BannerLoadFailed?.Invoke(error); break;
            case "BannerClicked": BannerClicked?.Invoke(); break;
            case "BannerScreenPresented": BannerScreenPresented?.Invoke(); break;
            case "BannerScreenDismissed": BannerScreenDismissed?.Invoke(); break;
            case "BannerLeftApplication": BannerLeftApplication?.Invoke(); break;
            // A misspelt name throws instead of raising nothing, so a test cannot go on as if it
            // had been sent.
            default: throw new ArgumentException(notification);
        }
    }
}
