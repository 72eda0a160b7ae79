using Mowlark.Engine.Platform;

namespace Mowlark.Game.Testing;

/// <summary>The bot answers the consent form and the consent dialog as a player would: by tapping "Consent" or "Agree".</summary>
public static class ConsentAnswer
{
    public static void Step(PlaytestBot bot)
    {
        var scenes = bot.Runtime.Scenes;
        if (bot.Runtime.Services.TryGet<IConsentForms>() is DesktopConsentForms { Showing: not DesktopConsentForms.Form.None } forms)
        {
            var button = scenes.FindObject(DesktopConsentForms.CANVAS_NAME)?.Find(
                forms.Showing == DesktopConsentForms.Form.Consent ? "Panel/BtnConsent" : "Options/BtnAcceptAll");
            if (button != null && bot.Tap(button)) bot.Log("gave consent in the consent form");
            return;
        }
        if (scenes.FindObject(ConsentDialogBuilder.ROOT_NAME)?.Find("Panel/BtnAgree") is { ActiveInHierarchy: true } agree && bot.Tap(agree))
            bot.Log("agreed in the consent dialog");
    }
}
