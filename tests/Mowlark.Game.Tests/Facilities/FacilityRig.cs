/*
 * Builds the setting shared by the booth and pet house tests: a window bench, both facilities
 * wired to its GameCode, and tables with small round numbers. The constructor builds the prefabs,
 * links them in both directions, fills the tables and finally puts both facilities in their locked
 * state. Tests then change single cells or save fields, open a window through Game, and use the
 * helpers to find, read and tap what it shows. Many expected values in the tests are these table
 * numbers, so the two must change together.
 */
using System.Globalization;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Mowlark.Game.Tests.Windows;

namespace Mowlark.Game.Tests.Facilities;

/// <summary>The window bench with a booth and a pet house on a field, and small booth and pet tables.</summary>
sealed class FacilityRig : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so Game, Main and Data, which read from
    /// this, can be used there.
    /// </summary>
    public readonly WindowTestRig W = new();
    public readonly BoothCode Booth;
    public readonly PetHouseCode House;

    public FacilityRig()
    {
        var field = new SceneObject("Field");
        var booth = BoothPrefab.Build(field, new LayoutObject { Name = "Booth", Kind = LayoutKinds.BOOTH });
        var house = PetHousePrefab.Build(field, new LayoutObject { Name = "PetHouse", Kind = LayoutKinds.PET_HOUSE });
        // Keeps the two facilities apart, so a body on one pad does not touch the other.
        house.Transform.Position = new System.Numerics.Vector3(20, 0, 0);
        Booth = booth.GetComponent<BoothCode>()!;
        House = house.GetComponent<PetHouseCode>()!;
        // The references are set by hand in both directions: each facility needs the game to open
        // its windows, and the game needs the facilities to update them.
        Booth.gameCode = House.gameCode = Game;
        Game.objectBooth = booth;
        Game.boothCode = Booth;
        Game.objectPetHouse = house;
        Game.petHouseCode = House;
        // Row r costs 100 + 100r in money and earns 10 + r, so row 1 costs 200 and earns 11. A
        // level costs 2 tickets and the unlock 3. The last row gets limit day 999.
        for (int r = 0; r < DataCode.BOOTH_MAX; r++)
        {
            SetBooth(r, "Level", r);
            SetBooth(r, "OpenFree", 0);
            SetBooth(r, "OpenFreeTicketNum", 3);
            SetBooth(r, "Free", 0);
            SetBooth(r, "InputMoney", 100 + r * 100);
            SetBooth(r, "FreeTicketNum", 2);
            SetBooth(r, "OutputMoney", 10 + r);
            SetBooth(r, "LimitDay", r == DataCode.BOOTH_MAX - 1 ? 999 : 1);
        }
        // The first five slots have a name and a type equal to their index, so pet 2 is the speed
        // pet. Later slots are unnamed and must never be granted, though they have the same
        // requirements.
        for (int p = 0; p < DataCode.PET_MAX; p++)
        {
            SetPet(p, "Name", p < 5 ? "Pet" + p : "");
            SetPet(p, "Type", (p % 5).ToString(CultureInfo.InvariantCulture));
            SetPet(p, "AchievedClearDay", "5");
            SetPet(p, "AchievedPlayReward", "20");
            // The ten entries are read by level, starting at 0: for the speed pet 1100 reads as
            // +10% and 1550 as +55%.
            SetPet(p, "LevelParams", "1100,1150,1200,1250,1300,1350,1400,1450,1500,1550");
            SetPet(p, "LevelFrees", "0,0,0,0,0,0,0,0,0,0");
            SetPet(p, "LevelMoneys", "100,200,300,400,500,600,700,800,900,0");
            SetPet(p, "LevelTickets", "1,1,1,2,2,2,3,3,3,0");
        }
        // Comes last, once the tables and links that the facilities depend on are in place.
        Booth.Setup(BoothCode.STATUS_PRE, 0);
        House.Setup(PetHouseCode.STATUS_PRE, 0);
    }

    public GameCode Game => W.Game;
    public MainCode Main => W.Main;
    public DataCode Data => W.Data;

    /// <summary>
    /// Cells are stored as text, so numbers are written in the invariant culture and do not vary
    /// with the machine's settings.
    /// </summary>
    public void SetBooth(int row, string column, int value) =>
        Data.SetCell(DataCatalogue.Booth, row, DataCatalogue.Booth[column].Position, value.ToString(CultureInfo.InvariantCulture));

    public void SetPet(int row, string column, string text) => Data.SetCell(DataCatalogue.Pet, row, DataCatalogue.Pet[column].Position, text);

    /// <summary>
    /// Throws with the path when nothing is found, so a renamed object is named in the failure.
    /// </summary>
    public SceneObject BoothWindow(string path) => Game.objectUIWindowBooth!.Find(path) ?? throw new InvalidOperationException("no " + path);
    public SceneObject PetWindow(string path) => Game.objectUIWindowPetHouse!.Find(path) ?? throw new InvalidOperationException("no " + path);

    public static string Text(SceneObject o) => o.GetComponent<Text>()!.Content;

    /// <summary>The one payment button shown among a panel's children under <paramref name="prefix"/>.</summary>
    public static string Shown(SceneObject panel, string prefix)
    {
        var shown = new[] { "BtnMoney", "BtnEnergy", "BtnTicket", "BtnPlay", "BtnFree" }
            .Where(n => panel.Find(prefix + n) is { ActiveSelf: true }).ToList();
        // None shown is allowed and gives an empty string; two at once fail the test, because a
        // panel offers one way to pay at a time.
        Assert.True(shown.Count <= 1, "more than one payment button: " + string.Join(",", shown));
        return shown.FirstOrDefault() ?? "";
    }

    /// <summary>
    /// The path starts below "Canvas/Windows/". Returns false when nothing was clicked, for example
    /// on a greyed button.
    /// </summary>
    public bool Tap(string path)
    {
        W.Runtime.MakeCurrent();
        return UiInputDispatcher.For(W.Runtime).Tap("Canvas/Windows/" + path);
    }

    public void Dispose() => W.Dispose();
}
