/*
 * Turns the command line into one PreviewKind, a set of window options and a running game. The
 * first argument picks the kind, whose Defaults seed the host options. The loop then handles the
 * shared options itself and offers the rest to the kind's Option, and Finish has the last word.
 * Only after that are StartScene and Scenes read, because several kinds compute them from the
 * options they collected. Bad input travels as a FormatException to one catch, which prints the
 * usage and returns 2.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Desktop;
using Mowlark.Engine;
using Mowlark.Game;
using Mowlark.Preview;

// Opens one workbench scene in the desktop window, and writes a screenshot of it when asked.
const string Usage = """
    usage: mowlark-preview <windows|economy|player|layout|travel|store|gates> [options]
      every preview:  --frames N  --screenshot PATH  --width W  --height H
      windows:        --scene windows-preview|windows-preview-2|windows-spot|windows-cart|windows-item|windows-discovery|
                      booth-window|pet-house-list|pet-house-locked|pet-house-upgrade|pet-lineup|
                      windows-shop|windows-fund|windows-fund-manager|windows-skin|windows-new-skin
                      (defaults: 40 frames, windows-preview.png, 540x960)
      economy:        lots thrown at a walking character, the stock column, pickups and boost icons
      player:         --power N --spin N --capacity N --skin N --stock N --drag X,Y
                      --old --boots --glove --wide --arrow --labels
      travel:         --scene travel-map-1|travel-map-3|travel-change-day|travel-request|travel-customers
                      (defaults: 40 frames, travel-preview.png, 540x960)
      layout:         --day N --set S --view top|play (--out is --screenshot; defaults: 4 frames,
                      layout_dayNN_S.png, 1280x900)
      store:          --product ID --state choose|processing|declined|bought (the store's sheet over a day
                      in play; defaults: 600 frames, store-preview.png, 540x960)
      gates:          --show zone|puzzle|arrow --day N (a money zone being paid, a rotate puzzle from above, or
                      day 1's tutorial arrow;
                      defaults: day 9, 1500 frames, gates-preview.png, 540x960)
    """;

// No arguments counts as an error and returns 2, while asking for help returns 0; both print the
// usage to standard output.
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine(Usage);
    return args.Length == 0 ? 2 : 0;
}
// The match is exact and case-sensitive, so "Store" gives null and ends in the unknown preview
// message. A new kind needs an arm here as well as a line in the usage text.
PreviewKind? kind = args[0] switch
{
    "windows" => new WindowsPreview(),
    "economy" => new EconomyPreview(),
    "player" => new PlayerPreview(),
    "layout" => new LayoutPreview(),
    "travel" => new TravelPreview(),
    "store" => new StorePreview(),
    "gates" => new GatesPreview(),
    _ => null,
};
if (kind == null)
{
    Console.Error.WriteLine($"unknown preview '{args[0]}'");
    Console.Error.WriteLine(Usage);
    return 2;
}

// Starts from the kind's defaults; each shared option replaces one value in a copy, so when an
// option is repeated the last one wins.
var host = kind.Defaults;
try
{
    for (int i = 1; i < args.Length; i++)
    {
        string name = args[i];
        // Advances the loop's own index, so a value is consumed only when an option asks for it.
        // With "--frames 60" at 1 and 2, the call moves i to 2 and returns "60", and the loop goes
        // on at 3. A flag such as --old never calls it, so the next argument is read as an option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{name} needs a value");
        // Shared names are matched first, so a kind's Option never sees them. The last arm leaves
        // host as it is, since the kind keeps its own options in its fields.
        host = name switch
        {
            "--frames" => host with { Frames = ParseInt(Value()) },
            "--screenshot" or "--out" => host with { ScreenshotPath = Value() },
            "--width" => host with { Width = ParseInt(Value()) },
            "--height" => host with { Height = ParseInt(Value()) },
            _ => kind.Option(name, Value) ? host : throw new FormatException($"unknown option {name} for {args[0]}"),
        };
    }
    // Stays inside the try because a kind may still refuse the combination of options here with a
    // FormatException, as LayoutPreview does when there is no layout.
    host = kind.Finish(host);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

// Each kind gets its own folder under the temp path, such as mowlark-store-preview, so saved data
// of one preview doesn't mix with another's. The seed is the same on every run.
using var app = GameApp.Create(new GameAppOptions
{
    DataDirectory = Path.Combine(Path.GetTempPath(), $"mowlark-{args[0]}-preview"),
    Seed = 1,
    StartScene = kind.StartScene,
    ExtraScenes = kind.Scenes,
    LogSinks = [new TextLogSink(Console.Out)],
});
new DesktopHost(app.Runtime, host).Run(app.Start);
if (host.ScreenshotPath != null) Console.WriteLine($"wrote {host.ScreenshotPath}");
return 0;

// TryParse also fails on numbers outside the int range, so these too become a FormatException and
// reach the usage message.
static int ParseInt(string v) =>
    int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"'{v}' is not a whole number");

namespace Mowlark.Preview
{
    /// <summary>One preview: its scenes, its window defaults and the options only it takes.</summary>
    abstract class PreviewKind
    {
        public virtual DesktopHostOptions Defaults => new();
        public abstract string StartScene { get; }
        /// <summary>
        /// Read after Option and Finish have run. The property is evaluated on each read, so an
        /// implementation can build its list from the current fields.
        /// </summary>
        public abstract IReadOnlyList<GameSceneBuilder> Scenes { get; }

        /// <summary>Takes an option of this preview; false when it has none of that name.</summary>
        public virtual bool Option(string name, Func<string> value) => false;

        /// <summary>Last checks once every option is read; may fill in defaults that depend on them.</summary>
        public virtual DesktopHostOptions Finish(DesktopHostOptions host) => host;

        /// <summary>
        /// Calls value, and so consumes the next argument. Text that is not a number raises a
        /// FormatException, which the argument loop's catch reports.
        /// </summary>
        protected static int Int(Func<string> value) => int.Parse(value(), CultureInfo.InvariantCulture);
    }

    sealed class WindowsPreview : PreviewKind
    {
        string scene = WindowsPreviewScene.SceneName;
        public override DesktopHostOptions Defaults => new() { Frames = 40, ScreenshotPath = "windows-preview.png", Width = 540, Height = 960 };
        public override string StartScene => scene;
        /// <summary>
        /// Joins three lists into one, so --scene can name a scene from any of them and the check
        /// in Option covers them all.
        /// </summary>
        public override IReadOnlyList<GameSceneBuilder> Scenes => [.. WindowsPreviewScene.Scenes, .. CartWindowsPreviewScene.Scenes, .. ShopWindowsPreviewScene.Scenes];

        public override bool Option(string name, Func<string> value)
        {
            if (name != "--scene") return false;
            // Stored before it is checked; a wrong name throws and ends the run, so it is never
            // used as the start scene.
            scene = value();
            if (!Scenes.Any(s => s.Name == scene)) throw new FormatException($"no windows scene '{scene}'");
            return true;
        }
    }

    sealed class TravelPreview : PreviewKind
    {
        string scene = "travel-map-1";
        public override DesktopHostOptions Defaults => new() { Frames = 40, ScreenshotPath = "travel-preview.png", Width = 540, Height = 960 };
        public override string StartScene => scene;
        public override IReadOnlyList<GameSceneBuilder> Scenes => TravelPreviewScene.Scenes;

        public override bool Option(string name, Func<string> value)
        {
            if (name != "--scene") return false;
            scene = value();
            if (!Scenes.Any(s => s.Name == scene)) throw new FormatException($"no travel scene '{scene}'");
            return true;
        }
    }

    /// <summary>
    /// Has no Option of its own, so anything beyond the shared options is refused as unknown.
    /// </summary>
    sealed class EconomyPreview : PreviewKind
    {
        public override string StartScene => EconomyDebugScene.SceneName;
        public override IReadOnlyList<GameSceneBuilder> Scenes => [EconomyDebugScene.Builder];
    }

    sealed class PlayerPreview : PreviewKind
    {
        PlayerPreviewOptions options = new();
        public override string StartScene => PlayerPreviewScene.SceneName;
        /// <summary>
        /// Creates the scene from the options as they stand at the time of the read, which is why
        /// it must not be read before parsing ends.
        /// </summary>
        public override IReadOnlyList<GameSceneBuilder> Scenes => [PlayerPreviewScene.Create(options)];

        public override bool Option(string name, Func<string> value)
        {
            // Only the matching arm runs, so value is called just for the options that take one.
            // Each arm yields a changed copy, and null marks an unknown name without touching the
            // options kept so far.
            PlayerPreviewOptions? next = name switch
            {
                "--power" => options with { Power = Int(value) },
                "--spin" => options with { Spin = Int(value) },
                "--capacity" => options with { Capacity = Int(value) },
                "--skin" => options with { Skin = Int(value) },
                "--stock" => options with { Stock = Int(value) },
                "--drag" => options with { Drag = Drag(value()) },
                "--old" => options with { OldHuman = true },
                "--boots" => options with { SpeedBoots = true },
                "--glove" => options with { PowerGlove = true },
                "--wide" => options with { WideCutter = true },
                "--arrow" => options with { Arrow = true },
                "--labels" => options with { Labels = true },
                _ => null,
            };
            if (next == null) return false;
            options = next;
            return true;
        }

        static Vector2 Drag(string v)
        {
            // The comma separates the two numbers and the invariant culture makes the point the
            // decimal sign: "0.5,-1" gives (0.5, -1), while "1,5,2" has three parts and is
            // refused.
            var parts = v.Split(',');
            if (parts.Length != 2) throw new FormatException($"--drag takes X,Y, got '{v}'");
            return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
        }
    }

    sealed class LayoutPreview : PreviewKind
    {
        int day, set;
        string view = "top";
        /// <summary>
        /// Null until Finish loads it.
        /// </summary>
        LayoutDocument? doc;

        /// <summary>
        /// Leaves the screenshot path unset, so Finish can name the picture after the day and set.
        /// </summary>
        public override DesktopHostOptions Defaults => new() { Frames = 4, Width = 1280, Height = 900 };
        public override string StartScene => "layoutpreview";
        /// <summary>
        /// The builder reads doc and view when it runs, not when the list is made; it relies on
        /// Finish having set doc by then.
        /// </summary>
        public override IReadOnlyList<GameSceneBuilder> Scenes => [new("layoutpreview", scene => LayoutPreviewScene.Build(scene, doc!, view))];

        public override bool Option(string name, Func<string> value)
        {
            switch (name)
            {
                case "--day": day = Int(value); return true;
                case "--set": set = Int(value); return true;
                case "--view":
                    view = value();
                    if (view is not ("top" or "play")) throw new FormatException($"--view is top or play, got '{view}'");
                    return true;
                default: return false;
            }
        }

        public override DesktopHostOptions Finish(DesktopHostOptions host)
        {
            // Loading waits until here because --day and --set may come in either order.
            doc = FieldLoader.Load(day, set) ?? throw new FormatException($"no layout for day {day} in set {set}");
            // A path given by the user wins. Otherwise day 3 of set 1 becomes layout_day03_1.png.
            return host with { ScreenshotPath = host.ScreenshotPath ?? $"layout_day{day:00}_{set}.png" };
        }
    }

    /// <summary>One day's field with tinted sheets for its grass, seen from above or from where play starts.</summary>
    static class LayoutPreviewScene
    {
        public static void Build(Scene scene, LayoutDocument doc, string view)
        {
            LayoutsSceneParts.BuildSurroundings(scene, doc.Palette);
            var parent = new SceneObject("GameCode", scene);
            FieldLoader.Build(doc, parent);
            // The grass itself comes from the grass patches' own prefab; here a tinted sheet stands in for it.
            foreach (var p in doc.GrassPatches)
            {
                var g = p.Grass!;
                var sheet = new SceneObject("Preview" + p.Name, scene);
                sheet.Transform.Position = g.BoundsCenter + new Vector3(0, 0.06f, 0);
                // Extents are half sizes, so they are doubled: extents of 3 by 2 make a sheet 6 by
                // 4.
                sheet.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(g.BoundsExtents.X * 2, 0.08f, g.BoundsExtents.Z * 2), LayoutPalette.Parse(g.Tint, Color.Green));
            }
            var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
            var cam = camObj.AddComponent<Camera>();
            cam.FieldOfView = 50f;
            // Depth is weighted by 1.3, so a field 20 by 20 gives a span of 26, and one 40 by 20
            // gives 40 from its width.
            float span = MathF.Max(doc.Width, doc.Depth * 1.3f);
            // A layout without this object falls back to the origin; only the play view uses the
            // result.
            var start = doc.Objects.FirstOrDefault(o => o.Name == "MyselfStartPosition")?.Position ?? Vector3.Zero;
            if (view == "play")
            {
                // Roughly where the game camera starts: behind and above the character.
                camObj.Transform.Position = start + new Vector3(0, 14f, -12f);
                // Aims 6 ahead of the start, 18 in front of the camera and 14 below it, so the
                // view tilts down by about 38 degrees.
                camObj.Transform.LookAt(start + new Vector3(0, 0, 6f));
            }
            else
            {
                // Height and distance grow with the span. For a field 20 by 20 the camera sits
                // 24.7 up at z -19.1 and looks at z -1, just short of the middle.
                camObj.Transform.Position = new Vector3(0, span * 0.95f, -doc.Depth / 2 - span * 0.35f);
                camObj.Transform.LookAt(new Vector3(0, 0, -doc.Depth * 0.05f));
            }
        }
    }
}
