using Mowlark.Engine;

namespace Mowlark.Desktop.Ui;

// replaced on merge
public static class UiRenderer
{
    public static void Load() { }
    public static void Draw(GameRuntime runtime) { }
    public static void Unload() { }
}
