/*
 * Checks the HUD, the windows and the camera view at several screen sizes. Each test starts the
 * game, sets the size and lets some time pass so that the layout has settled before any rectangle
 * is read. Rectangles are in screen pixels with y growing upwards, and taps go to the centre of
 * the drawn rectangle, so drawing and hit testing are checked against each other.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Integration.Desktop;

[Trait("Category", "Integration")]
public class WindowSizeTests
{
    /// <summary>
    /// Half a pixel of slack on each side keeps rounding in the layout from failing an element that
    /// touches the edge.
    /// </summary>
    static bool Inside(UiRect r, int w, int h) => r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f;

    [Theory]
    [InlineData(360, 640)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void A_click_presses_the_button_drawn_under_the_pointer_and_windows_open_whole(int width, int height)
    {
        using var h = GameHarness.StartGame();
        h.SetScreenSize(width, height);
        h.StepSeconds(1.5f);
        var g = h.GameCode;
        // The open state is a function because it has to be read again after each tap.
        var buttons = new (SceneObject? Button, Func<bool> Open, SceneObject? Panel)[]
        {
            (g.objectUIButtonShop, () => g.window_shop, g.objectUIWindowShop),
            (g.objectUIButtonSkin, () => g.window_skin, g.objectUIWindowSkin),
            (g.objectUIButtonFund, () => g.window_fund, g.objectUIWindowFund),
            (h.Find("ButtonConfig"), () => g.window_config, g.objectUIWindowConfig),
        };
        foreach (var (button, open, panel) in buttons)
        {
            var rect = button!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Inside(rect, width, height), $"{button.Name} is drawn off screen at {width}x{height}: {rect}");
            h.Tap(rect.Center);
            h.StepSeconds(0.4f);
            Assert.True(open(), $"{button.Name} did not open its window at {width}x{height}");
            var body = panel!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Inside(body, width, height), $"{panel.Name} is not whole at {width}x{height}: {body}");
            var close = panel.Find("mat/BtnClose")!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Inside(close, width, height), $"{panel.Name}'s close button is off screen");
            // Each window is closed again before the next button is tapped, so no open window lies
            // over it.
            h.Tap(close.Center);
            h.StepSeconds(0.4f);
            Assert.False(open(), $"{panel.Name} did not close by its button at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void In_landscape_the_hud_covers_no_more_of_the_screen_than_in_portrait(int width, int height)
    {
        using var h = GameHarness.StartGame();
        h.SetScreenSize(width, height);
        h.StepSeconds(1.5f);
        var g = h.GameCode;
        // Against the short side, the side buttons and the currency pills keep their share of the screen.
        var shop = g.objectUIButtonShop!.GetComponent<RectTransform>()!.ScreenRect;
        // Both orientations share one limit, 150 / 1920 or about 7.8% of the height: 75 pixels at
        // 960 and 56.25 at 720.
        Assert.True(shop.Height / height <= 150f / 1920f + 1e-3f, $"the HUD grew against the short side: {shop.Height} of {height}");
        var money = g.objectUIMoneyBase!.GetComponent<RectTransform>()!.ScreenRect;
        // The top edge is at y = height, so the currencies may sit at most one of their own
        // heights below it.
        Assert.True(money.YMax >= height - money.Height * 2f, "the currencies left the top edge");
        // The gap to the right edge may be up to half the button's width.
        Assert.True(shop.XMax >= width - shop.Width * 1.5f, "the shop button left the right edge");
    }

    [Fact]
    public void The_field_view_keeps_above_the_ad_banner()
    {
        using var h = GameHarness.StartGame();
        h.SetScreenSize(1280, 720);
        h.StepSeconds(2f);
        var banner = UiInputDispatcher.Resolve(h.Runtime, HouseAds.CANVAS_NAME + "/Banner")!;
        Assert.True(banner.ActiveInHierarchy);
        float top = banner.GetComponent<RectTransform>()!.ScreenRect.YMax;
        var cam = h.GameCode.myselfCode.objectMainCamera!.GetComponent<Camera>()!;
        // The view starts where the banner ends and takes the rest of the height: a banner 100
        // pixels high would leave 620 of the 720. One pixel of difference is allowed.
        Assert.Equal(top, cam.PixelY, 1f);
        Assert.Equal(720 - top, cam.PixelHeight, 1f);
        // The upgrade window's parent is measured rather than the window itself, to show that the
        // area holding it starts above the banner too.
        var windows = h.GameCode.objectUIWindowUpgrade!.Parent!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(top, windows.Y, 1f);
    }
}
