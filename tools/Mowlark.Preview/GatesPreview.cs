using System.Numerics;
using Mowlark.Desktop;
using Mowlark.Engine;
using Mowlark.Game;

namespace Mowlark.Preview;

/// <summary>
/// The real game from the launcher on, sent to a day with money zones and a rotate puzzle; the character is
/// put beside a zone (with money to pay it) or walks onto the puzzle, which frames it from above.
/// </summary>
sealed class GatesPreview : PreviewKind
{
    const string SceneName = "gates-preview";
    string show = "zone";
    int day = 9;

    public override DesktopHostOptions Defaults => new() { Frames = 1500, ScreenshotPath = "gates-preview.png", Width = 540, Height = 960 };
    public override string StartScene => SceneName;
    public override IReadOnlyList<GameSceneBuilder> Scenes => [new(SceneName, _ => Start())];

    public override bool Option(string name, Func<string> value)
    {
        switch (name)
        {
            case "--show":
                show = value();
                if (show is not ("zone" or "puzzle")) throw new FormatException($"--show is zone or puzzle, got '{show}'");
                return true;
            case "--day":
                day = Int(value);
                return true;
            default:
                return false;
        }
    }

    void Start()
    {
        var runtime = GameRuntime.Current;
        new SceneObject("GatesPreviewDriver", runtime.Scenes.PersistentScene).AddComponent(new Driver(show, day - 1));
        runtime.Scenes.LoadScene(SceneNames.LAUNCHER);
    }

    sealed class Driver(string show, int dayIndex) : Component
    {
        bool sent, placed, walking;
        int settle = 30;

        protected override void Update()
        {
            if (GameCode.Find(Runtime) is not { state: GameCode.STATE_PLAY } game) return;
            var main = game.mainCode;
            if (!sent && main.data_day_index != dayIndex)
            {
                sent = true;
                main.data_unlock[dayIndex] = 1;
                main.data_day_index = dayIndex;
                main.SaveData(dayIndex);
                game.StartLeave(afterBonus: false);
                return;
            }
            if (main.data_day_index != dayIndex || --settle > 0) return;
            var zone = game.zoneCode[0];
            var puzzle = game.rotatePuzzleCode[0];
            if (!placed)
            {
                placed = true;
                var spot = show == "zone" ? zone?.Transform.Position : puzzle?.Transform.Position;
                if (spot is not { } at) return;
                if (zone != null) main.data_money = zone.max + 1000;
                game.myselfCode.ChangeCharacterControllerPosition(at + new Vector3(0, 0, show == "zone" ? -2.5f : -4.5f));
                return;
            }
            // Walk north (up the screen) with a finger until the character is in, as a player would.
            var input = Runtime.Input;
            var centre = new Vector2(input.ScreenWidth / 2f, input.ScreenHeight * 0.35f);
            bool arrived = show == "zone" ? zone is { in_area: true } : puzzle is { in_area: true };
            if (arrived)
            {
                if (walking) input.SetPointer(false, centre);
                walking = false;
                return;
            }
            input.SetPointer(true, walking ? centre + new Vector2(0, input.ScreenHeight * 0.08f) : centre);
            walking = true;
        }
    }
}
