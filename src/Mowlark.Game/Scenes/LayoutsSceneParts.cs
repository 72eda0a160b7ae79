using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Ground, sky colour and the day's surroundings.</summary>
public static class LayoutsSceneParts
{
    public const string SCENERY_ROOT = "Surroundings";
    /// <summary>Half the edge of the land drawn round the field.</summary>
    public const float OUTSIDE_HALF_SIZE = 320f;

    public static void Build(GameSceneContext ctx)
    {
        var scenes = ctx.Scene.Runtime.Scenes;
        var main = scenes.FindObject("MainCode")?.GetComponent<MainCode>();
        var data = scenes.FindObject("DataCode")?.GetComponent<DataCode>();
        int day = main?.data_day_index ?? 0;
        int set = FieldLoader.SetFor(day, data?.DAY_MAP_TYPE ?? 0);
        var doc = FieldLoader.Load(day, set);
        var root = BuildSurroundings(ctx.Scene, doc?.Palette ?? new LayoutPalette());
        root.AddComponent<FieldTheme>().Key = doc?.Theme ?? "";
    }

    /// <summary>Sky, sun and the land round the field in the colours of <paramref name="palette"/>.</summary>
    public static SceneObject BuildSurroundings(Scene scene, LayoutPalette palette)
    {
        var root = new SceneObject(SCENERY_ROOT, scene);
        var sky = FieldStyle.C(palette.Sky);
        root.AddComponent<SkyColour>().Colour = sky;

        var sun = new SceneObject("Directional Light", root);
        sun.Transform.EulerAngles = new Vector3(52, -35, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = LayoutPalette.Parse(palette.Sun, new Color(1f, 0.97f, 0.9f));
        light.Intensity = 0.95f;
        light.AmbientColor = Color.Lerp(new Color(0.34f, 0.34f, 0.38f), sky, 0.25f);

        // The land beyond the fence sits a hair below the field's own ground so the two never fight.
        var outside = new SceneObject("Outside", root);
        var land = FieldStyle.C(palette.Outside);
        var b = new MeshBuilder();
        b.Add(Primitives.Box(new Vector3(OUTSIDE_HALF_SIZE * 2, 0.2f, OUTSIDE_HALF_SIZE * 2), land), Matrix4x4.CreateTranslation(0, -0.16f, 0));
        // Low hills on the horizon.
        var hill = FieldModels.Shade(FieldStyle.C(palette.Leaves), 0.85f);
        for (int i = 0; i < 18; i++)
        {
            float a = i * MathF.Tau / 18 + 0.2f * (i % 3);
            float r = 230f + 25f * (i % 4);
            float size = 40f + 18f * ((i * 7) % 5);
            b.Add(Primitives.Sphere(1f, 12, 6, i % 2 == 0 ? hill : FieldModels.Shade(hill, 1.12f)),
                Matrix4x4.CreateScale(size, size * 0.35f, size * 0.8f) * Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * r, -2f, MathF.Sin(a) * r));
        }
        outside.AddComponent<MeshRenderer>().Mesh = b.ToMesh("outside");
        // Anything thrown over the fence lands instead of falling for ever.
        var floor = outside.AddComponent<BoxCollider>();
        floor.Size = new Vector3(OUTSIDE_HALF_SIZE * 2, 1f, OUTSIDE_HALF_SIZE * 2);
        floor.Center = new Vector3(0, -0.56f, 0);
        return root;
    }
}

/// <summary>Gives the main camera the day's sky colour once the camera exists.</summary>
public sealed class SkyColour : Component
{
    public Color Colour { get; set; } = new(0.6f, 0.8f, 0.95f);
    bool applied;

    protected override void Start() => Apply();
    protected override void LateUpdate()
    {
        if (!applied) Apply();
    }

    void Apply()
    {
        if (Camera.GetMain(Runtime) is not { } cam) return;
        cam.ClearColor = Colour;
        applied = true;
    }
}

/// <summary>The theme key of the day's layout, kept on the surroundings for what picks the place's sounds.</summary>
public sealed class FieldTheme : Component
{
    public string Key { get; set; } = "";
}
