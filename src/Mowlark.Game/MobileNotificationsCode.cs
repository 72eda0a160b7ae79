/*
 * Schedules local reminders on the channel that Start registers; when the application is
 * suspended, MainCode calls DeleteSendSchedule and then SetSendSchedule seven times, one day
 * apart, so reminders from an earlier pause do not pile up.
 */
using System.Collections;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Evening reminders through the platform's local notifications, in the system language.</summary>
public sealed class MobileNotificationsCode : Component
{
    public static string CHANEL_ID = "CHANNEL_ID";

    public const string TITLE_JA = "⏰急いで！😎";
    public const string TEXT_JA = "🥺 <助けて！雑草だらけ！）\n♪草刈りをしましょう♪";
    public const string TITLE_EN = "⏰Quick!😎";
    public const string TEXT_EN = "🥺 <Help! Full of weeds!)\n♪ Let's mow the grass ♪";

    public UtilityCode? utilityCode;

    INotificationService Service => GameServices.Notifications(Runtime);

    /// <summary>
    /// Searches by object name only while utilityCode is unset, and can still give null.
    /// </summary>
    UtilityCode? Utility => utilityCode ??= Runtime.Scenes.FindObject("UtilityCode")?.GetComponent<UtilityCode>();

    protected override void Start()
    {
        Service.RegisterChannel(new NotificationChannel(CHANEL_ID, "NAME", "Description", NotificationImportance.High));
    }

    public void CallRequestAuthorization_Android() => StartRoutine(RequestNotificationPermission());

    /// <summary>
    /// A routine, so that waiting for the permission request does not block the frames.
    /// </summary>
    IEnumerator RequestNotificationPermission()
    {
        var request = Service.RequestPermission();
        while (!request.IsDone) yield return null;
    }

    /// <summary>One reminder <paramref name="time"/> seconds from now.</summary>
    public void SetSendSchedule(int time)
    {
        // Without a UtilityCode the left side is null, and the system language decides instead.
        bool ja = Utility?.IsJapanese() ?? UtilityCode.IsJapaneseLanguage(GameServices.Environment(Runtime).SystemLanguage);
        if (ja) AddSchedule(TITLE_JA, TEXT_JA, 0, time);
        else AddSchedule(TITLE_EN, TEXT_EN, 0, time);
    }

    /// <summary>
    /// elapsedTime counts seconds from now: a pause at 20:00:00 leads to 3600 for the first
    /// reminder and 90000 for the second.
    /// </summary>
    public void AddSchedule(string title, string message, int badgeCount, int elapsedTime)
    {
        Service.SendNotification(new LocalNotification
        {
            Title = title,
            Text = message,
            Badge = badgeCount,
            SmallIcon = "small",
            LargeIcon = "large",
            DelaySeconds = elapsedTime,
            ChannelId = CHANEL_ID,
        });
    }

    /// <summary>Cancels every pending reminder and removes the ones already shown.</summary>
    public void DeleteSendSchedule()
    {
        Service.CancelAllScheduled();
        Service.CancelAllDisplayed();
    }
}
