/*
 * Drives the reminder code through a Shell whose clock, language and pause state the tests set by
 * hand. Pausing the runtime schedules seven daily reminders from the next 21:00, and frames
 * stepped after resuming show the ones that have come due. Other tests cover the texts chosen by
 * system language, the deletion of scheduled and displayed reminders, and the permission routine.
 */
using Mowlark.Engine;

namespace Mowlark.Game.Tests;

public class NotificationTests
{
    /// <summary>
    /// The last column is the seconds left until 21:00. At 21:00:00 exactly the moment counts as
    /// past, so a full day of 86400 results; midnight gives 21 × 3600 = 75600.
    /// </summary>
    [Theory]
    [InlineData(20, 59, 59, 1)]
    [InlineData(21, 0, 0, 86400)]
    [InlineData(0, 0, 0, 75600)]
    [InlineData(23, 59, 59, 75601)]
    public void Suspending_schedules_a_week_of_reminders_from_the_next_nine_pm(int h, int m, int s, int first)
    {
        using var shell = new Shell();
        shell.StartMain();
        shell.Clock.Now = new DateTime(2026, 3, 10, h, m, s);
        // This older reminder must be gone after the pause: scheduling replaces what was there, so
        // the count below is seven and not eight.
        shell.Notifications.SendNotification(new LocalNotification { Title = "old", Text = "old", ChannelId = "x", DelaySeconds = 5 });

        shell.Runtime.SetPaused(true);

        var scheduled = shell.Notifications.Scheduled;
        Assert.Equal(7, scheduled.Count);
        for (int k = 0; k < 7; k++)
        {
            Assert.Equal(shell.Clock.Now.AddSeconds(first + k * 86400), scheduled[k].FireAt);
            Assert.Equal(first + k * 86400, scheduled[k].Notification.DelaySeconds);
            Assert.Equal("CHANNEL_ID", scheduled[k].Notification.ChannelId);
        }
        Assert.True(shell.LogSink.Contains("### SetSendSchedule:" + first));
        Assert.Equal(21, scheduled[0].FireAt.Hour);

        // Resuming leaves the schedule standing; the next pause is what rebuilds it.
        shell.Runtime.SetPaused(false);
        Assert.Equal(7, shell.Notifications.Scheduled.Count);
    }

    /// <summary>
    /// French has no texts of its own here and falls back to English.
    /// </summary>
    [Theory]
    [InlineData("ja", MobileNotificationsCode.TITLE_JA, MobileNotificationsCode.TEXT_JA)]
    [InlineData("en", MobileNotificationsCode.TITLE_EN, MobileNotificationsCode.TEXT_EN)]
    [InlineData("fr", MobileNotificationsCode.TITLE_EN, MobileNotificationsCode.TEXT_EN)]
    public void Reminders_use_the_system_language(string language, string title, string text)
    {
        using var shell = new Shell();
        shell.Env.SystemLanguage = language;
        shell.StartMain();
        shell.Runtime.SetPaused(true);
        Assert.All(shell.Notifications.Scheduled, n =>
        {
            Assert.Equal(title, n.Notification.Title);
            Assert.Equal(text, n.Notification.Text);
            Assert.Equal("small", n.Notification.SmallIcon);
            Assert.Equal("large", n.Notification.LargeIcon);
            Assert.Equal(0, n.Notification.Badge);
        });
    }

    [Fact]
    public void The_desktop_service_shows_due_reminders_while_running_and_cancels_them_all()
    {
        using var shell = new Shell();
        shell.StartMain();
        var channel = Assert.Single(shell.Notifications.Channels);
        Assert.Equal(new NotificationChannel("CHANNEL_ID", "NAME", "Description", NotificationImportance.High), channel);

        // At 20:59:00 the first reminder is 60 seconds away, so the frame after resuming shows
        // nothing.
        shell.Clock.Now = new DateTime(2026, 3, 10, 20, 59, 0);
        shell.Runtime.SetPaused(true);
        shell.Runtime.SetPaused(false);
        shell.Runtime.Step(1 / 60f);
        Assert.Empty(shell.Shown);

        // At 21:00:00 one reminder is due. A single frame moves it from the scheduled list to the
        // displayed one, leaving six.
        shell.Clock.Now = shell.Clock.Now.AddSeconds(60);
        shell.Runtime.Step(1 / 60f);
        Assert.Single(shell.Shown);
        Assert.Single(shell.Notifications.Displayed);
        Assert.Equal(6, shell.Notifications.Scheduled.Count);

        shell.Main.mobileNotificationsCode!.DeleteSendSchedule();
        Assert.Empty(shell.Notifications.Scheduled);
        Assert.Empty(shell.Notifications.Displayed);
    }

    [Fact]
    public void The_permission_request_finishes_when_answered()
    {
        using var shell = new Shell();
        var code = new SceneObject("MobileNotificationsCode").AddComponent<MobileNotificationsCode>();
        shell.Runtime.Step(1 / 60f);
        code.CallRequestAuthorization_Android();
        // One frame after the call is enough for the request routine to end, so no routine may
        // remain.
        shell.Runtime.Step(1 / 60f);
        Assert.Equal(0, shell.Runtime.Routines.Count);
    }
}
