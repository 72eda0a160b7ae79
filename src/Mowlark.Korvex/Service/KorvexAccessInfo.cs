/*
 * Keeps three credentials in reactive properties that start empty and store null as empty, so
 * emptiness is the test for a value not yet known. KorvexApiEndpointService reads them to decide
 * whether a request may be built and to fill its parameters.
 */
using R3;

namespace Korvex;

/// <summary>The app id and token from app info and the user's client token, each an observable value.</summary>
public sealed class KorvexAccessInfo : IDisposable
{
    readonly ReactiveProperty<string> _appId = new("");
    readonly ReactiveProperty<string> _appToken = new("");
    readonly ReactiveProperty<string> _clientToken = new("");

    public string AppId => _appId.Value;
    public string AppToken => _appToken.Value;
    public string ClientToken => _clientToken.Value;

    public bool HasAppToken => !string.IsNullOrEmpty(_appToken.Value);
    public bool HasClientToken => !string.IsNullOrEmpty(_clientToken.Value);

    public ReadOnlyReactiveProperty<string> ObservableAppId => _appId;
    public ReadOnlyReactiveProperty<string> ObservableAppToken => _appToken;
    public ReadOnlyReactiveProperty<string> ObservableClientToken => _clientToken;

    /// <summary>
    /// The id is published first: a token subscriber finds the matching AppId, but an id subscriber
    /// may still read the previous token.
    /// </summary>
    public void SetApp(string appId, string appToken)
    {
        _appId.Value = appId ?? "";
        _appToken.Value = appToken ?? "";
    }

    public void SetClientToken(string clientToken) => _clientToken.Value = clientToken ?? "";

    /// <summary>
    /// ClientToken stays, so the user still counts as registered once app info is set again.
    /// </summary>
    public void ClearApp() => SetApp("", "");

    public void Dispose()
    {
        _appId.Dispose();
        _appToken.Dispose();
        _clientToken.Dispose();
    }
}
