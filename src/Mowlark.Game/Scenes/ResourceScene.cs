/*
 * Builds the loading screen and a hidden connection-error window over it, then wires both to
 * ResourceCode. The window is shown and hidden by two clips on the canvas, which ResourceCode
 * receives along with the window itself. LoadingDots runs on its own and finds its dots by name
 * each frame. Object names therefore link the builder, the clips and the dots, and have to change
 * together.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>The "resource" scene: a calm loading screen and the connection-error window.</summary>
public static class ResourceScene
{
    /// <summary>
    /// Names the window object and also starts the clip track paths, so the clips find what they
    /// animate.
    /// </summary>
    public const string WINDOW_NAME = "WindowConnectError";
    static readonly Color Lawn = Color.FromRgb(0x6fbf4a);
    static readonly Color Ink = Color.FromRgb(0x22361a);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().ClearColor = Lawn;

        var canvas = Ui.CreateCanvas("Canvas");
        canvas.Expand = true;
        var bg = Ui.CreateStretched("Background", canvas.SceneObject).SceneObject.AddComponent<Image>();
        bg.Color = Lawn;
        var title = Ui.CreateText("Title", canvas.SceneObject, new Vector2(0, 260), new Vector2(1000, 200), "<b>Mowlark</b>", 120);
        title.Color = Color.White;
        title.ShadowOffset = new Vector2(0, -6);
        var loading = Ui.CreateText("Loading", canvas.SceneObject, new Vector2(0, -120), new Vector2(800, 80), "Loading", 44);
        loading.Color = new Color(1f, 1f, 1f, 0.9f);
        var dots = Ui.CreateRect("Dots", canvas.SceneObject, new Vector2(0, -220), new Vector2(240, 40)).SceneObject;
        // The offset i - 1 centres exactly three dots, at -70, 0 and 70, so another COUNT needs
        // another offset.
        for (int i = 0; i < LoadingDots.COUNT; i++)
            Ui.CreateImage("Dot" + i, dots, new Vector2((i - 1) * 70, 0), new Vector2(32, 32), Color.White, 16);
        dots.AddComponent<LoadingDots>();

        var window = BuildErrorWindow(canvas.SceneObject);
        // The animation sits on the canvas and not on the window, so switching the window off does
        // not switch off the player that has to bring it back.
        var anim = canvas.SceneObject.AddComponent<ClipAnimation>();
        anim.UseUnscaledTime = true;
        anim.AddClip(WindowClip(ResourceCode.ANIM_CONNECT_ERROR_IN, show: true));
        anim.AddClip(WindowClip(ResourceCode.ANIM_CONNECT_ERROR_OUT, show: false));

        var code = new SceneObject("ResourceCode", scene).AddComponent(new ResourceCode
        {
            objectUIWindowConnectError = window,
            animationConnectError = anim,
        });
        window.Find("Panel/BtnRetry")!.GetComponent<Button>()!.OnClick += code.PushedButtonConnectErrorRetry;
        // Hidden after the retry button is wired; the opening clip sets it active again at time 0.
        window.SetActive(false);
    }

    static SceneObject BuildErrorWindow(SceneObject canvas)
    {
        var window = Ui.CreateStretched(WINDOW_NAME, canvas).SceneObject;
        // Dims the loading screen and takes every touch while the window is up.
        window.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = Ui.CreateImage("Panel", window, Vector2.Zero, new Vector2(860, 620), new Color(1f, 1f, 0.97f), 48);
        var head = Ui.CreateText("Title", panel.SceneObject, new Vector2(0, 200), new Vector2(780, 100), "<b>Connection error</b>", 60);
        head.Color = Ink;
        var body = Ui.CreateText("Message", panel.SceneObject, new Vector2(0, 40), new Vector2(760, 200),
            "Could not load the game data.\nCheck your connection and try again.", 40);
        body.Color = Ink;
        Ui.CreateButton("BtnRetry", panel.SceneObject, new Vector2(0, -190), new Vector2(480, 130), Color.FromRgb(0x4caf50), "Retry", 52);
        return window;
    }

    /// <summary>
    /// Opening grows the panel from 0.6 past full size to 1.06 and settles at 1 after 0.25 s.
    /// Closing keeps the window active until 0.2 s, the moment the shrink ends, because an earlier
    /// switch would cut the shrink short.
    /// </summary>
    static AnimationClip WindowClip(string name, bool show)
    {
        var clip = new AnimationClip(name);
        var active = clip.Track(WINDOW_NAME, AnimatedProperty.Active);
        var scale = clip.Track(WINDOW_NAME + "/Panel", AnimatedProperty.LocalScale);
        if (show)
        {
            active.Key(0f, true);
            scale.Key(0f, new Vector3(0.6f)).Key(0.15f, new Vector3(1.06f)).Key(0.25f, Vector3.One);
        }
        else
        {
            active.Key(0f, true).Key(0.2f, false);
            scale.Key(0f, Vector3.One).Key(0.2f, new Vector3(0.6f));
        }
        return clip;
    }
}

/// <summary>Three dots that light up in turn while the tables load.</summary>
public sealed class LoadingDots : Component
{
    public const int COUNT = 3;
    float t;

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        // Each dot stays lit for 0.35 s, so a round takes 1.05 s: at t = 0.8 the quotient 2.28
        // truncates to dot 2, and at t = 1.1 it is 3, which wraps to dot 0.
        int lit = (int)(t / 0.35f) % COUNT;
        for (int i = 0; i < COUNT; i++)
        {
            var img = SceneObject.Find("Dot" + i)?.GetComponent<Image>();
            if (img != null) img.Color = new Color(1f, 1f, 1f, i == lit ? 1f : 0.35f);
        }
    }
}
