using System.Globalization;
using Mowlark.Desktop;
using Mowlark.Engine;
using Mowlark.Game;

// Opens one of the window preview scenes in the desktop window and writes a screenshot.
// Usage: WindowsPreview [scene] [screenshot.png] [width] [height]
string scene = args.Length > 0 ? args[0] : WindowsPreviewScene.SceneName;
string shot = args.Length > 1 ? args[1] : "windows-preview.png";
int width = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 540;
int height = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 960;

var dir = Path.Combine(Path.GetTempPath(), "mowlark-windows-preview");
using var app = GameApp.Create(new GameAppOptions
{
    DataDirectory = dir,
    Seed = 1,
    StartScene = scene,
    ExtraScenes = WindowsPreviewScene.Scenes,
    LogSinks = [new TextLogSink(Console.Out)],
});
new DesktopHost(app.Runtime, new DesktopHostOptions { Frames = 40, ScreenshotPath = shot, Width = width, Height = height }).Run(app.Start);
return 0;
