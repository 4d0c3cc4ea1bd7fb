using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;

namespace Overcity.Game.Ads;

/// <summary>
/// Lives for the run and hears the advertisement networks' completion reports: a finished rewarded video
/// pays its one pending reward once (a second report of the same video finds nothing to pay), a failed or
/// skipped one clears it, and with <see cref="exitAds"/> set the next closed advertisement quits the game
/// through the normal quit (saves and the summary run as for any quit). No banner strip on the desktop.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public string androidInterId = "", androidBannerId = "", androidVideoId = "", androidRewardedId = "";
    public string iosInterId = "", iosBannerId = "", iosVideoId = "", iosRewardedId = "";
    public bool showAds = true;
    public bool exitAds;
    public bool interShownEventText, interShownCompletion, interShownResultCode, interShownInterstitial, interShownVideoEvent;
    public float delay = 2f, maxDelay = 2f;
    public string keyDisableTimeBanner = "AdsManager_DisableAd_Time_Banner";
    public string keyDisableTimeInter = "AdsManager_DisableAd_Time_Inter";
    /// <summary>The one pending rewarded-video reward.</summary>
    public Action? rewarededVideoComplete;

    /// <summary>How often the next interstitial or rewarded video was asked to preload (what a network would do).</summary>
    public int interstitialPreloads, rewardedPreloads;

    public static AdsManager? Instance { get; private set; }

    static AdsManager() => RunReset.Register<AdsManager>(() => Instance = null);

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this) && ReferenceEquals(Instance!.World, World))
        {
            Destroy(this);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void Pay()
    {
        var reward = rewarededVideoComplete;
        rewarededVideoComplete = null;
        reward?.Invoke();
    }

    private void Clear() => rewarededVideoComplete = null;

    private void QuitIfAsked()
    {
        if (exitAds) Application.Quit();
    }

    // --- the event-text network -----------------------------------------------------

    public void onNetworkEventReceived(string ev)
    {
        ev ??= "";
        if (ev.Contains("DISPLAYEDINTER", StringComparison.Ordinal)) return;
        if (ev.Contains("HIDDENINTER", StringComparison.Ordinal)) { interstitialPreloads++; return; }
        if (ev.Contains("LOADEDINTER", StringComparison.Ordinal) || ev == "LOADINTERFAILED") return;
        if (ev.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal)) { Pay(); return; }
        if (ev.Contains("LOADEDREWARDED", StringComparison.Ordinal) || ev.Contains("LOADREWARDEDFAILED", StringComparison.Ordinal)) return;
        if (ev.Contains("HIDDENREWARDED", StringComparison.Ordinal)) rewardedPreloads++;
    }

    // --- the completion network -----------------------------------------------------

    public void DidComplete() => Pay();
    public void DidFail(string name) => Clear();
    public void DidNotComplete() => Clear();
    public void DidHideAd() => QuitIfAsked();
    public void DidFetch() { }

    // --- the result-code network ----------------------------------------------------

    public const int ResultFinished = 2;

    public void VideoNetworkRewardedComplete(int result)
    {
        if (result == ResultFinished) Pay();
    }

    public void VideoNetworkComplete(int result) => QuitIfAsked();

    // --- the interstitial and video-event networks -----------------------------------

    public void HandleInterstitialClosed(object? sender, EventArgs args) => QuitIfAsked();

    public void onAdStartedEvent() => Log.Info("onAdStartedEvent");

    public void onAdEndedEvent()
    {
        Log.Info("onAdEndedEvent");
        QuitIfAsked();
    }

    public void onAdViewedEvent(bool watched, int length) => Log.Info($"onAdViewedEvent. watched: {watched}, length: {length}");

    public void onCachedAdAvailableEvent() => Log.Info("onCachedAdAvailableEvent");
}
