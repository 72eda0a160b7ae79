namespace Mowlark.Engine.Platform;

/// <summary>Social SDK (app events and audience settings).</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main thread.</summary>
    void Init(Action onInitComplete);
    /// <summary>Reports that the application was activated.</summary>
    void ActivateApp();
    /// <summary>Switches the automatic logging of app events on or off.</summary>
    void SetAutoLogAppEventsEnabled(bool enabled);
    /// <summary>Limited-data-use options ("LDU") with country and state codes; an empty list clears them.</summary>
    void SetDataProcessingOptions(IReadOnlyList<string> options, int country = 0, int state = 0);
}

/// <summary>A review flow granted by the store, to be launched once.</summary>
public sealed record ReviewInfo(string Token);

/// <summary>The platform's in-app review flow.</summary>
public interface IReviewFlow
{
    /// <summary>Asks the store for a review flow.</summary>
    PlatformOperation<ReviewInfo> RequestReviewFlow();
    /// <summary>Shows the review flow; done when the user has left it (no outcome is told).</summary>
    PlatformOperation<bool> LaunchReviewFlow(ReviewInfo info);
}

public enum NotificationImportance { None, Low, Default, High }

/// <summary>A notification channel (its identifier, name, description and importance).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>A local notification firing <see cref="FireAfter"/> from the moment it is sent.</summary>
public sealed record LocalNotification(string Title, string Text, TimeSpan FireAfter,
    int BadgeNumber = 0, string? SmallIcon = null, string? LargeIcon = null);

public enum NotificationPermission { RequestPending, Allowed, Denied, NotificationsBlocked }

/// <summary>Local notifications: one channel, scheduled reminders, permission.</summary>
public interface ILocalNotifications
{
    void RegisterNotificationChannel(NotificationChannel channel);
    /// <summary>Schedules <paramref name="notification"/> on <paramref name="channelId"/>; returns its identifier.</summary>
    int SendNotification(LocalNotification notification, string channelId);
    void CancelAllScheduledNotifications();
    /// <summary>Removes the notifications already shown.</summary>
    void CancelAllDisplayedNotifications();
    /// <summary>Asks for permission to post notifications; done when the user has answered.</summary>
    PlatformOperation<NotificationPermission> RequestPermission();
}

/// <summary>Preset haptic patterns.</summary>
public enum HapticPreset { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

/// <summary>Haptics: preset patterns and a plain vibration.</summary>
public interface IHaptics
{
    /// <summary>Plays a preset pattern.</summary>
    void PlayPreset(HapticPreset preset);
    /// <summary>Vibrates for <paramref name="milliseconds"/>.</summary>
    void Vibrate(int milliseconds);
}

public static class HapticsExtensions
{
    /// <summary>Plays the preset named <paramref name="name"/> ("LightImpact", any case); false for an unknown name.</summary>
    public static bool PlayPreset(this IHaptics haptics, string name)
    {
        if (!Enum.TryParse<HapticPreset>(name, ignoreCase: true, out var p) || !Enum.IsDefined(p)) return false;
        haptics.PlayPreset(p);
        return true;
    }
}
