namespace Hopscape.Game.Services;

public enum AdKind { Banner, Interstitial, Rewarded }

/// <summary>How a full-screen ad ended; the numbers are the backup network's completion states.</summary>
public enum ShowCompletionState { Skipped = 0, Completed = 1, Unknown = 2 }

/// <summary>What an ad network tells the advertising service. Every call comes on the frame loop.</summary>
public interface IAdListener
{
    void OnInitializationComplete(IAdNetwork network);
    void OnInitializationFailed(IAdNetwork network, string error, string message);
    void OnAdLoaded(IAdNetwork network, AdKind kind, string unit);
    void OnAdFailedToLoad(IAdNetwork network, AdKind kind, string unit, string error, string message);
    void OnAdShowFailed(IAdNetwork network, AdKind kind, string unit, string error, string message);
    void OnAdShowStarted(IAdNetwork network, AdKind kind, string unit);
    void OnAdShowClicked(IAdNetwork network, AdKind kind, string unit);
    /// <summary>A full-screen ad closed: <see cref="ShowCompletionState.Completed"/> only when a rewarded one ran to its end.</summary>
    void OnAdShowCompleted(IAdNetwork network, AdKind kind, string unit, ShowCompletionState state);
}

/// <summary>
/// One ad network as the advertising service sees it: a banner, an interstitial and a rewarded ad, each
/// loaded, shown and hidden by unit (or placement) name, with the outcome reported to the listener.
/// A network holds at most one loaded ad of each kind.
/// </summary>
public interface IAdNetwork
{
    string Name { get; }
    bool IsInitialized { get; }
    bool IsSupported { get; }
    void Initialize(string account, bool testMode, IAdListener listener);
    /// <summary>Starts a load; the answer comes later through the listener.</summary>
    void Load(AdKind kind, string unit);
    bool IsLoaded(AdKind kind);
    void Show(AdKind kind, string unit);
    /// <summary>Hides a banner without forgetting it.</summary>
    void Hide(AdKind kind);
    /// <summary>Forgets the loaded ad of this kind (a banner is also taken off the screen).</summary>
    void Destroy(AdKind kind);
    /// <summary>Delivers finished loads; called once a frame with the real seconds gone by.</summary>
    void Update(float realSeconds);
}
