/*
 * Runs the window controllers on a headless host and reads back what the upgrade window shows. The
 * constructor makes the runtime current, registers the recording services, builds the preview
 * scene and runs one frame. A test then writes player cells with SetPlayer, steps frames so the
 * windows can react, and inspects rows through the path lookups built on Upgrade. Bodies supplies
 * a sphere that can be placed in a scene to touch triggers.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Hosting;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Windows;

/// <summary>The window controllers on one headless runtime, with the sample tables and a 1080 x 1920 screen.</summary>
sealed class WindowTestRig : IDisposable
{
    public readonly HeadlessHost Host = new(new RuntimeOptions { Seed = 1 });
    public readonly MemoryLogSink Log = new();
    public readonly RecordingHaptics Haptics = new();
    public readonly WindowsPreviewScene.Rig Rig;

    public WindowTestRig()
    {
        // CreateRig takes no runtime argument, so this runtime has to be the current one before
        // the scene is built.
        Runtime.MakeCurrent();
        Runtime.Log.AddSink(Log);
        Runtime.Services.Register<IHaptics>(Haptics);
        Host.SetScreenSize(1080, 1920);
        Rig = WindowsPreviewScene.CreateRig();
        Main.data_day_index = 0;
        Step();
    }

    public GameRuntime Runtime => Host.Runtime;
    public GameCode Game => Rig.Game;
    public MainCode Main => Rig.Main;
    public DataCode Data => Rig.Data;

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float s) => Host.StepSeconds(s);

    /// <summary>
    /// The column name is turned into its position through the catalogue, and the number is stored
    /// as culture-free text, so a test reads the same on any machine.
    /// </summary>
    public void SetPlayer(int row, string column, int value) =>
        Data.SetCell(DataCatalogue.Player0, row, DataCatalogue.Player0[column].Position, value.ToString(CultureInfo.InvariantCulture));

    public void ClearStars(string column)
    {
        for (int i = 0; i < DataCode.PLAYER0_MAX; i++) SetPlayer(i, column, 0);
    }

    /// <summary>
    /// A wrong path throws with the path in the message instead of surfacing later as a null
    /// reference.
    /// </summary>
    public SceneObject Upgrade(string path) => Game.objectUIWindowUpgrade!.Find(path)
        ?? throw new InvalidOperationException("no " + path);

    /// <summary>The one payment button shown in a row, or "" when none is.</summary>
    public string ShownButton(int row)
    {
        var shown = new[] { "BtnMoney", "BtnEnergy", "BtnTicket", "BtnPlay", "BtnFree" }
            .Where(n => Upgrade("Item" + row + "/" + n).ActiveSelf).ToList();
        Assert.True(shown.Count <= 1, "more than one payment button: " + string.Join(",", shown));
        return shown.FirstOrDefault() ?? "";
    }

    public string Label(int row, string button) => Upgrade("Item" + row + "/" + button + "/num").GetComponent<Text>()!.Content;

    public float SliderValue(int row) => Upgrade("Item" + row + "/Slider").GetComponent<Slider>()!.Value;

    /// <summary>
    /// Returns the indexes of the active stars, not their count: with Star0 and Star2 active the
    /// result is [0, 2].
    /// </summary>
    public int[] StarsShown(int row) =>
        Enumerable.Range(0, 8).Where(j => Upgrade("Item" + row + "/Slider/Group_Star/Star" + j).ActiveSelf).ToArray();

    /// <summary>Taps a payment button of the upgrade window through the dispatcher, as a finger would.</summary>
    public bool Tap(int row, string button)
    {
        // Building another rig makes that rig's runtime current, so this one is selected again
        // before the tap.
        Runtime.MakeCurrent();
        return UiInputDispatcher.For(Runtime).Tap("Canvas/Windows/WindowUpgrade/Item" + row + "/" + button);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A body that sets off triggers: a kinematic sphere with a name.</summary>
static class Bodies
{
    public static SceneObject Sphere(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        var rb = o.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the sphere stays where the test puts it.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return o;
    }
}
