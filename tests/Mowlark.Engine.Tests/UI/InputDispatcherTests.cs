/*
 * Exercises the UI input path from pointer state to component events. UiFixture supplies a canvas
 * and a dispatcher, and tests feed it frames with a pressed flag and a screen position, or use
 * Click and Tap as shortcuts. The dispatcher finds the topmost target by raycast, tracks press and
 * selection, and the tests observe the effect on buttons, toggles, sliders and scroll views.
 * Because a click needs a press and a later release, the order of the frames matters in each test.
 */
using System.Numerics;
using Mowlark.Engine.UI;

namespace Mowlark.Engine.Tests.UI;

public class InputDispatcherTests
{
    /// <summary>
    /// Screen position of an element placed at Vector2.Zero on the fixture's root. Screen y grows
    /// upwards, so a negative offset points down.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Hit_test_picks_the_topmost_target_and_skips_what_cannot_be_hit()
    {
        using var f = new UiFixture();
        var back = Ui.CreateImage("Back", f.Root, Vector2.Zero, new Vector2(400, 400), Color.White);
        var front = Ui.CreateImage("Front", f.Root, Vector2.Zero, new Vector2(200, 200), Color.White);
        Assert.Equal(front.SceneObject, f.Dispatcher.Raycast(Centre));
        // An offset of 150 lies outside the front image's half width of 100 but inside the back
        // image's 200.
        Assert.Equal(back.SceneObject, f.Dispatcher.Raycast(Centre + new Vector2(150, 0)));

        // Three ways to take the front image out of the hit test follow: its own flag, an inactive
        // object and a canvas group. Each is undone before the next, so every result has a single
        // cause.
        front.RaycastTarget = false;
        Assert.Equal(back.SceneObject, f.Dispatcher.Raycast(Centre));
        front.RaycastTarget = true;

        front.SceneObject.SetActive(false);
        Assert.Equal(back.SceneObject, f.Dispatcher.Raycast(Centre));
        front.SceneObject.SetActive(true);

        var group = front.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal(back.SceneObject, f.Dispatcher.Raycast(Centre));
        group.BlocksRaycasts = true;

        // A canvas of higher sort order lies above, even when created later with no children in the way.
        var overlay = Ui.CreateCanvas("Overlay", sortOrder: 5);
        // The cover is fully transparent and is still hit, so colour plays no part in the hit
        // test.
        var cover = Ui.CreateImage("Cover", overlay.SceneObject, Vector2.Zero, new Vector2(50, 50), Color.Clear);
        // The fixture's canvas is now at 1 against the overlay's 5. Setting the overlay to 0
        // further down reverses the order without creating anything anew.
        f.Canvas.SortOrder = 1;
        Assert.Equal(cover.SceneObject, f.Dispatcher.Raycast(Centre));
        overlay.SortOrder = 0;
        Assert.Equal(front.SceneObject, f.Dispatcher.Raycast(Centre));
        // Equal orders keep creation order: the later canvas lies above.
        overlay.SortOrder = 1;
        Assert.Equal(cover.SceneObject, f.Dispatcher.Raycast(Centre));
        // The roots are listed from bottom to top, the reverse of the order in which a hit is
        // decided.
        Assert.Equal(new[] { f.Canvas, overlay }, Canvas.ActiveRoots(f.Canvas.Runtime));

        Assert.Null(f.Dispatcher.Raycast(new Vector2(5, 5)));
    }

    [Fact]
    public void Masked_content_cannot_be_hit_outside_its_viewport()
    {
        using var f = new UiFixture();
        var sv = Ui.CreateScrollView("Scroll View", f.Root, Vector2.Zero, new Vector2(600, 400), 2000);
        var item = Ui.CreateImage("Item", sv.Content!.SceneObject, new Vector2(0, -300), new Vector2(500, 100), Color.White);
        // Anchored to the top of the content, the item's centre lies 300 below the viewport's top
        // edge at 1160. It therefore spans 810..910, wholly in view.
        item.RectTransform!.AnchorMin = item.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        // At y = 1110 there is no item, so the scroll view itself takes the hit.
        Assert.Equal(sv.SceneObject, f.Dispatcher.Raycast(Centre + new Vector2(0, 150)));
        Assert.Equal(item.SceneObject, f.Dispatcher.Raycast(Centre + new Vector2(0, -100)));
        // Moved down, the item spans 710..810 while the viewport ends at 760: its lower part cannot be hit.
        sv.Content.AnchoredPosition = new Vector2(0, -100);
        // The first point is at y = 785, inside both item and viewport. The second, at 735, is
        // still on the item but below the viewport, and nothing else lies there.
        Assert.Equal(item.SceneObject, f.Dispatcher.Raycast(Centre + new Vector2(0, -175)));
        Assert.Null(f.Dispatcher.Raycast(Centre + new Vector2(0, -225)));
    }

    [Fact]
    public void Pressed_element_is_reported_for_exactly_one_frame()
    {
        using var f = new UiFixture();
        var button = Ui.CreateButton("BtnMoney", f.Root, Vector2.Zero, new Vector2(300, 120), Color.Green, "100");
        f.Idle();
        f.Frame(true, Centre);
        Assert.Equal(button.SceneObject, f.Dispatcher.LastPressed);
        Assert.Equal(button.SceneObject, f.Dispatcher.CurrentSelected);
        Assert.True(f.Dispatcher.IsPointerOverUi);
        Assert.True(f.Dispatcher.PressStartedOverUi);
        // The pointer is still down, but this is no longer the frame in which the press began, so
        // LastPressed is cleared.
        f.Frame(true, Centre);
        Assert.Null(f.Dispatcher.LastPressed);
        f.Frame(false, Centre);
        Assert.Null(f.Dispatcher.LastPressed);
        // Selection outlasts the release and changes only with a later press.
        Assert.Equal(button.SceneObject, f.Dispatcher.CurrentSelected);

        // Pressing empty space clears the selection as well as both pointer-over-UI flags.
        f.Frame(true, new Vector2(10, 10));
        Assert.Null(f.Dispatcher.LastPressed);
        Assert.Null(f.Dispatcher.CurrentSelected);
        Assert.False(f.Dispatcher.IsPointerOverUi);
        Assert.False(f.Dispatcher.PressStartedOverUi);
    }

    [Fact]
    public void Click_fires_on_release_inside_only()
    {
        using var f = new UiFixture();
        var button = Ui.CreateButton("Btn", f.Root, Vector2.Zero, new Vector2(300, 120), Color.Green);
        SceneObject? selectedInHandler = null;
        int clicks = 0;
        // Reads the selection inside the handler, because click code may ask which element was
        // pressed and it must already be set by then.
        button.OnClick += () => { clicks++; selectedInHandler = f.Dispatcher.CurrentSelected; };
        f.Idle();

        f.Frame(true, Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(0.95f, button.GetComponent<RectTransform>()!.FeedbackScale);
        f.Frame(false, Centre);
        Assert.Equal(1, clicks);
        Assert.Equal(button.SceneObject, selectedInHandler);
        Assert.Equal(1f, button.GetComponent<RectTransform>()!.FeedbackScale);

        f.Frame(true, Centre);
        // The button is 300 wide, so 400 to the right is well outside it. Releasing there ends the
        // press without a click.
        f.Frame(true, Centre + new Vector2(400, 0));
        f.Frame(false, Centre + new Vector2(400, 0));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        f.Click(Centre);
        Assert.Equal(1, clicks);
        // The press on the disabled button also removed the selection left by the earlier click.
        Assert.Null(f.Dispatcher.CurrentSelected);
        button.Interactable = true;

        // The button's own flag is true again, so it is the group alone that blocks this click.
        button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Disabled_dispatcher_ignores_presses_and_cancels_a_press_in_progress()
    {
        using var f = new UiFixture();
        var button = Ui.CreateButton("Btn", f.Root, Vector2.Zero, new Vector2(300, 120), Color.Green);
        int clicks = 0;
        button.OnClick += () => clicks++;
        f.Idle();

        f.Dispatcher.Enabled = false;
        f.Frame(true, Centre);
        Assert.Null(f.Dispatcher.LastPressed);
        // Disabling stops presses from being delivered, but the pointer position is still tested
        // against the UI.
        Assert.True(f.Dispatcher.IsPointerOverUi);
        f.Frame(false, Centre);
        Assert.False(f.Dispatcher.Tap("Canvas/Btn"));
        Assert.Equal(0, clicks);

        f.Dispatcher.Enabled = true;
        f.Frame(true, Centre);
        // The press is dropped at the moment of disabling. Enabling again before the release
        // doesn't bring it back, so the release finds nothing to click.
        f.Dispatcher.Enabled = false;
        f.Dispatcher.Enabled = true;
        f.Frame(false, Centre);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);

        // A fresh press and release works again, which shows that no state from the cancelled
        // press is left behind.
        f.Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tap_by_path_goes_through_the_hit_test()
    {
        using var f = new UiFixture();
        var window = Ui.CreateRect("WindowUpgrade", f.Root, Vector2.Zero, new Vector2(800, 800));
        var row = Ui.CreateRect("Item0", window.SceneObject, Vector2.Zero, new Vector2(700, 200));
        var button = Ui.CreateButton("BtnMoney", row.SceneObject, Vector2.Zero, new Vector2(300, 120), Color.Green, "1.2K");
        string? pressed = null;
        button.OnClick += () => pressed = f.Dispatcher.CurrentSelected?.Name;

        Assert.True(f.Dispatcher.Tap("Canvas/WindowUpgrade/Item0/BtnMoney"));
        Assert.Equal("BtnMoney", pressed);
        // The path may leave out the canvas name and may end at a child of the button; num is the
        // child that CreateButton made for the caption.
        Assert.True(f.Dispatcher.Tap("WindowUpgrade/Item0/BtnMoney/num"));

        // Added after the button under the same parent, the cover lies above it. Tap uses the hit
        // test at the target, so it returns false and no handler runs, just as for a real finger.
        var cover = Ui.CreateImage("DummyGrayOutBtn", row.SceneObject, Vector2.Zero, new Vector2(700, 200), new Color(0, 0, 0, 0.5f));
        pressed = null;
        Assert.False(f.Dispatcher.Tap("Canvas/WindowUpgrade/Item0/BtnMoney"));
        Assert.Null(pressed);
        // The cover is removed first, so the next false result can come only from the inactive
        // window.
        cover.SceneObject.SetActive(false);
        window.SceneObject.SetActive(false);
        Assert.False(f.Dispatcher.Tap("Canvas/WindowUpgrade/Item0/BtnMoney"));
        // A path that matches nothing throws, which keeps a misspelt name apart from an element
        // that is merely blocked.
        Assert.Throws<ArgumentException>(() => f.Dispatcher.Tap("Canvas/Nope"));
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_graphic()
    {
        using var f = new UiFixture();
        var img = Ui.CreateImage("Vib", f.Root, Vector2.Zero, new Vector2(200, 100), Color.White);
        var check = Ui.CreateImage("Check", img.SceneObject, Vector2.Zero, new Vector2(50, 50), Color.Green);
        var toggle = img.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged += seen.Add;
        // The handler is already attached, so this call would show up in the list if it raised the
        // event. It still has to hide the graphic.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.SceneObject.ActiveSelf);
        Assert.True(f.Dispatcher.Tap("Canvas/Vib"));
        Assert.True(toggle.IsOn);
        Assert.True(check.SceneObject.ActiveSelf);
        f.Dispatcher.Tap("Canvas/Vib");
        // Only the two taps are recorded, each with the value after the flip.
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Slider_follows_a_drag_when_interactable()
    {
        using var f = new UiFixture();
        // Track 1000 wide centred: x from 40 to 1040 on screen.
        var slider = Ui.CreateSlider("Slider", f.Root, Vector2.Zero, new Vector2(1000, 40), 0, 8, Color.Gray, Color.Green, handle: true);
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged += values.Add;
        f.Idle();

        // A quarter of the track on a range of 0 to 8 gives 2. The next position, 640 of 1000,
        // gives 5.12, which whole numbers round to 5.
        f.Frame(true, new Vector2(40 + 250, 960));
        Assert.Equal(2, slider.Value);
        f.Frame(true, new Vector2(40 + 640, 960));
        Assert.Equal(5, slider.Value);
        // The pointer is far beyond the track's end, so the value is held at the maximum of 8
        // while the drag goes on.
        f.Frame(true, new Vector2(2000, 960));
        Assert.Equal(8, slider.Value);
        f.Frame(false, new Vector2(2000, 960));
        // One event per change: the release at the same position adds no second 8.
        Assert.Equal(new float[] { 2, 5, 8 }, values);
        // Fill and handle are placed through their anchors, which hold the value as a fraction of
        // the range.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);

        slider.Interactable = false;
        f.Frame(true, new Vector2(40 + 100, 960));
        f.Frame(true, new Vector2(40 + 300, 960));
        f.Frame(false, new Vector2(40 + 300, 960));
        Assert.Equal(8, slider.Value);

        // Interactable blocks only the pointer. A value set from code still applies and moves the
        // fill to 3/8 of the track.
        slider.Value = 3;
        Assert.Equal(3f / 8f, slider.FillRect.AnchorMax.X, 4);
    }

    [Fact]
    public void Dragging_a_list_from_one_of_its_buttons_scrolls_without_a_click()
    {
        using var f = new UiFixture();
        var sv = Ui.CreateScrollView("Scroll View", f.Root, Vector2.Zero, new Vector2(600, 800), 2000);
        var button = Ui.CreateButton("Row", sv.Content!.SceneObject, new Vector2(0, -100), new Vector2(500, 150), Color.White);
        var brt = button.GetComponent<RectTransform>()!;
        brt.AnchorMin = brt.AnchorMax = new Vector2(0.5f, 1);
        int clicks = 0;
        button.OnClick += () => clicks++;
        f.Idle();
        // Taken once before the drag, since the row's rectangle moves along with the content.
        var start = brt.ScreenRect.Center;

        f.Frame(true, start);
        Assert.Equal(button.SceneObject, f.Dispatcher.LastPressed);
        // The movement is split over two frames, so the press first turns into a drag and then
        // continues as one.
        f.Frame(true, start + new Vector2(0, 60));
        f.Frame(true, start + new Vector2(0, 200));
        f.Frame(false, start + new Vector2(0, 200));
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        // The pointer moved 200 upwards. The looser bound of 150 leaves room for travel that
        // doesn't reach the content.
        Assert.True(sv.Content.AnchoredPosition.Y > 150);
    }
}
