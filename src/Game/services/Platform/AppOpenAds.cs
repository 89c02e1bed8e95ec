namespace Tamsel.SDK.Platform;

/// <summary>The app-open ad network: one full-screen ad shown when the game opens or comes back.</summary>
public interface IAppOpenAds
{
    /// <summary>Starts the network; <paramref name="ready"/> runs on the main thread when it is.</summary>
    void Initialize(Action ready);

    /// <summary>Requests one ad of the unit. <paramref name="done"/> runs on the main thread with
    /// the loaded ad, or with null and the failure reason.</summary>
    void Load(string adUnitId, bool portrait, Action<IAppOpenAd?, string?> done);
}

/// <summary>A loaded app-open ad. Notifications arrive on the main thread between frames.</summary>
public interface IAppOpenAd
{
    event Action? Displayed;
    event Action? ImpressionRecorded;
    /// <summary>Currency code and value in millionths of the currency.</summary>
    event Action<string, long>? Paid;
    event Action? Closed;
    /// <summary>The reason the ad could not be presented.</summary>
    event Action<string>? FailedToShow;

    void Show();
}
