using System.Globalization;
using Mowlark.Desktop;
using Mowlark.Engine;
using Mowlark.Game;

// Opens the economy workbench scene in a window: lots thrown at a walking character, the stock column,
// pickups and the boost icons. Usage: [--frames N] [--screenshot PATH]
int? frames = null;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length:
            frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--screenshot" when i + 1 < args.Length:
            screenshot = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: economy-preview [--frames N] [--screenshot PATH]");
            return 2;
    }
}

var dir = Path.Combine(Path.GetTempPath(), "mowlark-economy-preview");
using var app = GameApp.Create(new GameAppOptions
{
    DataDirectory = dir,
    Seed = 1,
    StartScene = EconomyDebugScene.SceneName,
    ExtraScenes = [EconomyDebugScene.Builder],
    LogSinks = [new TextLogSink(Console.Out)],
});
new DesktopHost(app.Runtime, new DesktopHostOptions { Frames = frames, ScreenshotPath = screenshot }).Run(app.Start);
return 0;
