using Mowlark.Engine;
using Mowlark.Engine.Persistence;

namespace Korvex.Store;

/// <summary>Keeps the user's client token in the preference store, so registration happens once per installation.</summary>
public static class KorvexStoreService
{
    /// <summary>Base64 of "korvex_store_client_token".</summary>
    public const string _StoreKeyClientToken = "a29ydmV4X3N0b3JlX2NsaWVudF90b2tlbg==";

    static IPreferenceStore Prefs => GameRuntime.Current.Services.Get<IPreferenceStore>();

    public static string LoadClientToken(string def)
    {
        var prefs = Prefs;
        return prefs.HasKey(_StoreKeyClientToken) ? prefs.GetString(_StoreKeyClientToken, def) : def;
    }

    /// <summary>Stored and made durable at once: losing it would register the installation a second time.</summary>
    public static void SaveClientToken(string token)
    {
        var prefs = Prefs;
        prefs.SetString(_StoreKeyClientToken, token);
        prefs.Save();
    }

    public static void EraseClientToken()
    {
        var prefs = Prefs;
        prefs.DeleteKey(_StoreKeyClientToken);
        prefs.Save();
    }
}
