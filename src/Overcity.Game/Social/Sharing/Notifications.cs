using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Progression;

namespace Overcity.Game.Social.Sharing;

/// <summary>One reminder as a scheduler receives it.</summary>
public sealed record LocalNotification(int Id, int DelaySeconds, string Title, string Message, bool Sound, bool Vibrate, bool Lights, bool Exact);

/// <summary>A platform's local-notification scheduler (phones have one; the desktop has none).</summary>
public interface ILocalNotificationScheduler
{
    void Schedule(LocalNotification notification);
}

/// <summary>
/// Schedules the one reminder at creation, on a phone only: id 1 after <see cref="delay"/> seconds, with a
/// random text of the settings' reminders. On the desktop nothing happens.
/// </summary>
public sealed class Notifications : Behaviour
{
    public int delay = 24 * 60 * 60;
    public string title = "Overcity";

    /// <summary>The platform's scheduler; null where there is none (the desktop).</summary>
    public static ILocalNotificationScheduler? Scheduler { get; set; }
    /// <summary>Whether this build runs on a phone.</summary>
    public static bool OnPhone { get; set; } = OperatingSystem.IsAndroid();

    static Notifications() => RunReset.Register<Notifications>(() => { Scheduler = null; OnPhone = OperatingSystem.IsAndroid(); });

    protected override void Awake()
    {
        if (!OnPhone || Scheduler is null) return;
        var texts = AppInfo.Instance.notifications;
        if (texts.Length == 0)
        {
            Log.Warning("[Notifications] No reminder texts are set; no reminder is scheduled.");
            return;
        }
        var message = texts[World.Random.Cosmetic.Range(0, texts.Length)];
        Scheduler.Schedule(new LocalNotification(1, delay, title, message, Sound: true, Vibrate: true, Lights: true, Exact: false));
    }
}
