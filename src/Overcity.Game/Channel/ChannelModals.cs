using Overcity.Engine.Core;
using Overcity.Game.Progression;

namespace Overcity.Game.Channel;

/// <summary>
/// The host's modal screens (dialogs, the reward break) that are open, oldest first. The first one to
/// open pauses the game and the last one to close restores the pause as it was, whatever the order they
/// close in; only the newest answers the back key.
/// </summary>
public static class ChannelModals
{
    static ChannelModals() => RunReset.Register(nameof(ChannelModals), static () => Reset());

    private static readonly List<Behaviour> open = [];
    private static bool pausedBefore;
    private static bool holding;

    public static int Count
    {
        get
        {
            open.RemoveAll(static m => !m.IsAlive());
            return open.Count;
        }
    }

    public static void Opened(Behaviour screen)
    {
        if (!holding)
        {
            pausedBefore = AppInfo.Pause;
            holding = true;
        }
        if (!open.Contains(screen)) open.Add(screen);
        AppInfo.Pause = true;
    }

    public static void Closed(Behaviour screen)
    {
        open.Remove(screen);
        if (!holding || Count > 0) return;
        holding = false;
        AppInfo.Pause = pausedBefore;
    }

    /// <summary>Whether <paramref name="screen"/> is the newest open screen.</summary>
    public static bool IsTop(Behaviour screen) => Count > 0 && ReferenceEquals(open[^1], screen);

    /// <summary>Forgets the open screens (a new run, tests).</summary>
    public static void Reset()
    {
        open.Clear();
        pausedBefore = holding = false;
    }
}
