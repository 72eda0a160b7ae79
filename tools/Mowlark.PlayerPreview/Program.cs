/*
 * Builds one options value from the command-line switches, then shows the preview scene made from
 * it in a desktop window. Each switch replaces the options with a changed copy, so the last use of
 * a repeated switch wins. Parsing has to finish before the scene is created, because the scene
 * receives the finished options. An unknown switch ends the run with exit code 2 before the app
 * exists.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Desktop;
using Mowlark.Game;

// Opens a window on the character preview (or writes one screenshot):
//   mowlark-player-preview [--frames N] [--screenshot PATH] [--power N] [--capacity N] [--skin N]
//                          [--stock N] [--drag X,Y] [--old] [--boots] [--glove] [--wide] [--arrow] [--labels]
var options = new PlayerPreviewOptions();
int? frames = null;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own index onto the value, so the loop does not read it again as a switch:
    // for "--power 3" i goes from 0 to 1, and the next pass starts at 2.
    string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
    int Int() => int.Parse(Value(), CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--frames": frames = Int(); break;
        case "--screenshot": screenshot = Value(); break;
        case "--power": options = options with { Power = Int() }; break;
        case "--spin": options = options with { Spin = Int() }; break;
        case "--capacity": options = options with { Capacity = Int() }; break;
        case "--skin": options = options with { Skin = Int() }; break;
        case "--stock": options = options with { Stock = Int() }; break;
        case "--drag":
            var parts = Value().Split(',');
            // The comma separates X from Y, so the invariant culture is needed to keep the dot as
            // decimal sign: "1.5,-2" gives (1.5, -2).
            options = options with { Drag = new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture)) };
            break;
        case "--old": options = options with { OldHuman = true }; break;
        case "--boots": options = options with { SpeedBoots = true }; break;
        case "--glove": options = options with { PowerGlove = true }; break;
        case "--wide": options = options with { WideCutter = true }; break;
        case "--arrow": options = options with { Arrow = true }; break;
        case "--labels": options = options with { Labels = true }; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

var dir = Path.Combine(Path.GetTempPath(), "mowlark-player-preview");
using var app = GameApp.Create(new GameAppOptions
{
    DataDirectory = dir,
    Seed = 1,
    StartScene = PlayerPreviewScene.SceneName,
    ExtraScenes = [PlayerPreviewScene.Create(options)],
});
new DesktopHost(app.Runtime, new DesktopHostOptions { Frames = frames, ScreenshotPath = screenshot }).Run(app.Start);
return 0;
