using System.Collections;
using Mowlark.Engine;
using Mowlark.Engine.Web;
using R3;

namespace Korvex;

/// <summary>
/// Sends one form POST at a time and publishes how it ended. A request not answered within
/// <see cref="TIME_LIMIT"/> seconds of frame time fails with -1.
/// </summary>
public sealed class KorvexRequestDataManager : Component
{
    public enum kStatus
    {
        None = 0,
        Connecting = 1,
    }

    public const float TIME_LIMIT = 5f;
    public const string MessageDuplicate = "Duplicate connection Error";

    kStatus _status = kStatus.None;
    float _elapsedTime;
    readonly Subject<RequestResultData> _onResultSubject = new();

    public Observable<RequestResultData> ObservableOnResult => _onResultSubject;
    public kStatus Status => _status;
    public float ElapsedTime => _elapsedTime;

    public bool CanRequest() => _status == kStatus.None;

    public bool TryRequest(string url, IReadOnlyDictionary<string, object> parameter, out string error, object? option)
    {
        if (_status == kStatus.Connecting)
        {
            error = MessageDuplicate;
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            // A routine cannot run on an inactive object: refuse rather than stay Connecting for ever.
            error = "request manager is not active";
            return false;
        }
        error = "";
        var fields = parameter.Select(p => new KeyValuePair<string, string>(p.Key, KorvexApiEndpointData.ToText(p.Value))).ToList();
        StartRoutine(RequestRoutine(url, fields, option));
        return true;
    }

    IEnumerator RequestRoutine(string url, List<KeyValuePair<string, string>> fields, object? option)
    {
        _status = kStatus.Connecting;
        var web = Runtime.Services.TryGet<WebRequests>();
        WebRequest? request = null;
        try
        {
            request = web?.PostForm(url, fields);
        }
        catch (Exception e) when (e is ObjectDisposedException or ArgumentException or InvalidOperationException)
        {
            KorvexLogger.Error("request not sent: " + e.Message);
        }
        if (request == null)
        {
            Failed(KorvexErrorCode.Transport, "", option);
            yield break;
        }

        _elapsedTime = 0f;
        while (!request.IsDone && _elapsedTime < TIME_LIMIT)
        {
            yield return null;
            // Unscaled: a paused game (time scale 0) must not hold the request open for ever.
            if (!request.IsDone) _elapsedTime += Runtime.Clock.UnscaledDeltaTime;
        }
        yield return null;

        if (!request.IsDone)
        {
            request.Abort();
            Failed(KorvexErrorCode.Transport, "", option);
            yield break;
        }
        if (request.Error != null)
        {
            Failed(KorvexErrorCode.Transport, "", option);
            yield break;
        }
        var body = request.Text ?? "";
        // A body without a readable "error_code" is no answer the client can act on: treat it as a transport failure.
        if (!KorvexJson.TryReadErrorCode(body, out var code))
        {
            KorvexLogger.Error("reply without a readable error_code from " + request.Url);
            Failed(KorvexErrorCode.Transport, body, option);
            yield break;
        }
        if (code == 0) Success(body, option);
        else Failed(code, body, option);
    }

    void Success(string body, object? option)
    {
        _status = kStatus.None;
        _onResultSubject.OnNext(new RequestResultData(0, body, option));
    }

    void Failed(int code, string body, object? option)
    {
        _status = kStatus.None;
        _onResultSubject.OnNext(new RequestResultData(code, body, option));
    }

    protected override void OnDestroy()
    {
        _status = kStatus.None;
        _onResultSubject.Dispose();
    }
}
