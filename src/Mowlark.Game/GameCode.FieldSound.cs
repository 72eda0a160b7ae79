using Mowlark.Engine;

namespace Mowlark.Game;

public partial class GameCode
{
    /// <summary>The field music and ambience of the day's place, from the theme its layout carries.</summary>
    void UseFieldSounds()
    {
        if (soundCode == null) return;
        var theme = Runtime.Scenes.FindObject(LayoutsSceneParts.SCENERY_ROOT)?.GetComponent<FieldTheme>()?.Key;
        soundCode.UseTheme(theme);
    }
}
