using Overcity.Engine.Core;
using Overcity.Game.Progression;

namespace Overcity.Game.Channel;

/// <summary>
/// The short break that stands in for a rewarded video: it counts down on real time while the game is
/// paused, and reports success when it runs out, or failure when the player cancels it.
/// </summary>
public sealed class RewardBreak : Behaviour
{
    public const float DefaultSeconds = 5f;

    /// <summary>Real seconds the break lasts.</summary>
    public float seconds = DefaultSeconds;
    public Action<bool>? finished;
    /// <summary>True while the player asks to leave (the back key); read once a frame.</summary>
    public Func<bool>? cancelPressed;

    private float elapsed;
    private bool done;
    private bool pausedBefore;

    public float Remaining => Math.Max(0f, seconds - elapsed);
    public float Progress => seconds <= 0f ? 1f : Math.Clamp(elapsed / seconds, 0f, 1f);
    public bool IsDone => done;

    /// <summary>Opens a break on a new object; the game is paused until it closes.</summary>
    public static RewardBreak Show(Action<bool> finished, float seconds = DefaultSeconds)
    {
        var go = new GameObject("Reward break");
        Component.DontDestroyOnLoad(go);
        var rb = go.AddComponent<RewardBreak>();
        rb.seconds = seconds;
        rb.finished = finished;
        return rb;
    }

    protected override void OnEnable()
    {
        pausedBefore = AppInfo.Pause;
        AppInfo.Pause = true;
    }

    protected override void Update()
    {
        if (done) return;
        if (cancelPressed?.Invoke() == true)
        {
            Cancel();
            return;
        }
        elapsed += World.Clock.UnscaledDeltaTime;
        if (elapsed >= seconds) Finish(true);
    }

    /// <summary>The player closed the break early: no reward.</summary>
    public void Cancel() => Finish(false);

    private void Finish(bool success)
    {
        if (done) return;
        done = true;
        AppInfo.Pause = pausedBefore;
        Destroy(GameObject);
        finished?.Invoke(success);
    }

    protected override void OnDestroy()
    {
        // Torn down some other way (a scene change): still answer, as a cancel.
        if (!done) Finish(false);
    }
}
