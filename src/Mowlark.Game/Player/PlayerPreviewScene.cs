using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>What the character preview shows.</summary>
public sealed record PlayerPreviewOptions
{
    public int Power { get; init; } = 3;
    public int Spin { get; init; } = 3;
    public int Capacity { get; init; } = 6;
    public int Skin { get; init; }
    public int Stock { get; init; } = 3;
    /// <summary>Drag direction on screen (x right, y up); zero for no drag.</summary>
    public Vector2 Drag { get; init; } = new(0.6f, 0.8f);
    public bool OldHuman { get; init; }
    public bool SpeedBoots { get; init; }
    public bool PowerGlove { get; init; }
    public bool WideCutter { get; init; }
    /// <summary>Shows the guide arrow turned toward a marker ahead and to the right.</summary>
    public bool Arrow { get; init; }
    /// <summary>Pops the need-upgrade labels.</summary>
    public bool Labels { get; init; }
}

/// <summary>
/// A plain field with the character on it, dressed from a small table and steered by a scripted drag:
/// for looking at the models and the stick without the rest of the game.
/// </summary>
public static class PlayerPreviewScene
{
    public const string SceneName = "player-preview";

    public static GameSceneBuilder Create(PlayerPreviewOptions options) => new(SceneName, scene => Build(scene, options));

    public static void Build(Scene scene, PlayerPreviewOptions options)
    {
        SceneLight.Sun(scene, new Vector3(55, 35, 0), new Color(1f, 0.97f, 0.9f), new Color(0.42f, 0.45f, 0.5f));

        var ground = new SceneObject("Ground", scene);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(80, 1, 80), Color.FromRgb(0x79b84a));
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        var tufts = new MeshBuilder();
        var rng = new Random(7);
        var tuft = Primitives.Cone(0.12f, 0.45f, 4);
        for (int i = 0; i < 900; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 40 - 20, 0, (float)rng.NextDouble() * 40 - 14);
            if (MathF.Abs(p.X) < 2.5f && MathF.Abs(p.Z) < 3.5f) continue;
            tufts.Add(tuft, p, Color.FromRgb(rng.Next(2) == 0 ? 0x5e9e34 : 0x8cc95a));
        }
        new SceneObject("Tufts", scene).AddComponent<MeshRenderer>().Mesh = tufts.ToMesh();
        var wall = new SceneObject("Wall", scene);
        wall.Transform.Position = new Vector3(-4.5f, 0.6f, 3f);
        wall.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(1, 1.2f, 8), Color.FromRgb(0xb08a5a));
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 1.2f, 8);

        var canvas = Ui.CreateCanvas("Canvas");

        var dataObject = new SceneObject("DataCode", scene);
        var data = dataObject.AddComponent<DataCode>();
        FillPlayerTable(data);
        data.HUMAN_TYPE = options.OldHuman ? 1 : 0;
        var main = new MainCode();
        PlayerModels.ApplySkinNames(main.strSkinName);
        main.data_power_index = options.Power;
        main.data_spin_index = options.Spin;
        main.data_capacity_index = options.Capacity;
        main.data_skin_index = options.Skin;
        main.data_equipment_speed_timer = options.SpeedBoots ? 60f : 0f;
        main.data_equipment_capacity_timer = options.PowerGlove ? 60f : 0f;
        main.data_equipment_wide_cutter_timer = options.WideCutter ? 60f : 0f;
        main.data_stock[0] = options.Stock;
        for (int i = 0; i < options.Stock && i < MyselfCode.STOCK_MAX; i++) main.data_stock_type[0, i] = i % DataCode.LOT_TYPE_MAX;

        var (myself, swipe) = PlayerPrefab.BuildPlayer(scene, canvas.SceneObject);
        myself.mainCode = main;
        myself.dataCode = data;
        myself.utilityCode = new SceneObject("UtilityCode", scene).AddComponent<UtilityCode>();
        if (options.Drag != Vector2.Zero) swipe.pointerSource = new ScriptedDrag(options.Drag);
        var marker = new SceneObject("FocusTargetGrass", scene);
        marker.Transform.Position = new Vector3(6, 0, 9);
        new SceneObject("PreviewDriver", scene).AddComponent(new PreviewDriver(myself, options, marker));
    }

    /// <summary>A player table where every level from 1 on earns a star, so level n wears model n.</summary>
    public static void FillPlayerTable(DataCode data)
    {
        var t = DataCatalogue.Player0;
        for (int row = 0; row < t.Rows; row++)
        {
            string star = row == 0 ? "0" : "1";
            data.SetCell(t, row, t["PowerStarPoint"].Position, star);
            data.SetCell(t, row, t["CapacityStarPoint"].Position, star);
            data.SetCell(t, row, t["Capacity"].Position, (10 + 4 * row).ToString(CultureInfo.InvariantCulture));
            data.SetCell(t, row, t["PowerWide"].Position, (1000 + 100 * row).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Presses low in the middle of the screen and drags a third of the width in one direction.</summary>
    sealed class ScriptedDrag(Vector2 direction) : IPointerSource
    {
        const int PressFrame = 5;
        const int DragFrames = 15;

        public PointerSample Read(GameRuntime runtime)
        {
            int f = runtime.Clock.FrameCount;
            var input = runtime.Input;
            var start = new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.3f);
            if (f < PressFrame) return new PointerSample(false, false, false, start);
            float t = Math.Min(1f, (f - PressFrame) / (float)DragFrames);
            var dir = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.Zero;
            var pos = start + dir * (input.ScreenWidth * 0.28f * t);
            return new PointerSample(f == PressFrame, true, false, pos);
        }
    }

    /// <summary>Sets the day up on the first frame and stacks the carried bundles on the back.</summary>
    sealed class PreviewDriver(MyselfCode myself, PlayerPreviewOptions options, SceneObject marker) : Component
    {
        bool setUp;

        public override int UpdateOrder => 100;

        protected override void Update()
        {
            if (!setUp)
            {
                setUp = true;
                myself.Setup();
                myself.stock_late = myself.stock;
                myself.Refresh();
                if (options.Arrow && myself.objectArrowLooking is { } arrow)
                {
                    arrow.SetActive(true);
                    arrow.Find("base")!.GetComponent<LookAtSmoothXZCode>()!.lookTransform = marker.Transform;
                }
                if (options.Labels) myself.ShowNeedUpgradePower();
            }
        }

        protected override void LateUpdate()
        {
            // The game's stock column sways; here the bundles simply stand in a tower on the back.
            var anchor = myself.objectStockOffset.Transform;
            for (int i = 0; i < MyselfCode.STOCK_MAX; i++)
            {
                if (myself.objectStock[i] is not { } o) continue;
                o.Transform.Position = anchor.Position + anchor.Up * (0.45f * i);
                o.Transform.Rotation = anchor.Rotation;
            }
        }
    }
}
