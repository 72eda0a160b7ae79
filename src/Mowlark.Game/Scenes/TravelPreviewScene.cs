/*
 * Builds two kinds of scene: travel windows over a rig with filled tables and progress, and a 3D
 * line-up of customer figures. The window scenes share one method, which derives unlocks, bonuses
 * and grass counts from a zero-based day, then opens the requested window last so that it finds
 * the data in place. The table filler is public and writes straight into the data object it is
 * given, replacing the cells it names. The line-up uses no rig or tables, only a camera, light,
 * ground and models.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Workbench scenes of the travel windows and the request giver, with made-up progress: "travel-map-1" and
/// "travel-map-3" (the map on day 1 and on day 3), "travel-change-day", "travel-request" (a claimable row
/// among others) and "travel-customers" (the eight customers, crying and happy).
/// </summary>
public static class TravelPreviewScene
{
    public static IReadOnlyList<GameSceneBuilder> Scenes { get; } =
    [
        new("travel-map-1", s => BuildWindows(s, Window.Map, 0)),
        new("travel-map-3", s => BuildWindows(s, Window.Map, 2)),
        new("travel-change-day", s => BuildWindows(s, Window.ChangeDay, 1)),
        new("travel-request", s => BuildWindows(s, Window.Request, 1)),
        new("travel-customers", BuildCustomers),
    ];

    enum Window { Map, ChangeDay, Request }

    static void BuildWindows(Scene scene, Window window, int day)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().ClearColor = Color.FromRgb(0x7cc36a);
        var rig = WindowsPreviewScene.CreateRig(scene);
        var m = rig.Main;
        var d = rig.Data;
        FillTravelTables(d);
        var g = rig.Game;
        // A round total makes the counts below easy to read as shares: 2500 is 25 % and 9500 is 95
        // %.
        g.grassTotalSource = _ => 10000;
        m.data_day_index = day;
        // Unlocks one day beyond the current one: day 0 unlocks entries 0 and 1, day 2 unlocks 0
        // to 3. The change-day scene relies on this, since it travels to day + 1.
        for (int i = 0; i <= day + 1; i++) m.data_unlock[i] = 1;
        for (int i = 0; i <= day; i++)
        {
            m.data_bonus[i] = 1;
            // Finished days get a high count that drops by 700 a day, and the current day gets
            // 2500. For day 2 that gives 9500, 8800 and 2500.
            m.data_total_grass[i, 0] = i < day ? 9500 - 700 * i : 2500;
        }
        m.data_money = 1200;
        m.data_ticket = 3;
        switch (window)
        {
            case Window.Map:
                g.OpenWindowMap(true);
                break;
            case Window.ChangeDay:
                g.OpenWindowMap(true);
                // The destination is set before the change-day window opens. With day 1 it is
                // index 2, whose NewDayBonus cell reads "1000/0/2".
                g.tmp_change_day_index = day + 1;
                g.OpenWindowChangeDay(true);
                break;
            case Window.Request:
                // Replaces the 2500 from the loop. 4500 of 10000 is 45 %, between the 30 and 60
                // that begin the first two RemoveGrass cells.
                m.data_total_grass[day, 0] = 4500;
                m.data_request_item[day, 0] = 2;
                m.data_request_item_get_type[day, 0] = 0;
                m.data_request_item[day, 1] = 1;
                m.data_request_item_param[day, 3] = 2;
                g.OpenWindowRequest(true);
                break;
        }
    }

    /// <summary>Five requests a day, a bonus growing with the day and the day-unlock skins, as the shipped tables have them.</summary>
    public static void FillTravelTables(DataCode data)
    {
        var t = DataCatalogue.Day;
        void Set(int row, string key, string v) => data.SetCell(t, row, t[key].Position, v);
        for (int i = 0; i < DataCode.DAY_MAX; i++)
        {
            // Grows by 50 a day: row 0 gives 100, row 1 gives 150, row 2 gives 200. All five
            // requests of a row share it.
            string reward = (100 + 50 * i).ToString(CultureInfo.InvariantCulture);
            Set(i, "RemoveGrass0", "30/" + reward + "/1/0");
            Set(i, "RemoveGrass1", "60/" + reward + "/0/1");
            Set(i, "RemoveGrass2", "90/" + reward + "/0/2");
            Set(i, "CollectEnergy0", "3/" + reward + "/1/0");
            Set(i, "CollectEnergy1", "5/" + reward + "/0/1");
            Set(i, "ClearRemoveGrass", "80");
            // The first number is 500 times the row and the middle one is 1 on row 1 only:
            // "0/0/2", "500/1/2", "1000/0/2".
            Set(i, "NewDayBonus", (500 * i).ToString(CultureInfo.InvariantCulture) + "/" + (i == 1 ? "1" : "0") + "/2");
            // Wraps after eight, so row 8 uses type 0 again.
            Set(i, "RequestHumanType", (i % 8).ToString(CultureInfo.InvariantCulture));
        }
        var s = DataCatalogue.Skin;
        // Entry r fills skin row r and also gives it image r. Only these eight rows are written;
        // later skin rows keep what they had.
        int[] days = [1, 3, 6, 10, 15, 20, 25, 30];
        for (int r = 0; r < days.Length; r++)
        {
            data.SetCell(s, r, s["Use"].Position, "1");
            data.SetCell(s, r, s["Type"].Position, "DAY_UNLOCK");
            data.SetCell(s, r, s["Day"].Position, days[r].ToString(CultureInfo.InvariantCulture));
            data.SetCell(s, r, s["Image"].Position, r.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The eight customers in a row on a lawn, the left four crying, the right four happy.</summary>
    static void BuildCustomers(Scene scene)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 4.5f, -11);
        camera.Transform.LookAt(new Vector3(0, 1.2f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.ClearColor = Color.FromRgb(0x9fd3f0);
        new SceneObject("Billboard Camera", camera);
        SceneLight.Sun(scene, new Vector3(50, 30, 0), Color.White, new Color(0.4f, 0.42f, 0.48f));
        var ground = new SceneObject("Ground", scene);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(40, 40);
        r.Material = new Material(Color.FromRgb(0x5fae4a));
        for (int i = 0; i < RequestModels.FigureCount; i++)
        {
            var holder = new SceneObject("Customer" + i, scene);
            // Two units apart from -7, so eight figures end at 7 and stay centred in front of the
            // camera. Another FigureCount would need a new start value.
            holder.Transform.Position = new Vector3(-7f + i * 2f, 0, 0);
            var figure = RequestModels.BuildFigure(holder, i);
            var bubble = RequestModels.BuildMoodBubble(holder, new Vector3(0.3f, 2.7f, 0));
            // Figures 0 to 3 cry and 4 to 7 are happy. The one flag drives both the bubble and the
            // animation, so they cannot disagree.
            bool happy = i >= 4;
            // Both children are set explicitly so that just one shows. The lookups assume the
            // names exist; a missing child would throw here.
            bubble.Find("Cry")!.SetActive(!happy);
            bubble.Find("Happy")!.SetActive(happy);
            figure.GetComponent<Animator>()!.Play(happy ? RequestCode.IDLE_HAPPY : RequestCode.IDLE_CRY);
        }
    }
}
