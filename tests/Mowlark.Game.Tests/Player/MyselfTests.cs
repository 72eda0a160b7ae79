/*
 * Exercises the player component through a PlayerFixture that supplies the host, data tables, Main
 * state and swipe input. A test writes table cells or Main fields first, then calls a method such
 * as Setup, Refresh or SetBody or steps the host, and finally reads the component's fields and
 * scene objects. Behaviour that takes time, such as late bundles, slow-down, camera shifts, focus
 * moves and labels, is reached by stepping a chosen number of frames or seconds.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Player;

public class MyselfTests
{
    /// <summary>
    /// A petType of -1 means no pet is out. The pet's share is added before the glove doubles, so
    /// 20 + 5 becomes 25 and then 50, and the cap of 64 comes last, as with 40 + 30 = 70.
    /// </summary>
    [Theory]
    [InlineData(40, false, -1, 0, 40)]
    [InlineData(40, true, -1, 0, 64)]   // doubled, but never above 64
    [InlineData(20, true, -1, 0, 40)]
    [InlineData(40, false, 0, 30, 64)]  // capacity pet adds its level parameter, capped
    [InlineData(20, false, 0, 5, 25)]
    [InlineData(20, true, 0, 5, 50)]
    [InlineData(20, false, 2, 5, 20)]   // a speed pet adds nothing to capacity
    public void EffectiveCapacity(int capacity, bool glove, int petType, int petParam, int expected)
    {
        using var f = new PlayerFixture();
        f.SetPlayerCell("Capacity", 0, capacity);
        f.Main.data_capacity_index = 0;
        f.Main.data_equipment_capacity_timer = glove ? 30f : 0f;
        if (petType >= 0)
        {
            f.Main.data_pet_on = 1;
            f.Main.data_pet_index = 1;
            // Level 2 selects the third entry of LevelParams, where the row's petParam is placed.
            // Its neighbours hold other numbers, so reading the wrong level would change the
            // result.
            f.Main.data_pet_level[1] = 2;
            var pet = DataCatalogue.Pet;
            f.Data.SetCell(pet, 1, pet["Type"].Position, petType.ToString());
            f.Data.SetCell(pet, 1, pet["LevelParams"].Position, $"1,2,{petParam},9");
        }
        Assert.Equal(expected, f.Myself.GetCapacity());
    }

    /// <summary>
    /// The pet's parameter is in thousandths, so 1200 scales the basic speed by 1.2. With boots on,
    /// the factor column is not used, because the expected value comes from WALK_SPEED_HI alone.
    /// </summary>
    [Theory]
    [InlineData(2, 1200, false, 1.2f)]
    [InlineData(2, 1200, true, 0f)]     // boots: the fast speed, the pet adds nothing
    [InlineData(0, 1200, false, 1f)]    // not a speed pet
    [InlineData(-1, 1200, false, 1f)]   // no pet out
    public void A_speed_pet_scales_the_basic_walk_only(int petType, int param, bool boots, float factor)
    {
        using var f = new PlayerFixture();
        float basic = f.Data.WALK_SPEED_BASIC / 1000f;
        f.Main.data_equipment_speed_timer = boots ? 10f : 0f;
        f.Main.data_pet_on = petType >= 0 ? 1 : 0;
        f.Main.data_pet_index = 3;
        f.Main.data_pet_level[3] = 0;
        var pet = DataCatalogue.Pet;
        f.Data.SetCell(pet, 3, pet["Type"].Position, Math.Max(petType, 0).ToString());
        // The pet is at level 0, so the first entry applies; 1300 belongs to the next level and
        // must not be picked.
        f.Data.SetCell(pet, 3, pet["LevelParams"].Position, param + ",1300");
        float expected = boots ? f.Data.WALK_SPEED_HI / 1000f : basic * factor;
        Assert.Equal(expected, f.Myself.WalkSpeed(), 4);
    }

    [Fact]
    public void FullLabelFromSixtyFourBundlesWithTheGlove()
    {
        using var f = new PlayerFixture();
        f.SetPlayerCell("Capacity", 0, 40);
        f.Main.data_equipment_capacity_timer = 30f;
        f.Myself.Setup();
        // Capacity 40 doubled by the glove is 80, capped to 64. After 63 bundles the label must
        // still be hidden; the next one goes into slot 63 and fills the load.
        for (int i = 0; i < 63; i++) f.Myself.AddStock(i % 12);
        Assert.False(f.Myself.objectLabelFull!.ActiveSelf);
        f.Myself.AddStock(3);
        Assert.True(f.Myself.objectLabelFull.ActiveSelf);
        Assert.Equal(64, f.Main.data_stock[0]);
        Assert.Equal(3, f.Main.data_stock_type[0, 63]);
        // Gold backpack while the glove runs.
        Assert.True(f.Myself.objectBackPack!.Find("Backpack_G")!.ActiveSelf);
    }

    [Fact]
    public void BundlesShowAThirdOfASecondAfterPickUpAndUnloadingRefreshesAtOnce()
    {
        using var f = new PlayerFixture();
        f.SetPlayerCell("Capacity", 0, 2);
        f.Myself.Setup();
        f.Myself.AddStock(5);
        f.Myself.AddStock(7);
        // The count in stock rises at once, while stock_late, the bundles on the back and the full
        // label wait for the delay to pass.
        Assert.Equal(2, f.Myself.stock);
        Assert.Equal(0, f.Myself.stock_late);
        Assert.False(f.Myself.objectStock[0]!.ActiveSelf);
        f.Host.StepSeconds(0.35f);
        Assert.Equal(2, f.Myself.stock_late);
        Assert.True(f.Myself.objectStock[1]!.ActiveSelf);
        Assert.Same(f.Myself.StockMesh(7), f.Myself.objectStock[1]!.Find("Stock")!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.True(f.Myself.objectLabelFull!.ActiveSelf);
        // Every full marker pulses in the same phase.
        var a = f.Myself.objectStock[0]!.Find("StockFull")!.GetComponent<ClipAnimation>()!;
        var b = f.Myself.objectStock[1]!.Find("StockFull")!.GetComponent<ClipAnimation>()!;
        Assert.True(a.IsPlaying("anim_stock_full_on"));
        Assert.Equal(a["anim_stock_full_on"].Time, b["anim_stock_full_on"].Time, 4);

        Assert.True(f.Myself.CheckHaveStock());
        // Removing needs no frame to take effect: the count, the label and the second bundle are
        // checked straight after the call.
        f.Myself.RemoveStock();
        Assert.Equal(1, f.Main.data_stock[0]);
        Assert.False(f.Myself.objectLabelFull.ActiveSelf);
        Assert.False(f.Myself.objectStock[1]!.ActiveSelf);
        // The number 64 gives the last slot, index 63, while one beyond the slots, such as 99,
        // falls back to slot 0.
        Assert.Same(f.Myself.objectStock[0]!.Transform, f.Myself.GetStockTransform(99));
        Assert.Same(f.Myself.objectStock[63]!.Transform, f.Myself.GetStockTransform(64));

        f.Myself.AddWeight(15);
        // Taking 40 from 15 stops at 0 instead of going negative, and the copy in Main follows.
        f.Myself.RemoveWeight(40);
        Assert.Equal(0, f.Myself.weight);
        Assert.Equal(0, f.Main.data_weight[0]);
    }

    [Fact]
    public void SlowDownFlashesRedAndRecoversAfterNineTenthsOfASecond()
    {
        using var f = new PlayerFixture();
        f.Myself.slow_down = 0.1f;
        bool flashed = false;
        // These 48 frames end shortly before the recovery, and the further 0.15 seconds below
        // carry the player past it. The flash is sampled each frame because the colour changes in
        // between.
        for (int i = 0; i < 48; i++)
        {
            f.Host.Step();
            if (f.Myself.materialMyself.Color.G < 0.9f) flashed = true;
        }
        Assert.True(f.Myself.slow_down < 1f);
        Assert.True(flashed);
        // Red stays at full while green drops, which is what turns the white material red.
        Assert.Equal(1f, f.Myself.materialMyself.Color.R);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(1f, f.Myself.slow_down);
        Assert.Equal(Color.White, f.Myself.materialMyself.Color);
    }

    /// <summary>
    /// The speed stops rising at level 8, so level 23 still gives 2.0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f)]
    [InlineData(4, 1.4f)]
    [InlineData(7, 1.8f)]
    [InlineData(8, 2.0f)]
    [InlineData(23, 2.0f)]
    public void BladeSpeedFollowsTheSpinLevel(int spin, float speed)
    {
        using var f = new PlayerFixture();
        f.Myself.SetBody(4, spin, 0, false);
        // Each mower model is checked, including the hidden ones, so a later change of model shows
        // blades already at the right speed.
        for (int m = 0; m < PlayerModels.MOWER_MAX; m++)
        {
            var blade = f.Myself.objectGrassMower!.Find($"GrassMower{m}/Cut0")!.GetComponent<Animator>()!;
            Assert.Equal(speed, blade.Speed, 5);
        }
    }

    /// <summary>
    /// The first two columns are row indexes and the last two the star counts they lead to. Index
    /// 20 passes 20 stars, which are held to 7 for the mower and 14 for the backpack.
    /// </summary>
    [Theory]
    // Stars: every row from 1 on has one (the fixture's table).
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, 5, 3, 5)]
    [InlineData(7, 14, 7, 14)]
    [InlineData(20, 20, 7, 14)]  // more stars than models keeps the biggest
    public void SetBodyPicksMowerAndBackpackByStarCounts(int power, int capacity, int mower, int backpack)
    {
        using var f = new PlayerFixture();
        f.Myself.SetBody(power, 0, capacity, false);
        Assert.Equal(mower, f.Myself.power_star);
        Assert.Equal(backpack, f.Myself.capacity_star);
        for (int m = 0; m < PlayerModels.MOWER_MAX; m++)
        {
            // Exactly one mower may be active; leaving the former one on would show two at once.
            Assert.Equal(m == mower, f.Myself.objectGrassMower!.Find("GrassMower" + m)!.ActiveSelf);
        }
        for (int b = 0; b < PlayerModels.BACKPACK_MAX; b++)
        {
            Assert.Equal(b == backpack, f.Myself.objectBackPack!.Find("Backpack" + b)!.ActiveSelf);
        }
        // As many cut centres as the model has blades sit on them; the rest are parked far away.
        int blades = PlayerModels.BladeCount[mower];
        for (int i = 0; i < 3; i++)
        {
            var centre = f.Myself.objectCutCenter[i]!.Transform.Position;
            if (i < blades)
            {
                var blade = f.Myself.objectGrassMower!.Find($"GrassMower{mower}/Cut{i}")!.Transform.Position;
                Assert.True(Vector3.Distance(centre, blade) < 1e-3f);
            }
            else Assert.Equal(MyselfCode.CUT_CENTER_PARKING, centre);
        }
        // Centres without a blade stay in the list at the parking position, so its length is 3
        // whichever mower is shown.
        Assert.Equal(3, f.Myself.CutCenters.Count);
    }

    [Fact]
    public void SetBodyCountsOnlyStarRows()
    {
        using var f = new PlayerFixture();
        // The two columns get different star patterns so that a mix-up shows: reading the capacity
        // column up to row 8 would give 4 stars, not 3. The row of the current level counts too,
        // as rows 8 and 5 do here.
        for (int row = 0; row < DataCatalogue.Player0.Rows; row++)
        {
            f.SetPlayerCell("PowerStarPoint", row, row % 3 == 2 ? 1 : 0);
            f.SetPlayerCell("CapacityStarPoint", row, row % 2 == 1 ? 1 : 0);
        }
        f.Myself.SetBody(8, 0, 5, false);
        Assert.Equal(3, f.Myself.power_star);     // rows 2, 5, 8
        Assert.Equal(3, f.Myself.capacity_star);  // rows 1, 3, 5
    }

    [Fact]
    public void CutRadiusComesFromPowerWideOrTheWideCutter()
    {
        using var f = new PlayerFixture();
        // PowerWide is in thousandths, so 1500 is a radius of 1.5, and the wide cutter doubles it
        // to 3. The radius follows the index and the timer without a Setup call.
        f.SetPlayerCell("PowerWide", 2, 1500);
        f.Main.data_power_index = 2;
        Assert.Equal(1.5f, f.Myself.CutRadius, 5);
        f.Main.data_equipment_wide_cutter_timer = 10f;
        Assert.Equal(3.0f, f.Myself.CutRadius, 5);
    }

    [Fact]
    public void CameraShiftOpenedHalfWayContinuesFromItsProgress()
    {
        using var f = new PlayerFixture();
        var cam = f.Myself.objectMainCamera.Transform;
        Assert.Equal(PlayerPrefab.CameraPoseA.Position, cam.LocalPosition);

        // The end of the state name follows CAMERA_ANGLE: A at first, and B once it is set to 1
        // further down.
        f.Myself.SetMainCameraSift(MyselfCode.SIFT_NORMAL_IN);
        Assert.Equal("STATE_SIFT_NORMAL_A", f.Myself.main_camera_sift_state_name);
        f.Host.StepSeconds(0.5f);
        // The blend runs from 0 to 1 in one second, so half a second stands at 0.5 with the camera
        // between the two poses.
        Assert.Equal(0.5f, f.Myself.main_camera_sift_param, 2);
        var half = cam.LocalPosition;
        Assert.True(half.Z < PlayerPrefab.CameraPoseA.Position.Z && half.Z > PlayerPrefab.CameraShiftA.Position.Z);

        // The window closes half-way: the blend goes back from where it is.
        f.Myself.SetMainCameraSift(MyselfCode.SIFT_NORMAL_OUT);
        Assert.Equal(0.5f, f.Myself.main_camera_sift_param, 2);
        f.Host.StepSeconds(0.25f);
        Assert.Equal(0.25f, f.Myself.main_camera_sift_param, 2);
        // Only 0.25 of the blend is left, so half a second overshoots it. The parameter must stop
        // at 0, and mode -1 marks that no shift is running.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(-1, f.Myself.main_camera_sift_mode);
        Assert.Equal(0f, f.Myself.main_camera_sift_param);
        Assert.True(Vector3.Distance(PlayerPrefab.CameraPoseA.Position, cam.LocalPosition) < 1e-3f);
        // Idle: the pose holds.
        f.Host.Step(30);
        Assert.True(Vector3.Distance(PlayerPrefab.CameraPoseA.Position, cam.LocalPosition) < 1e-3f);

        f.Data.CAMERA_ANGLE = 1;
        f.Myself.SetMainCameraSift(MyselfCode.SIFT_TOP_VIEW_IN);
        Assert.Equal("STATE_SIFT_TOP_VIEW_B", f.Myself.main_camera_sift_state_name);
        f.Host.StepSeconds(1.1f);
        Assert.True(Vector3.Distance(PlayerPrefab.CameraTopView.Position, cam.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void FieldOfViewDriftsWideBehindTheLine()
    {
        using var f = new PlayerFixture();
        var cam = f.Myself.objectMainCamera.GetComponent<Camera>()!;
        // A negative z lies behind the line. Ten frames bring the view only to 62, and it goes on
        // widening until it stops at 72.5; in front of the line it narrows back to 60.
        f.Myself.ChangeCharacterControllerPosition(new Vector3(0, 0, -5));
        f.Host.Step(10);
        Assert.Equal(62f, f.Myself.field_of_view, 3);
        f.Host.Step(100);
        Assert.Equal(72.5f, cam.FieldOfView, 3);
        f.Myself.ChangeCharacterControllerPosition(new Vector3(0, 0, 5));
        f.Host.Step(200);
        Assert.Equal(60f, cam.FieldOfView, 3);
    }

    [Fact]
    public void WalkingSlidesAlongAWall()
    {
        using var f = new PlayerFixture(scene =>
        {
            var wall = new SceneObject("Wall", scene);
            wall.Transform.Position = new Vector3(2f, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 40f);
        });
        // Up and to the right, into the wall at x = 1.5.
        f.Host.Drag(f.Centre, f.Centre + new Vector2(300, 300), frames: 5, release: false);
        f.Host.StepSeconds(2f);
        var p = f.Myself.Transform.Position;
        // The player's centre must stay 0.45 short of the wall face, with 0.02 of slack, which
        // makes 1.07 the limit. The lower bound on x shows that the wall was reached, and z above
        // 4 that the walk went on along it.
        Assert.True(p.X <= 1.5f - 0.45f + 0.02f, $"x {p.X}");
        Assert.True(p.X > 0.8f, $"x {p.X}");
        Assert.True(p.Z > 4f, $"z {p.Z}");
        Assert.True(MathF.Abs(p.Y) < 0.05f, $"stands on the ground, y {p.Y}");
    }

    [Fact]
    public void SpeedBootsUseTheHighSpeedAndTheBootStates()
    {
        using var f = new PlayerFixture();
        f.Main.data_equipment_speed_timer = 20f;
        // Refresh applies the suffix and the boots at once, but the animation state changes only
        // with the next frame.
        f.Myself.Refresh();
        Assert.Equal("_SB", f.Myself.motion_name_add);
        Assert.True(f.Myself.objectSpeedBoots!.ActiveSelf);
        Assert.Equal(f.Data.WALK_SPEED_HI / 1000f, f.Myself.WalkSpeed(), 5);
        f.Host.Step();
        Assert.Equal("STATE_IDLE_SB", f.Myself.animator_state_name);
        // During a transition the new state is the next one; when there is none the name is null
        // and the current state is read instead.
        Assert.Equal("STATE_IDLE_SB", f.Myself.objectHumanMyself!.GetComponent<Animator>()!.GetNextStateName()
            ?? f.Myself.objectHumanMyself.GetComponent<Animator>()!.GetCurrentStateName());
    }

    [Fact]
    public void FocusPingpongLocksInputAndComesBack()
    {
        using var f = new PlayerFixture();
        var rig = f.Myself.objectCameraBase.Transform;
        var start = rig.Position;
        var target = start + new Vector3(6, 0, 8);
        // The times are one second for the move, no wait before it and two seconds of holding. The
        // rig is thus at the target from 1 to 3 seconds and back at the start after 4, which the
        // checks at 1.5, 2.5 and 4.1 seconds bracket.
        f.Myself.SetFocusPingpong(start, target, 1f, 0f, 2f);
        Assert.True(f.Myself.is_focus);
        // Both input paths, swipes and the UI, are shut while the focus runs and must open again
        // when it ends.
        Assert.False(f.Swipe.active);
        Assert.False(Mowlark.Engine.UI.UiInputDispatcher.For(f.Runtime).Enabled);
        f.Host.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(target, rig.Position) < 1e-3f);
        f.Host.StepSeconds(1.0f);
        Assert.True(f.Myself.is_focus, "still holding at the target");
        f.Host.StepSeconds(1.6f);
        Assert.False(f.Myself.is_focus);
        Assert.True(f.Swipe.active);
        Assert.True(Mowlark.Engine.UI.UiInputDispatcher.For(f.Runtime).Enabled);
        Assert.True(Vector3.Distance(start, rig.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    public void HumanTypeSelectsTheBodyAndBothReceiveTheSameStates(int humanType, int skin)
    {
        using var f = new PlayerFixture();
        f.Data.HUMAN_TYPE = humanType;
        f.Main.data_skin_index = skin;
        f.Myself.Setup();
        var human = f.Myself.objectHumanMyself!;
        for (int i = 0; i < PlayerModels.SKIN_COUNT; i++)
        {
            // A skin is shown only for human type 0; for type 1 the whole set is hidden and the
            // other body appears, with the mower lowered to 0.8 in height.
            Assert.Equal(humanType == 0 && i == skin, human.Find(PlayerModels.SkinName(i))!.ActiveSelf);
        }
        Assert.Equal(humanType != 0, f.Myself.objectHumanOldMyself!.Find("human")!.ActiveSelf);
        Assert.Equal(humanType != 0 ? new Vector3(1, 0.8f, 1) : Vector3.One, f.Myself.objectGrassMower!.Transform.LocalScale);

        f.Host.Drag(f.Centre, f.Centre + new Vector2(0, 300), frames: 3, release: false);
        // The hidden body must receive the run state as well, so both animators are checked
        // whichever type is chosen.
        foreach (var body in new[] { human, f.Myself.objectHumanOldMyself })
        {
            var a = body.GetComponent<Animator>()!;
            Assert.Equal("STATE_RUN", a.GetNextStateName() ?? a.GetCurrentStateName());
        }
    }

    [Fact]
    public void NeedUpgradeLabelPopsOnceAndTheButtonTimerRunsOut()
    {
        using var f = new PlayerFixture();
        f.Data.NEED_UPGRADE_BUTTON = 1;
        var label = f.Myself.objectLabelNeedUpgradeSpin!;
        f.Myself.ShowNeedUpgradeSpin();
        Assert.True(label.ActiveSelf);
        Assert.Equal(MyselfCode.NEED_UPGRADE_BUTTON_TIME, f.Myself.need_upgrade_button_timer);
        f.Host.StepSeconds(1f);
        var anim = label.GetComponent<ClipAnimation>()!;
        float playing = anim["anim_need_upgrade_power_and_spin"].Time;
        f.Myself.ShowNeedUpgradeSpin();   // already playing: not restarted, but the button time starts again
        Assert.Equal(playing, anim["anim_need_upgrade_power_and_spin"].Time);
        Assert.Equal(MyselfCode.NEED_UPGRADE_BUTTON_TIME, f.Myself.need_upgrade_button_timer);
        // The label's clip has now had 3.2 seconds and is over, while the button timer, restarted
        // at one second, has run for only 2.2. One more second uses it up, and it rests at exactly
        // 0.
        f.Host.StepSeconds(2.2f);
        Assert.False(label.ActiveSelf);
        Assert.True(f.Myself.need_upgrade_button_timer > 0f);
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, f.Myself.need_upgrade_button_timer);
        Assert.False(f.Myself.objectLabelNeedUpgradePower!.ActiveSelf);
    }

    [Fact]
    public void HalfFocusStaysAtTheTargetAndRemembersTheStart()
    {
        using var f = new PlayerFixture();
        var rig = f.Myself.objectCameraBase.Transform;
        var start = rig.Position;
        var target = start + new Vector3(-4, 0, 6);
        // Here the move takes one second after a wait of 0.5, so the rig has not moved at 0.4
        // seconds and has arrived by 1.6.
        f.Myself.SetFocusHalf(start, target, 1f, 0.5f);
        f.Host.StepSeconds(0.4f);
        Assert.True(Vector3.Distance(start, rig.Position) < 1e-4f, "waits first");
        f.Host.StepSeconds(1.2f);
        // The focus ends and swiping returns although the rig stays at the target. The start is
        // kept in a field because the rig no longer shows where it came from.
        Assert.False(f.Myself.is_focus);
        Assert.True(f.Swipe.active);
        Assert.Equal(start, f.Myself.keep_focus_half_start_pos);
        Assert.True(Vector3.Distance(target, rig.Position) < 1e-3f);
    }

    /// <summary>
    /// Records the names of objects whose colliders enter, since a trigger reports them only
    /// through this callback.
    /// </summary>
    sealed class EnterRecorder : Component
    {
        public readonly List<string> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.SceneObject.Name);
    }

    [Fact]
    public void WalkingIntoATriggerVolumeIsSeenAsMyselfInner()
    {
        EnterRecorder? recorder = null;
        using var f = new PlayerFixture(scene =>
        {
            var area = new SceneObject("UpgradeArea", scene);
            area.Transform.Position = new Vector3(0, 0.5f, 4f);
            // The box spans z from 3 to 5, across the path of the upward drag. As a trigger it
            // reports the player without blocking the way.
            var box = area.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 1, 2);
            box.IsTrigger = true;
            recorder = area.AddComponent<EnterRecorder>();
        });
        f.Host.Drag(f.Centre, f.Centre + new Vector2(0, 300), frames: 3, release: false);
        f.Host.StepSeconds(1f);
        // The name recorded is that of the object carrying the entering collider, so code that
        // handles triggers has to look for MyselfInner.
        Assert.Contains("MyselfInner", recorder!.Entered);
    }
}
