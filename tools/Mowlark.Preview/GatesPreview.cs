using System.Numerics;
using Mowlark.Desktop;
using Mowlark.Engine;
using Mowlark.Game;

namespace Mowlark.Preview;

/// <summary>
/// The real game from the launcher on, sent to a day with money zones and a rotate puzzle; the character is
/// put on a zone (with money to pay it) or on the puzzle, which frames it from above. "arrow" shows day 1
/// as a new player's first move leaves it, with the tutorial's arrow.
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
                if (show is not ("zone" or "puzzle" or "arrow")) throw new FormatException($"--show is zone, puzzle or arrow, got '{show}'");
                if (show == "arrow") day = 1;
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
        bool sent, placed;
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
            // Half paid, the picture holds still with a coin in the air.
            if (placed && show == "zone" && zone is { } z && z.money * 2 >= z.max) Runtime.Clock.TimeScale = 0f;
            if (placed) return;
            placed = true;
            if (show == "arrow")
            {
                // What the first move of a new player shows: the day's title goes, the tutorial's arrow comes.
                if (game.objectUIDay != null) game.utilityCode.SetAnimation(game.objectUIDay, GameCode.ANIM_DAY_OUT);
                game.UpdateTuto(true);
                return;
            }
            var spot = show == "zone" ? zone?.Transform.Position : puzzle?.Transform.Position;
            if (spot is not { } at) return;
            // The preview's data folder is kept between runs: start from an unpaid zone and an unsolved puzzle.
            if (show == "zone")
            {
                main.data_money = zone!.max + 1000;
                main.data_status_zone[dayIndex, 0] = main.data_status_zone_money[dayIndex, 0] = 0;
                zone.Setup(0, ZoneCode.STATUS_UNLOCK, zone.max, 0);
            }
            else if (puzzle!.status == RotatePuzzleCode.STATUS_FIXED)
            {
                main.data_status_rotate_puzzle[dayIndex, 0] = 0;
                puzzle.Setup(0, RotatePuzzleCode.STATUS_PENDING);
            }
            // The host feeds the real mouse, so the character is put in place rather than walked; the day's title
            // goes as on a first move.
            if (game.objectUIDay != null) game.utilityCode.SetAnimation(game.objectUIDay, GameCode.ANIM_DAY_OUT);
            game.myselfCode.ChangeCharacterControllerPosition(at + new Vector3(0, 0, show == "zone" ? -0.3f : -2.5f));
        }
    }
}
