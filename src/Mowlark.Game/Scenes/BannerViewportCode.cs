using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// Keeps the field's view, and the window layer, above the advertisement banner while the banner shows, so
/// the strip never hides part of the field (in a wide window it would otherwise run across the whole bottom
/// of the play area) and every window stays whole and centred in the room left.
/// </summary>
public sealed class BannerViewportCode : Component
{
    public GameCode? gameCode;
    /// <summary>The window layer (stretched over the canvas), raised to sit above the strip.</summary>
    public RectTransform? windows;
    SceneObject? banner;

    public override int UpdateOrder => 1100;

    protected override void LateUpdate()
    {
        if (gameCode?.myselfCode?.objectMainCamera?.GetComponent<Camera>() is not { } cam) return;
        windows ??= SceneObject.Find("Windows")?.GetComponent<RectTransform>();
        if (banner == null || banner.IsDestroyed) banner = UiInputDispatcher.Resolve(Runtime, HouseAds.CANVAS_NAME + "/Banner");
        float screenH = Math.Max(1, Runtime.Input.ScreenHeight);
        float bottom = 0f;
        if (banner is { } b && b.ActiveInHierarchy && b.GetComponent<RectTransform>() is { } rt)
            bottom = Math.Clamp(rt.ScreenRect.YMax / screenH, 0f, 0.5f);
        var want = new Vector4(0f, bottom, 1f, 1f - bottom);
        if (cam.Rect != want) cam.Rect = want;
        if (windows?.Canvas is { } canvas)
        {
            float units = bottom * canvas.Rect.Height;
            var size = new Vector2(0f, -units);
            if (windows.SizeDelta != size)
            {
                windows.SizeDelta = size;
                windows.AnchoredPosition = new Vector2(0f, units / 2f);
            }
        }
    }
}
