/*
 * Steps the physics with spheres placed on the trigger of an opened booth or pet house. A sphere
 * named MyselfInner sets in_area and opens the window, and moving it off undoes both, while one
 * named Pet does neither.
 */
using System.Numerics;
using Mowlark.Game.Tests.Windows;

namespace Mowlark.Game.Tests.Facilities;

public class FacilityRelayTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_inner_body_walking_onto_an_open_pad_opens_its_window_and_leaving_closes_it(bool booth)
    {
        using var r = new FacilityRig();
        r.Booth.Setup(BoothCode.STATUS_OPEN, 0);
        r.House.Setup(PetHouseCode.STATUS_OPEN, 0);
        UnlockFacilityCode code = booth ? r.Booth : r.House;
        var pad = code.SceneObject.Find(booth ? "BoothTrigger" : "PetHouseTrigger")!.Transform.Position;
        // A function and not a variable, so each assert reads the flag as it is at that moment.
        bool Open() => booth ? r.Game.window_booth : r.Game.window_pet_house;

        var pet = Bodies.Sphere("Pet", pad);
        r.W.Step(3);
        Assert.False(code.in_area);
        Assert.False(Open());
        // Moved far away so that only the inner body touches the pad in the steps that follow.
        pet.Transform.Position = new Vector3(-40, 0, -40);

        var inner = Bodies.Sphere("MyselfInner", pad);
        r.W.Step(2);
        Assert.True(code.in_area);
        Assert.True(Open());
        inner.Transform.Position = pad + new Vector3(0, 0, 8);
        r.W.Step(2);
        Assert.False(code.in_area);
        Assert.False(Open());
    }
}
