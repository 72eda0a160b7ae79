using System.Globalization;
using System.Numerics;
using Mowlark.Desktop;
using Mowlark.Engine;
using Mowlark.Game;

// Renders one day's field from above into a PNG, to look at a layout without playing to it.
// Usage: Mowlark.LayoutPreview --day N [--set S] [--out FILE] [--view top|play]
int day = Int("--day", 0), set = Int("--set", 0);
string output = Option("--out") ?? $"layout_day{day:00}_{set}.png";
string view = Option("--view") ?? "top";

var doc = FieldLoader.Load(day, set);
if (doc == null)
{
    Console.Error.WriteLine($"no layout for day {day} in set {set}");
    return 2;
}
using var app = GameApp.Create(new GameAppOptions
{
    DataDirectory = Path.Combine(Path.GetTempPath(), "mowlark-layoutpreview"),
    StartScene = "layoutpreview",
    ExtraScenes = [new GameSceneBuilder("layoutpreview", scene => PreviewScene.Build(scene, doc, view))],
    LogSinks = [new TextLogSink(Console.Out)],
});
new DesktopHost(app.Runtime, new DesktopHostOptions { Width = 1280, Height = 900, Frames = 4, ScreenshotPath = output }).Run(app.Start);
Console.WriteLine($"wrote {output}");
return 0;

string? Option(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

int Int(string name, int fallback) => Option(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

static class PreviewScene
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
            sheet.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(g.BoundsExtents.X * 2, 0.08f, g.BoundsExtents.Z * 2), LayoutPalette.Parse(g.Tint, Color.Green));
        }
        var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        float span = MathF.Max(doc.Width, doc.Depth * 1.3f);
        var start = doc.Objects.FirstOrDefault(o => o.Name == "MyselfStartPosition")?.Position ?? Vector3.Zero;
        if (view == "play")
        {
            // Roughly where the game camera starts: behind and above the character.
            camObj.Transform.Position = start + new Vector3(0, 14f, -12f);
            camObj.Transform.LookAt(start + new Vector3(0, 0, 6f));
        }
        else
        {
            camObj.Transform.Position = new Vector3(0, span * 0.95f, -doc.Depth / 2 - span * 0.35f);
            camObj.Transform.LookAt(new Vector3(0, 0, -doc.Depth * 0.05f));
        }
    }
}
