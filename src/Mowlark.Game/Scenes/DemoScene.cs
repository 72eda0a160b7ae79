/*
 * Fills a given scene with lit primitive shapes, a 3D label, a particle emitter and an on-screen
 * panel. Build is the entry point: it sets up the camera and sun, makes each shape through Shape,
 * and ends with BuildPanel. Lawn and Tree return meshes that carry their own colours, which is why
 * Build passes them white. DemoSpinner is attached to the torus; its Start picks a speed and
 * starts the Bob routine, after which Update changes only the rotation and Bob only the position.
 */
using System.Collections;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>A small lit scene of primitives, used to check the renderer and the harness.</summary>
public static class DemoScene
{
    public const string SceneName = "demo";

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 7, -11);
        // LookAt aims from where the camera stands, so the position has to be set before it.
        camera.Transform.LookAt(new Vector3(0, 0.5f, 3));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = new Color(0.55f, 0.75f, 0.95f);

        SceneLight.Sun(scene, new Vector3(50, 30, 0), new Color(1f, 0.96f, 0.88f), new Color(0.35f, 0.38f, 0.45f));

        Shape(scene, "Ground", Lawn(30f, 120), Color.White, Vector3.Zero);
        Shape(scene, "Box", Primitives.Box(Vector3.One), Color.FromRgb(0xe04040), new Vector3(2.5f, 0.5f, 1.5f));
        Shape(scene, "Sphere", Primitives.Sphere(0.75f, 20, 12), Color.FromRgb(0x3f6fe0), new Vector3(-2.5f, 0.75f, 1.5f));
        Shape(scene, "Cylinder", Primitives.Cylinder(0.6f, 1.5f, 20), Color.FromRgb(0xf0d040), new Vector3(0, 0.75f, 6f));
        Shape(scene, "Cone", Primitives.Cone(0.7f, 1.6f, 20), Color.FromRgb(0xf08a30), new Vector3(-4.5f, 0, 6f));
        Shape(scene, "Capsule", Primitives.Capsule(0.5f, 2f, 16, 4), Color.FromRgb(0xa050d0), new Vector3(4.5f, 1f, 6f));
        Shape(scene, "Tree", Tree(), Color.White, new Vector3(-6f, 0, 11f));

        var spinner = Shape(scene, "Spinner", Primitives.Torus(0.8f, 0.25f, 28, 12), Color.FromRgb(0x30c0b0), new Vector3(0, 1.6f, 2f));
        spinner.Transform.EulerAngles = new Vector3(70, 0, 0);
        spinner.AddComponent<DemoSpinner>();

        var label = new SceneObject("Label", scene);
        label.Transform.Position = new Vector3(0, 3.2f, 2f);
        var text = label.AddComponent<TextMesh3D>();
        text.Text = "Mowlark";
        text.Size = 0.6f;

        var sparks = new SceneObject("Sparks", scene);
        // The box is one unit high and centred at y 0.5, so its top is at 1 and the sparks start
        // 0.1 above it.
        sparks.Transform.Position = new Vector3(2.5f, 1.1f, 1.5f);
        var e = sparks.AddComponent<ParticleEmitter>();
        e.EmissionRate = 25f;
        e.StartLifetime = 1.2f;
        e.StartSpeed = 2.5f;
        e.StartSpeedRandom = 1f;
        e.StartSize = 0.15f;
        e.GravityModifier = 0.4f;
        e.StartColor = Color.FromRgb(0xfff0a0);
        e.ColorOverLife = Gradient.FadeOut(Color.White);
        e.EndSizeMultiplier = 0.3f;

        BuildPanel();
    }

    /// <summary>One panel with a text and a button that counts its presses.</summary>
    static void BuildPanel()
    {
        var canvas = Ui.CreateCanvas("Canvas");
        var panel = Ui.CreateImage("Panel", canvas.SceneObject, new Vector2(0, 640), new Vector2(900, 360),
            new Color(1f, 1f, 1f, 0.92f), 48);
        var title = Ui.CreateText("Title", panel.SceneObject, new Vector2(0, 90), new Vector2(820, 110),
            "<b>Mowlark</b> <size=40><color=#3a7d2c>engine demo</color></size>", 64);
        title.Color = Color.FromRgb(0x283018);
        var button = Ui.CreateButton("Button", panel.SceneObject, new Vector2(0, -70), new Vector2(520, 130),
            Color.FromRgb(0x4caf50), "Press me", 48);
        // The caption is looked up by the child name "num"; if the button had no such child, this
        // line would throw.
        var label = button.SceneObject.Find("num")!.GetComponent<Text>()!;
        int presses = 0;
        // The handler captures the local counter, which therefore lives as long as the handler
        // does. It is raised before it is printed, so the first press shows "Pressed 1".
        button.OnClick += () => label.Content = $"Pressed {++presses}";
    }

    static SceneObject Shape(Scene scene, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color) { Name = name };
        return o;
    }

    /// <summary>Mown-stripe ground of cells x cells quads; big enough to need 32-bit indices.</summary>
    static Mesh Lawn(float size, int cells)
    {
        var b = new MeshBuilder();
        float step = size / cells;
        // Half the size is taken off so the lawn is centred on its origin: size 30 runs from -15
        // to 15, and 120 cells make each quad 0.25 wide.
        float o = -size / 2;
        var light = Color.FromRgb(0x7ccc52);
        var dark = Color.FromRgb(0x62b042);
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Integer division groups the rows in eights: rows 0 to 7 are light, 8 to 15 dark,
                // and so on. With 0.25 units per row a stripe is 2 units wide.
                b.Color = (z / 8 % 2 == 0) ? light : dark;
                var p = new Vector3(o + x * step, 0, o + z * step);
                b.AddQuadFacing(p, p + new Vector3(0, 0, step), p + new Vector3(step, 0, step), p + new Vector3(step, 0, 0), Vector3.UnitY);
            }
        }
        return b.ToMesh("lawn");
    }

    /// <summary>
    /// The parts overlap in height so that no gap shows: the trunk reaches 1.2, the lower cone
    /// starts at 1.1 and ends at 3.3, and the upper cone starts at 2.3.
    /// </summary>
    static Mesh Tree() => Primitives.Merge(
        (Primitives.Cylinder(0.25f, 1.2f, 8), Primitives.Place(new Vector3(0, 0.6f, 0)), Color.FromRgb(0x8a5a2b)),
        (Primitives.Cone(1.2f, 2.2f, 10), Primitives.Place(new Vector3(0, 1.1f, 0)), Color.FromRgb(0x2f8f3a)),
        (Primitives.Cone(0.9f, 1.6f, 10), Primitives.Place(new Vector3(0, 2.3f, 0)), Color.FromRgb(0x3aa048)));
}

/// <summary>Turns the demo's torus and bobs it up and down; its speed is drawn from the seeded random source.</summary>
public sealed class DemoSpinner : Component
{
    float baseY;

    /// <summary>Degrees per second about the world's up axis.</summary>
    public float Speed { get; private set; }
    public float BobHeight { get; set; } = 0.3f;

    protected override void Start()
    {
        // The draw advances the shared random source, so a draw added or removed before this one
        // changes the speed a given seed produces.
        Speed = Runtime.Random.Range(60f, 120f);
        baseY = Transform.Position.Y;
        StartRoutine(Bob());
    }

    protected override void Update()
    {
        // The small turn is multiplied on the left so that it is applied after the current
        // rotation, about the world's axis. On the right it would turn about the torus's own axis,
        // which Build has tilted by 70 degrees.
        Transform.Rotation = Rotation.Euler(0, Speed * Time.deltaTime, 0) * Transform.Rotation;
    }

    IEnumerator Bob()
    {
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            var p = Transform.Position;
            // Height is computed from baseY rather than added to the last height, so it cannot
            // drift. From 1.6 with a BobHeight of 0.3 it moves between 1.3 and 1.9, once about
            // every 3.14 seconds. X and Z are kept as found.
            Transform.Position = p with { Y = baseY + BobHeight * MathF.Sin(t * 2f) };
            yield return null;
        }
    }
}
