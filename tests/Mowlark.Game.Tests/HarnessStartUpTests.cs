/*
 * Runs a first start from the launcher to the resource scene with a fixed clock and Japanese as
 * the system language, then pauses the game and checks the reminders this schedules.
 */
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests;

public class HarnessStartUpTests
{
    [Fact]
    public void The_harness_runs_the_start_up_from_the_launcher_with_a_fake_clock_and_language()
    {
        // One second before 21:00, so the first reminder, due a second later, falls exactly on the
        // hour.
        var clock = new FakeClock { Now = new DateTime(2026, 5, 1, 20, 59, 59) };
        var env = new FakeEnvironment { SystemLanguage = "ja" };
        using var h = GameHarness.Start(configure: o => o with
        {
            ConfigureServices = s =>
            {
                s.Register<ILocalClock>(clock);
                s.Register<IGameEnvironment>(env);
            },
        });
        Assert.Equal(SceneNames.LAUNCHER, h.Runtime.Scenes.ActiveScene.Name);
        Assert.True(h.RunUntil(() => h.Runtime.Scenes.ActiveScene.Name == SceneNames.RESOURCE, 120));

        // The first run saved every day and wrote all 96 grass files before "resource".
        Assert.Equal(96, Directory.GetFiles(h.DataDirectory, "grass_data_*.bytes").Length);
        Assert.Equal(GameVersion.APPLICATION_VERSION, h.MainCode.data_version);

        // Pausing schedules seven reminders a day apart, the last one six days after the first.
        h.Pause();
        var reminders = ((DesktopNotificationService)h.Runtime.Services.Get<INotificationService>()).Scheduled;
        Assert.Equal(7, reminders.Count);
        Assert.Equal(clock.Now.AddSeconds(1), reminders[0].FireAt);
        Assert.Equal(clock.Now.AddSeconds(1 + 6 * 86400), reminders[6].FireAt);
        // Kana and kanji lie above 0x3000, so each text must contain Japanese characters.
        Assert.All(reminders, r => Assert.Contains(r.Notification.Text, c => c > 0x3000));
    }
}
