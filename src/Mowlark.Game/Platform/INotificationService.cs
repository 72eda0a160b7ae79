using System.Diagnostics;
using Mowlark.Engine;

namespace Mowlark.Game;

public enum NotificationImportance { Low, Default, High }

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>A local reminder as the platform receives it.</summary>
public sealed record LocalNotification
{
    public required string Title { get; init; }
    public required string Text { get; init; }
    public int Badge { get; init; }
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
    /// <summary>Seconds from scheduling until it fires.</summary>
    public int DelaySeconds { get; init; }
    public required string ChannelId { get; init; }
}

/// <summary>The platform's local-notification service.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Schedules a notification; returns its id.</summary>
    int SendNotification(LocalNotification notification);
    void CancelAllScheduled();
    void CancelAllDisplayed();
    /// <summary>Asks the user for permission; the operation is done when answered.</summary>
    IPlatformOperation RequestPermission();
}

/// <summary>Shows a notification on the desktop.</summary>
public interface INotificationPresenter
{
    void Show(LocalNotification notification);
}

/// <summary>Shows through notify-send when it exists (run without a shell), otherwise writes the log.</summary>
public sealed class NotifySendPresenter : INotificationPresenter
{
    readonly string? notifySend = ExecutableLookup.Find("notify-send");

    public void Show(LocalNotification n)
    {
        if (notifySend == null)
        {
            GameRuntimeLog.Info($"notification: {n.Title} / {n.Text}");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(notifySend) { UseShellExecute = false };
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(n.Title);
            psi.ArgumentList.Add(n.Text);
            using var p = Process.Start(psi);
        }
        catch (Exception e)
        {
            GameRuntimeLog.Info($"notification: {n.Title} / {n.Text} (notify-send failed: {e.Message})");
        }
    }
}

/// <summary>
/// Desktop notification service: keeps the scheduled notifications with their local fire times and,
/// stepped each frame, shows those that fell due while the game runs. Permission is always granted.
/// </summary>
public sealed class DesktopNotificationService : INotificationService, IFrameSystem
{
    sealed class Granted : IPlatformOperation
    {
        public bool IsDone => true;
        public bool HasError => false;
    }

    readonly ILocalClock clock;
    readonly INotificationPresenter presenter;
    readonly List<(int Id, DateTime FireAt, LocalNotification Notification)> scheduled = new();
    readonly List<LocalNotification> displayed = new();
    readonly Dictionary<string, NotificationChannel> channels = new();
    int nextId = 1;

    public DesktopNotificationService(ILocalClock clock, INotificationPresenter? presenter = null)
    {
        this.clock = clock;
        this.presenter = presenter ?? new NotifySendPresenter();
    }

    public IReadOnlyCollection<NotificationChannel> Channels => channels.Values;
    public IReadOnlyList<(int Id, DateTime FireAt, LocalNotification Notification)> Scheduled => scheduled;
    public IReadOnlyList<LocalNotification> Displayed => displayed;

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    public int SendNotification(LocalNotification notification)
    {
        int id = nextId++;
        scheduled.Add((id, clock.Now.AddSeconds(notification.DelaySeconds), notification));
        return id;
    }

    public void CancelAllScheduled() => scheduled.Clear();
    public void CancelAllDisplayed() => displayed.Clear();
    public IPlatformOperation RequestPermission() => new Granted();

    /// <summary>Shows every notification whose time has come.</summary>
    public void ShowDue()
    {
        var now = clock.Now;
        for (int i = 0; i < scheduled.Count;)
        {
            if (scheduled[i].FireAt > now) { i++; continue; }
            var n = scheduled[i].Notification;
            scheduled.RemoveAt(i);
            displayed.Add(n);
            presenter.Show(n);
        }
    }

    public void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime) => ShowDue();
}
