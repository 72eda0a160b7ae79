using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// One-finger drag steering with a floating stick. The keyboard (arrows, WASD) and a gamepad's left stick
/// feed the same fields as a full drag in their direction.
/// </summary>
public class SwipeAngleCode : Component
{
    public const int SUPER_ACTIVE_TYPE_NULL = 0;
    public const int SUPER_ACTIVE_TYPE_DAY_ONE_COMPLETE = 1000;
    public const int SUPER_ACTIVE_TYPE_ROTATE_PUZZLE = 2000;

    /// <summary>Depth in front of <see cref="cameraInput"/> at which the stick lives.</summary>
    public const float STICK_DEPTH = 5f;
    /// <summary>Largest knob distance from the base, in world units.</summary>
    public const float STICK_RADIUS = 0.5f;
    /// <summary>Drag length (in 9 x 16 screen units) below which nothing is steered.</summary>
    public const float DEAD_ZONE = 0.1f;
    /// <summary>Stick or key deflection below which the keyboard/gamepad path stays idle.</summary>
    public const float DIRECTION_DEAD_ZONE = 0.1f;

    public Camera? cameraInput;
    public SceneObject? objectSwipeController;
    public SceneObject? objectSwipeControllerIn;
    /// <summary>On-screen drawing of the base and the knob (placed at the projections of the two objects).</summary>
    public Image? imageSwipeController;
    public Image? imageSwipeControllerIn;

    public bool active;
    public bool super_active;
    public int super_active_type;
    public bool first;
    public bool input_touch;
    public bool input_flag;
    public int input_kakudo;
    public float input_distance;
    public Vector2 input_vec;
    public Vector3 input_vec_move;
    public float input_distance_from_controller;
    public int input_down_x, input_down_y;
    public int input_now_x, input_now_y;
    public float input_world_down_x, input_world_down_y;
    public float input_world_now_x, input_world_now_y;

    /// <summary>Where the pointer is read from; null reads the runtime's input (a scripted preview sets its own).</summary>
    public IPointerSource? pointerSource;

    /// <summary>The current engagement comes from the keyboard or gamepad, not the pointer.</summary>
    public bool direction_input;
    // A press that began on UI belongs to the UI until it is released.
    bool ignorePress;

    /// <summary>Reads the pointer before the character and the field objects act on it in the same frame.</summary>
    public override int UpdateOrder => -10;

    protected override void Awake()
    {
        if (cameraInput == null)
        {
            var o = new SceneObject("Input Camera", SceneObject.Scene);
            cameraInput = o.AddComponent<Camera>();
            // Only converts screen points; it must never become the drawing camera.
            cameraInput.Enabled = false;
        }
    }

    protected override void Start()
    {
        SetActive(true);
        SetSuperActive(true, SUPER_ACTIVE_TYPE_NULL);
        first = false;
        input_vec = Vector2.Zero;
        input_vec_move = Vector3.Zero;
    }

    public void SetActive(bool _flag)
    {
        active = _flag;
        ShowStick(false);
        if (!_flag) DropTouch();
    }

    public void SetSuperActive(bool _flag, int _type)
    {
        super_active = _flag;
        super_active_type = _type;
        ShowStick(false);
        if (!_flag) DropTouch();
    }

    void DropTouch()
    {
        input_touch = false;
        input_flag = false;
        direction_input = false;
        input_distance_from_controller = 0f;
    }

    public bool CheckInputFlag() => input_flag && input_touch;
    public int GetInputKakudo() => input_kakudo;
    public Vector3 GetInputVecMove() => input_vec_move;
    public float GetInputDistanceFromController() => input_distance_from_controller;
    public int CheckSuperActiveType() => super_active_type;
    public void SetFirst(bool _flag) => first = _flag;

    protected override void Update()
    {
        if (!active || !super_active) return;
        var input = Runtime.Input;
        var pointer = pointerSource?.Read(Runtime) ?? new PointerSample(input.PointerDown, input.PointerHeld, input.PointerUp, input.PointerPosition);
        bool pressed = pointer.Pressed;
        bool held = pointer.Held;
        bool released = pointer.Released;

        if (pressed && !direction_input && UiInputDispatcher.For(Runtime).PressStartedOverUi) ignorePress = true;
        if (ignorePress)
        {
            if (!held) ignorePress = false;
            pressed = held = released = false;
        }

        if (!direction_input && (pressed || held || released))
        {
            StepPointer(input, pointer.Position, pressed, held, released);
        }
        else if (!input_touch || direction_input)
        {
            StepDirection(input);
        }

        if (!input_touch)
        {
            ShowStick(false);
            input_distance_from_controller = 0f;
            return;
        }
        if (!direction_input) PlaceStick();
    }

    void StepPointer(InputState input, Vector2 p, bool pressed, bool held, bool released)
    {
        if (pressed)
        {
            input_touch = true;
            input_down_x = (int)p.X;
            input_down_y = (int)p.Y;
            var w = ToWorld(input_down_x, input_down_y);
            input_world_down_x = w.X;
            input_world_down_y = w.Y;
        }
        if (held && input_touch)
        {
            input_now_x = (int)p.X;
            input_now_y = (int)p.Y;
            var w = ToWorld(input_now_x, input_now_y);
            input_world_now_x = w.X;
            input_world_now_y = w.Y;
            float W = Math.Max(1, input.ScreenWidth), H = Math.Max(1, input.ScreenHeight);
            float dx = input_down_x / W * 9f - input_now_x / W * 9f;
            float dy = input_down_y / H * 16f - input_now_y / H * 16f;
            Steer(dx, dy);
        }
        if (released)
        {
            input_touch = false;
            input_flag = false;
        }
    }

    /// <summary>Applies a drag vector (down minus now, in screen units) when it leaves the dead zone.</summary>
    void Steer(float dx, float dy)
    {
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d < DEAD_ZONE) return;
        input_distance = d;
        input_vec = new Vector2(dx, dy);
        first = true;
        input_flag = true;
        input_kakudo = KakudoOf(dx, dy);
        input_vec_move = MoveOf(dx, dy);
    }

    /// <summary>Facing angle of a drag: atan2(dx, dy) in whole degrees, 0..359.</summary>
    public static int KakudoOf(float dx, float dy)
    {
        int k = (int)(MathF.Atan2(dx, dy) * MathUtil.Rad2Deg);
        if (k < 0) k += 360;
        return k;
    }

    /// <summary>Unit walking direction of a drag; zero for a vanishing one.</summary>
    public static Vector3 MoveOf(float dx, float dy)
    {
        var v = new Vector3(-dx, 0f, -dy);
        float len = v.Length();
        return len <= 1e-5f ? Vector3.Zero : v / len;
    }

    void StepDirection(InputState input)
    {
        // While a window's buttons hold the focus the arrow keys move it; the other bound keys still steer.
        var s = DesktopSettings.Of(Runtime).Direction(input, Engine.UI.UiFocusNavigator.For(Runtime).Modal);
        float len = s.Length();
        if (len < DIRECTION_DEAD_ZONE)
        {
            if (direction_input)
            {
                direction_input = false;
                input_touch = false;
                input_flag = false;
            }
            return;
        }
        if (len > 1f) { s /= len; len = 1f; }
        direction_input = true;
        input_touch = true;
        // The same as dragging the knob to the rim in that direction: the drag vector is down minus now.
        Steer(-s.X, -s.Y);
        input_distance_from_controller = STICK_RADIUS * len;
        PlaceDirectionStick(s);
    }

    Vector3 ToWorld(int x, int y) =>
        cameraInput != null ? cameraInput.ScreenToWorldPoint(new Vector3(x, y, STICK_DEPTH)) : new Vector3(x, y, STICK_DEPTH);

    void PlaceStick()
    {
        var down = new Vector3(input_world_down_x, input_world_down_y, STICK_DEPTH);
        var v = new Vector2(input_world_now_x - input_world_down_x, input_world_now_y - input_world_down_y);
        float a = v.Length();
        var knob = a > STICK_RADIUS
            ? down + new Vector3(v.X / a * STICK_RADIUS, v.Y / a * STICK_RADIUS, 0f)
            : new Vector3(input_world_now_x, input_world_now_y, STICK_DEPTH);
        knob.Z = STICK_DEPTH;
        input_distance_from_controller = Vector3.Distance(down, knob);
        PlaceObjects(down, knob);
    }

    void PlaceDirectionStick(Vector2 s)
    {
        // A fixed stick low in the middle of the screen shows the key or pad direction.
        var input = Runtime.Input;
        // Above the backpack gauge along the bottom edge.
        var centre = ToWorld(input.ScreenWidth / 2, (int)(input.ScreenHeight * 0.3f));
        var knob = centre + new Vector3(s.X, s.Y, 0f) * STICK_RADIUS;
        PlaceObjects(centre, knob);
    }

    void PlaceObjects(Vector3 down, Vector3 knob)
    {
        ShowStick(true);
        if (objectSwipeController != null) objectSwipeController.Transform.Position = down;
        if (objectSwipeControllerIn != null) objectSwipeControllerIn.Transform.Position = knob;
        if (cameraInput == null) return;
        var sd = cameraInput.WorldToScreenPoint(down);
        var sk = cameraInput.WorldToScreenPoint(knob);
        var rim = cameraInput.WorldToScreenPoint(down + new Vector3(STICK_RADIUS, 0, 0));
        float ringPixels = MathF.Abs(rim.X - sd.X);
        PlaceImage(imageSwipeController, new Vector2(sd.X, sd.Y), ringPixels * 2f + 0.9f * ringPixels);
        PlaceImage(imageSwipeControllerIn, new Vector2(sk.X, sk.Y), ringPixels * 0.9f);
    }

    static void PlaceImage(Image? image, Vector2 pixel, float diameterPixels)
    {
        if (image?.RectTransform is not { } rt) return;
        float scale = rt.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = pixel / scale;
        rt.SizeDelta = new Vector2(diameterPixels / scale);
    }

    void ShowStick(bool show)
    {
        objectSwipeController?.SetActive(show);
        objectSwipeControllerIn?.SetActive(show);
        imageSwipeController?.SceneObject.SetActive(show);
        imageSwipeControllerIn?.SceneObject.SetActive(show);
    }
}

/// <summary>The primary pointer of one frame: its edges, whether it is down, and where (pixels, origin bottom-left).</summary>
public readonly record struct PointerSample(bool Pressed, bool Held, bool Released, Vector2 Position);

/// <summary>Supplies the pointer to steering in place of the runtime's input.</summary>
public interface IPointerSource
{
    PointerSample Read(GameRuntime runtime);
}
