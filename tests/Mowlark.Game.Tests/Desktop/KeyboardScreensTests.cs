/*
 * Runs the game through a GameHarness and feeds it raw key, pad and pointer state, then checks
 * where the focus lands and what the screens show. Input is set on the runtime first and takes
 * effect only when the harness steps, so each change is followed by at least one step. Waits on
 * the network or on a scene go through RunUntil-style loops with a frame limit, whose result is
 * asserted so that a stall fails the test.
 */
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Mowlark.Engine.Web;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Desktop;

// Screens built with no thought of the keyboard get the focus all the same.
public class KeyboardScreensTests
{
    /// <summary>
    /// Holds the key for one step and releases it for another. Without the second step, two presses
    /// of the same key in a row would look like one long hold.
    /// </summary>
    static void Press(GameHarness h, Key key)
    {
        h.Runtime.Input.SetKey(key, true);
        h.Step();
        h.Runtime.Input.SetKey(key, false);
        h.Step();
    }

    [Fact]
    public void The_connection_error_window_retries_with_enter()
    {
        const string server = "http://backend.test";
        string url = server + "/mowlark/data_v10_mowlark_def.json";
        // The 404 for the data file is what drives the resource scene into STATE_ERROR, where the
        // retry window appears.
        var http = new FakeHttpHandler().Respond(url, 404, "{}");
        using var h = GameHarnessBackend.StartWithServer(server);
        h.UseNetwork(http, http);
        h.SetRemoteConfig("def", 0f);
        Assert.True(h.RunUntilNetwork(() => h.Runtime.Scenes.ActiveScene.Name == SceneNames.RESOURCE
                                            && h.Get<ResourceCode>("ResourceCode").state == ResourceCode.STATE_ERROR, 3000));
        h.StepSeconds(0.5f);
        var retry = h.Get<ResourceCode>("ResourceCode").objectUIWindowConnectError!.Find("Panel/BtnRetry")!;
        // The first Enter only puts the focus on the retry button; the second one activates it and
        // moves the state on to STATE_DELAY.
        Press(h, Key.Enter);
        Assert.Equal(retry, UiFocusNavigator.For(h.Runtime).Focused);
        Press(h, Key.Enter);
        Assert.Equal(ResourceCode.STATE_DELAY, h.Get<ResourceCode>("ResourceCode").state);
    }

    [Fact]
    public void The_consent_form_is_answered_with_the_keyboard()
    {
        using var backend = GameHarnessBackend.StartBackend(new Mowlark.Server.BackendOptions
        {
            Tracking = new Mowlark.Server.TrackingOptions { DefaultCountry = "FR" },
        });
        // Starting with decidedConsent false leaves the question open, so the form comes up. The
        // backend is declared first and is therefore disposed after the harness that talks to it.
        using var h = GameHarness.Start(null, 1, o => o with { ServerUrl = backend.BaseUrl, ConsentDebugEea = true }, decidedConsent: false);
        var forms = h.ConsentForms();
        Assert.True(h.RunUntilNetwork(() => forms.Showing == DesktopConsentForms.Form.Consent, 600));
        h.Step(2);
        Press(h, Key.Enter);
        Assert.Equal("BtnConsent", UiFocusNavigator.For(h.Runtime).Focused?.Name);
        // The ring draws over the form, which sits above the game's own canvases.
        Assert.Equal(UiFocusNavigator.RingCanvasName, Canvas.ActiveRoots(h.Runtime).Last().SceneObject.Name);
        // Down moves the focus from the consent button to the refusal below it, so the Enter that
        // follows answers with a refusal and closes the form.
        Press(h, Key.Down);
        Assert.Equal("BtnDoNotConsent", UiFocusNavigator.For(h.Runtime).Focused?.Name);
        Press(h, Key.Enter);
        Assert.True(h.RunUntilNetwork(() => forms.Showing != DesktopConsentForms.Form.Consent, 60));

        // The choice can be changed later from the settings window.
        h.RunUntilPlaying();
        h.GameCode.PushedButtonConfig();
        h.Step();
        var privacy = h.GameCode.objectUIWindowConfig!.Find("mat/Privacy/PrivacyOptions")!;
        Assert.True(privacy.ActiveInHierarchy);
        Assert.True(UiInputDispatcher.For(h.Runtime).Tap(privacy.Path));
        Assert.True(h.RunUntilNetwork(() => forms.Showing == DesktopConsentForms.Form.PrivacyOptions, 120));
    }

    [Fact]
    public void A_key_skips_the_travel_scene()
    {
        using var h = GameHarness.StartGame();
        h.GameCode.StartLeave(afterBonus: false);
        Assert.True(h.RunUntil(() => h.Runtime.Scenes.ActiveScene.Name == SceneNames.MOVE, 600));
        h.Step(3);
        // One press is enough here, with no focus step before it: the scene is back to GAME within
        // a few frames.
        Press(h, Key.Space);
        h.Step(3);
        Assert.Equal(SceneNames.GAME, h.Runtime.Scenes.ActiveScene.Name);
    }
}

public class HudDesktopTests
{
    [Fact]
    public void The_currencies_say_what_they_are_under_the_mouse_and_the_hud_keys_follow_the_device()
    {
        using var h = GameHarness.StartGame();
        var g = h.GameCode;
        var money = g.objectUIMoneyBase!;
        var tip = money.Find("Tooltip")!;
        var centre = money.GetComponent<RectTransform>()!.ScreenRect.Center;
        // False means the pointer is not pressed, so the tooltip has to react to hovering alone.
        h.Runtime.Input.SetPointer(false, centre);
        h.Step();
        Assert.True(tip.ActiveSelf);
        Assert.StartsWith("Money", tip.Find("text")!.GetComponent<Text>()!.Content);
        h.Runtime.Input.SetPointer(false, centre - new System.Numerics.Vector2(0, 400));
        h.Step();
        Assert.False(tip.ActiveSelf);

        var hint = g.objectUIButtonShop!.Find("KeyHint/num")!.GetComponent<Text>()!;
        Assert.Equal("B", hint.Content);
        // Any pad input switches the hints, not just the shop's own button: pressing A turns the
        // shop hint from B into RB in the same Text component.
        h.Runtime.Input.SetPadButton(PadButton.A, true);
        h.Step();
        h.Runtime.Input.SetPadButton(PadButton.A, false);
        h.Step();
        Assert.Equal("RB", hint.Content);
        var mugen = g.objectUIMugen!.Find("text")!.GetComponent<Text>()!;
        Assert.Equal("Left stick to move", mugen.Content);
    }
}
