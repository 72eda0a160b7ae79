using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>The nineteen window panels, touch blockers and the need-upgrade button.</summary>
public static class WindowsBuilder
{
    public static readonly Vector2 UpgradeBodySize = new(1000, 1320);

    public static void Build(GameSceneContext ctx) => Build(ctx.GameCode, ctx.Canvas);

    /// <summary>Builds everything under <paramref name="canvas"/> and hands the references to <paramref name="gc"/>.</summary>
    public static void Build(GameCode gc, SceneObject canvas)
    {
        // The desktop's HUD parts, then the need-upgrade button: they belong to the HUD layer, below every window.
        ConfigWindowBuilder.BuildHud(gc, canvas);
        gc.objectUIButtonNeedUpgrade = BuildNeedUpgradeButton(gc, canvas);
        ConfigWindowBuilder.AddHotkey(gc.objectUIButtonNeedUpgrade, HudKeys.Upgrade, HudKeys.PadUpgrade);

        // The day-one lock sits between the HUD and the windows: it leaves the map button free, and the
        // map window it opens (with its close button) must draw and take taps above it.
        gc.objectUINonTouchForButtonMap = HoleBlocker(canvas, "UINonTouchForButtonMap", new Color(0, 0, 0, 0.35f));

        var windows = Ui.CreateStretched("Windows", canvas).SceneObject;
        windows.AddComponent<WindowFitCode>();
        gc.objectUIWindowUpgrade = BuildUpgrade(gc, windows);
        gc.objectUIWindowCart = CartWindowsBuilder.BuildCart(gc, windows);
        gc.objectUIWindowItem = CartWindowsBuilder.BuildItem(gc, windows);
        gc.objectUIWindowDiscovery = CartWindowsBuilder.BuildDiscovery(gc, windows);
        gc.objectUIWindowRequest = WindowRequestBuilder.Build(gc, windows);
        gc.objectUIWindowBoothUnlock = FacilityWindowsBuilder.BuildBoothUnlock(gc, windows);
        gc.objectUIWindowBooth = FacilityWindowsBuilder.BuildBooth(gc, windows);
        gc.objectUIWindowPetHouseUnlock = FacilityWindowsBuilder.BuildPetHouseUnlock(gc, windows);
        gc.objectUIWindowPetHouse = FacilityWindowsBuilder.BuildPetHouse(gc, windows);
        gc.objectUIWindowConfig = ConfigWindowBuilder.BuildConfig(gc, windows);
        gc.objectUIWindowMap = WindowMapBuilder.Build(gc, windows);
        gc.objectUIWindowChangeDay = WindowChangeDayBuilder.Build(gc, windows);
        gc.objectUIWindowShop = ShopWindowsBuilder.BuildShop(gc, windows);
        gc.objectUIWindowFund = ShopWindowsBuilder.BuildFund(gc, windows);
        gc.objectUIWindowFundManager = ShopWindowsBuilder.BuildFundManager(gc, windows);
        gc.objectUIWindowFundCEO = ShopWindowsBuilder.BuildFundCEO(gc, windows);
        gc.objectUIWindowSkin = ShopWindowsBuilder.BuildSkin(gc, windows);
        gc.objectUIWindowNewSkin = ShopWindowsBuilder.BuildNewSkin(gc, windows);
        gc.objectUIWindowWifiError = ConfigWindowBuilder.BuildWifiError(gc, windows);
        TutorialFingersBuilder.Build(gc);

        gc.objectUINonTouch = Blocker(canvas, "UINonTouch", Color.Clear);

        canvas.AddComponent<WindowInputCode>().gameCode = gc;
    }

    static SceneObject Blocker(SceneObject canvas, string name, Color color)
    {
        var img = Ui.CreateStretched(name, canvas).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.SceneObject.SetActive(false);
        return img.SceneObject;
    }

    /// <summary>A blocker made of four plates around a hole kept over the HUD's map button.</summary>
    static SceneObject HoleBlocker(SceneObject canvas, string name, Color color)
    {
        var o = Ui.CreateStretched(name, canvas).SceneObject;
        foreach (var side in new[] { "Top", "Bottom", "Left", "Right" })
        {
            var img = Ui.CreateRect(side, o, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
            img.Color = color;
        }
        o.AddComponent<NonTouchHoleCode>();
        o.SetActive(false);
        return o;
    }

    static SceneObject BuildNeedUpgradeButton(GameCode gc, SceneObject canvas)
    {
        // Top centre, under the currency bar: away from the steering area and on screen in any aspect.
        var img = Ui.CreateImage("ButtonNeedUpgrade", canvas, new Vector2(0, -330), new Vector2(420, 130), WindowKit.PlayFace, 60);
        var rt = img.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        img.OutlineColor = Color.White;
        img.OutlineWidth = 8;
        var b = img.SceneObject.AddComponent<Button>();
        var arrow = WindowKit.Triangle(img.SceneObject, "arrow", new Vector2(-150, 6), 60, 44, 180f, Color.White);
        Ui.CreateImage("stem", arrow.Parent!, new Vector2(-150, -24), new Vector2(24, 34), Color.White).RaycastTarget = false;
        var t = WindowKit.Label(img.SceneObject, "text", new Vector2(30, 0), new Vector2(320, 110), "UPGRADE!", 56,
            TextAlignment.MiddleCenter, Color.White, bold: true);
        t.OutlineColor = new Color(0, 0, 0, 0.35f);
        t.OutlineWidth = 3;
        b.OnClick += gc.PushedButtonNeedUpgrade;
        img.SceneObject.SetActive(false);
        return img.SceneObject;
    }

    /// <summary>An empty window of a later feature: its name, body, title, close button and motion.</summary>
    static SceneObject Shell(SceneObject parent, string name, string anim, string title, Action? close, GameCode gc,
        string? scroll = null)
    {
        var w = WindowKit.Panel(parent, name, anim, title, new Vector2(960, 1200), closeButton: close != null);
        if (close != null)
        {
            w.Close!.OnClick += () =>
            {
                close();
                gc.ButtonInputNot();
            };
        }
        if (scroll != null)
        {
            var host = scroll.StartsWith("mat/", StringComparison.Ordinal) ? w.Mat : w.Root;
            var sv = Ui.CreateScrollView("Scroll View", host, new Vector2(0, -70), new Vector2(880, 980), 1600);
            sv.MovementType = ScrollMovementType.Unrestricted;
        }
        return w.Root;
    }

    // ---- upgrade window ----

    static SceneObject BuildUpgrade(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowUpgrade", "upgrade", "UPGRADE", UpgradeBodySize);
        w.Close!.OnClick += gc.PushedButtonUpgradeClose;
        Action[] push = [gc.PushedButtonUpgradePower, gc.PushedButtonUpgradeSpin, gc.PushedButtonUpgradeCapacity];
        string[] titles = ["POWER", "SPIN", "CAPACITY"];
        Color[] badge = [Color.FromRgb(0xe2553f), Color.FromRgb(0x2f7fd6), Color.FromRgb(0x8a5cd0)];
        for (int r = 0; r < 3; r++)
        {
            float y = 360 - r * 370;
            BuildUpgradeRow(w.Root, r, new Vector2(0, y - 60), titles[r], badge[r], push[r]);
        }
        return w.Root;
    }

    static void BuildUpgradeRow(SceneObject panel, int r, Vector2 position, string title, Color badgeColor, Action push)
    {
        var size = new Vector2(920, 340);
        var row = WindowKit.Row(panel, "Item" + r, position, size).SceneObject;

        var badge = Ui.CreateImage("badge", row, new Vector2(-size.X / 2 + 100, 40), new Vector2(150, 150), badgeColor);
        badge.Sprite = "circle";
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 8;
        badge.RaycastTarget = false;
        WindowKit.Label(row, "level", badge.RectTransform!.AnchoredPosition, new Vector2(150, 80), "Lv.0", 44,
            TextAlignment.MiddleCenter, Color.White, bold: true);

        WindowKit.Label(row, "title", new Vector2(-20, 100), new Vector2(400, 80), title, 56, bold: true);
        WindowKit.Label(row, "next", new Vector2(-20, 30), new Vector2(400, 70), "", 42);

        // Progress through the current group of eight steps; stars mark the rows that carry one.
        const float sliderWidth = 540;
        var slider = Ui.CreateSlider("Slider", row, new Vector2(-100, -100), new Vector2(sliderWidth, 40), 0, 8,
            Color.FromRgb(0xd8c9ae), Color.FromRgb(0x45d16b));
        slider.WholeNumbers = true;
        var group = Ui.CreateStretched("Group_Star", slider.SceneObject).SceneObject;
        for (int j = 0; j < 8; j++)
        {
            float x = -sliderWidth / 2 + (j + 0.5f) * sliderWidth / 8;
            var star = WindowKit.Star(group, "Star" + j, new Vector2(x, 0), 52, WindowKit.StarOn);
            star.SetActive(false);
        }

        var buttonPos = new Vector2(size.X / 2 - 170, 10);
        var buttonSize = new Vector2(290, 140);
        foreach (var kind in new[] { PayKind.Money, PayKind.Energy, PayKind.Ticket, PayKind.Play, PayKind.Free })
        {
            var b = WindowKit.PriceButton(row, kind, buttonPos, buttonSize, push);
            b.SceneObject.SetActive(false);
        }
        var max = WindowKit.Label(row, "max", buttonPos, buttonSize, "MAX", 72, TextAlignment.MiddleCenter, WindowKit.GoldDark, bold: true);
        max.OutlineColor = Color.White;
        max.OutlineWidth = 4;
        max.SceneObject.SetActive(false);

        // Covers: over the whole row so the locked row reads as greyed, and the button under it gets no taps.
        var grey = Ui.CreateImage("DummyGrayOutBtn", row, Vector2.Zero, size, WindowKit.Grey, 36);
        var lockBadge = Ui.CreateImage("lock", grey.SceneObject, buttonPos + new Vector2(0, -105), new Vector2(250, 64), new Color(0.15f, 0.15f, 0.17f, 0.9f), 32);
        lockBadge.RaycastTarget = false;
        WindowKit.Label(grey.SceneObject, "num", lockBadge.RectTransform!.AnchoredPosition, new Vector2(250, 60), "DAY 1", 38,
            TextAlignment.MiddleCenter, Color.White, bold: true);
        grey.SceneObject.SetActive(false);
        var soon = Ui.CreateImage("DummyGrayOutBtnSoon", row, Vector2.Zero, size, WindowKit.Grey, 36);
        WindowKit.Label(soon.SceneObject, "num", buttonPos, buttonSize, "SOON", 56, TextAlignment.MiddleCenter, Color.White, bold: true);
        soon.SceneObject.SetActive(false);
    }
}

/// <summary>Keyboard and balance hooks of the windows: Escape closes the top window; ticket changes refresh the upgrade rows.</summary>
public sealed class WindowInputCode : Component
{
    public GameCode? gameCode;
    MainCode? subscribed;

    protected override void Start()
    {
        if (gameCode?.mainCode is { } main)
        {
            main.TicketChanged += OnTicketChanged;
            subscribed = main;
        }
    }

    protected override void Update()
    {
        if (gameCode == null) return;
        if (subscribed == null && gameCode.mainCode != null) Start();
        var input = Runtime.Input;
        bool back = input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B);
        // A key just bound in the config window does nothing else.
        if (!back || !gameCode.eventSystem.Enabled || gameCode.config_key_taken_frame == Runtime.Clock.FrameCount) return;
        // An advertisement on screen is closed by its own buttons, not by closing the window under it.
        if (gameCode.levelPlayCode is { interstitial_check: true } or { reward_check: true }) return;
        // So is the store's purchase sheet: backing out of it must not close the shop beneath.
        if (Runtime.Services.TryGet<Mowlark.Engine.Platform.IStoreBilling>() is DesktopStore { Sheet: not DesktopStore.SheetState.Closed }) return;
        if (!gameCode.CloseTopWindow() && input.GetKeyDown(Key.Escape) && !gameCode.CheckWindowOpen()) gameCode.PushedButtonConfig();
    }

    void OnTicketChanged()
    {
        if (gameCode == null) return;
        gameCode.Refresh();
        if (gameCode.window_upgrade) gameCode.RefreshWindowUpgrade(-1);
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.TicketChanged -= OnTicketChanged;
        subscribed = null;
        // The dispatcher outlives the scene: a scene left during the full-group pause must not leave UI input off.
        if (gameCode is { upgrade_late_refresh: true } g)
        {
            g.upgrade_late_refresh = false;
            UiInputDispatcher.For(Runtime).Enabled = true;
        }
    }
}

/// <summary>
/// Keeps a hole in a blocker over one button (the map button while the first day is being finished): the four
/// plates cover everything around the button's rect, every frame, so the button stays usable wherever the HUD put it.
/// </summary>
public sealed class NonTouchHoleCode : Component
{
    /// <summary>The button left free; found by <see cref="holeName"/> anywhere under the canvas when not set.</summary>
    public RectTransform? hole;
    public string holeName = "ButtonMap";

    protected override void LateUpdate() => Arrange();

    protected override void OnEnable() => Arrange();

    public void Arrange()
    {
        if (GetComponent<RectTransform>() is not { } self) return;
        hole ??= SceneObject.GetComponentInParent<Canvas>()?.SceneObject.FindDeep(holeName)?.GetComponent<RectTransform>();
        var frame = self.LayoutRect;
        UiRect cut;
        if (hole != null && hole.SceneObject.ActiveInHierarchy)
        {
            var sr = hole.ScreenRect;
            var a = self.ScreenToLocal(sr.Min);
            var b = self.ScreenToLocal(sr.Max);
            cut = UiRect.FromMinMax(a - frame.Min, b - frame.Min);
        }
        else
        {
            // No button: a zero-size hole in a corner, so the plates cover the whole screen.
            cut = new UiRect(0, 0, 0, 0);
        }
        float w = frame.Width, h = frame.Height;
        Place("Bottom", 0, 0, w, Math.Clamp(cut.Y, 0, h));
        Place("Top", 0, Math.Clamp(cut.YMax, 0, h), w, Math.Max(0, h - cut.YMax));
        Place("Left", 0, cut.Y, Math.Clamp(cut.X, 0, w), cut.Height);
        Place("Right", Math.Clamp(cut.XMax, 0, w), cut.Y, Math.Max(0, w - cut.XMax), cut.Height);
    }

    void Place(string child, float x, float y, float width, float height)
    {
        if (SceneObject.Find(child)?.GetComponent<RectTransform>() is not { } rt) return;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(MathF.Max(0, width), MathF.Max(0, height));
    }
}

/// <summary>
/// Shrinks the window layer on screens flatter or narrower than the panels were made for (a landscape desktop
/// window), so a whole panel with its close button stays on screen. Never enlarges.
/// </summary>
public sealed class WindowFitCode : Component
{
    /// <summary>The room the largest panel needs, canvas units, close button included.</summary>
    public Vector2 needed = WindowsBuilder.UpgradeBodySize + new Vector2(80, 80);

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (GetComponent<RectTransform>() is not { } rt) return;
        var size = rt.LayoutRect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        float s = MathF.Min(1f, MathF.Min(size.X / needed.X, size.Y / needed.Y));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
