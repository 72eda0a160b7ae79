using System.Collections;
using Mowlark.Engine;
using QV.QVL;

namespace QV.CMP;

/// <summary>The consent framework's answer for this user.</summary>
public enum CmpStatus
{
    /// <summary>No consent string is stored: the framework does not apply.</summary>
    OutOfScope = 0,
    Rejection = 2,
    Consent = 3,
}

public interface ICmp
{
    /// <summary>Shows the consent form when the user's consent is required; done when it is dismissed or not needed.</summary>
    QVOperation ShowCmp();
    /// <summary>Shows the privacy-options form again; done when it is dismissed.</summary>
    QVOperation ShowForExistingUser();
}

public interface ICmpStatusChecker
{
    CmpStatus GetStatus();
}

/// <summary>An event whose listeners receive the status read after the privacy options closed.</summary>
public sealed class CmpServiceEvent
{
    readonly List<Action<CmpStatus>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<CmpStatus> listener) => listeners.Add(listener);
    public void RemoveListener(Action<CmpStatus> listener) => listeners.Remove(listener);

    public void Invoke(CmpStatus status)
    {
        foreach (var l in listeners.ToArray()) l(status);
    }
}

public interface ICmpService
{
    CmpServiceEvent OnShowedForExistingUserEvent { get; }
    QVOperation<CmpStatus> Initialize();
    void ShowForExistingUser();
}

/// <summary>The consent platform and its status checker, reachable by the settings button through <see cref="Controller"/>.</summary>
public sealed class CmpService : ICmpService
{
    readonly ICmp _cmp;
    readonly ICmpStatusChecker _statusChecker;
    readonly CmpServiceEvent _onShowedForExistingUserEvent = new();

    public CmpService(ICmp cmp, ICmpStatusChecker statusChecker)
    {
        _cmp = cmp;
        _statusChecker = statusChecker;
        GameRuntime.Current.Services.Register(this);
    }

    /// <summary>The most recently created service of the running application, or null.</summary>
    public static CmpService? Controller => GameRuntime.CurrentOrNull?.Services.TryGet<CmpService>();

    public CmpServiceEvent OnShowedForExistingUserEvent => _onShowedForExistingUserEvent;

    public QVOperation<CmpStatus> Initialize()
    {
        var op = new QVOperation<CmpStatus>();
        return QVAsync.Run(op, InitializeBody(op));
    }

    IEnumerator InitializeBody(QVOperation<CmpStatus> op)
    {
        var shown = _cmp.ShowCmp();
        yield return shown;
        shown.ThrowIfFailed();
        op.Complete(_statusChecker.GetStatus());
    }

    public void ShowForExistingUser()
    {
        var op = QVAsync.Run(ShowForExistingUserBody());
        // Nobody awaits this one: a failure would vanish without the log line.
        QVAsync.Run(LogFailure(op));
    }

    IEnumerator ShowForExistingUserBody()
    {
        var shown = _cmp.ShowForExistingUser();
        yield return shown;
        shown.ThrowIfFailed();
        _onShowedForExistingUserEvent.Invoke(_statusChecker.GetStatus());
    }

    static IEnumerator LogFailure(QVOperation op)
    {
        yield return op;
        if (op.Error is { } e) Log.Error("#QVCmp : privacy options failed: " + e.Message);
    }
}
