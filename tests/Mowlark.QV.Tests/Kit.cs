/*
 * Supplies the fixtures for testing the consent and tracking kit without a device, a server or a
 * real SDK. Kit owns a headless host with its services replaced by in-memory ones, and reads or
 * writes the consent answers straight in the preference store. RecordingTool, FakeCmp and Recorder
 * stand in for outside tools and keep what was called for later assertions. Tests start an
 * operation, call RunUntil to pump frames until it has ended, then check the records.
 */
using System.Collections;
using System.Reflection;
using Mowlark.Engine;
using Mowlark.Engine.Hosting;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;
using Mowlark.Engine.Web;
using QV.CMP;
using QV.PTT;
using QV.QVL;

namespace Mowlark.QV.Tests;

/// <summary>A bare runtime with an in-memory store, a fake network and a captured log: enough for the kit alone.</summary>
sealed class Kit : IDisposable
{
    public const string Domain = "dev.example";

    public Kit()
    {
        // The initializers of Log, Prefs, Http and App have run before this body starts, so they
        // can be registered here.
        Host = new HeadlessHost();
        Runtime.Log.AddSink(Log);
        Runtime.Services.Register<IPreferenceStore>(Prefs);
        Runtime.Services.Register(new WebRequests(Runtime, Http));
        Runtime.Services.Register<IApplicationServices>(App);
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public MemoryPreferenceStore Prefs { get; } = new();
    public FakeHttpHandler Http { get; } = new();
    public FakeApplicationServices App { get; } = new();
    public MemoryLogSink Log { get; } = new();

    public PrivacyTrackingDeveloperInfo Info { get; } = new()
    {
        _name = "Lawn Co", _domain = Domain, _privacyPolicyUrl = "https://dev.example/privacy/", _termsOfServiceUrl = "https://dev.example/rule/",
    };

    public string TrackingRoute => $"https://{Domain}/apps/tracking/";

    /// <summary>
    /// Null means that no answer is stored, which is different from false, a stored refusal.
    /// </summary>
    public bool? Approved => Prefs.HasKey(PrivacyTrackingConsentPrefs.TrackingApprovedSettingsKey)
        ? Prefs.GetInt(PrivacyTrackingConsentPrefs.TrackingApprovedSettingsKey) == 1
        : null;

    public bool Shown => Prefs.GetInt(PrivacyTrackingConsentPrefs.ConsentDialogShownSettingsKey) == 1;

    /// <summary>
    /// Plants an earlier answer as if from a previous run. Passing false for shown leaves that key
    /// as it is and does not clear it.
    /// </summary>
    public void Record(bool approved, bool shown)
    {
        Prefs.SetInt(PrivacyTrackingConsentPrefs.TrackingApprovedSettingsKey, approved ? 1 : 0);
        if (shown) Prefs.SetInt(PrivacyTrackingConsentPrefs.ConsentDialogShownSettingsKey, 1);
    }

    /// <summary>A dialog template that builds a bare <see cref="DefaultDialog"/>; the test answers it.</summary>
    public Func<SceneObject> DialogBlueprint(List<DefaultDialog> made) => () =>
    {
        // Runs on each call of the template, so every dialog gets its own objects.
        var o = new SceneObject("Dialog");
        var d = o.AddComponent(new DefaultDialog
        {
            _messageText = new SceneObject("Message", o).AddComponent<Text>(),
            _developerText = new SceneObject("Developer", o).AddComponent<Text>(),
            _disagreeText = new SceneObject("Disagree", o).AddComponent(new Text { Content = "Disagree" }),
            _agreeText = new SceneObject("Agree", o).AddComponent(new Text { Content = "Agree" }),
        });
        // Hands the dialog to the test in order of creation, so the test can find it and answer
        // it.
        made.Add(d);
        return o;
    };

    /// <summary>Steps frames, giving the network real time, until <paramref name="condition"/> (false after 5 s).</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 5)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before a frame is run, so one that already holds returns true
        // without stepping. Time is real time, because the pause below is what lets the fake
        // network answer.
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A tracking tool that records what it was told.</summary>
sealed class RecordingTool : IPrivacyTrackingTool
{
    public List<string> Calls { get; } = new();
    public QVOperation Init(bool isOptIn)
    {
        // The choice is kept in the text, so one comparison of Calls checks both the order of
        // calls and the value passed to Init.
        Calls.Add(isOptIn ? "Init(in)" : "Init(out)");
        return QVOperation.Completed();
    }
    public void OptIn() => Calls.Add("OptIn");
    public void OptOut() => Calls.Add("OptOut");
}

/// <summary>A consent platform whose form outcome the test sets; a null status throws from the form.</summary>
sealed class FakeCmp : ICmp, ICmpStatusChecker
{
    public CmpStatus? Status { get; set; } = CmpStatus.OutOfScope;
    public int Shows { get; private set; }
    public QVOperation ShowCmp()
    {
        // Counted when the form is requested, so an attempt that later throws is included.
        Shows++;
        return QVAsync.Run(Body());
    }
    IEnumerator Body()
    {
        // Waits a frame first, so the exception is raised while the operation is running and not
        // from the call to ShowCmp.
        yield return null;
        if (Status == null) throw new InvalidOperationException("form exploded");
    }
    /// <summary>
    /// Goes through ShowCmp, so Shows does not tell the two entry points apart.
    /// </summary>
    public QVOperation ShowForExistingUser() => ShowCmp();
    /// <summary>
    /// A null status makes the form throw, but asking for the status still gives an answer,
    /// OutOfScope.
    /// </summary>
    public CmpStatus GetStatus() => Status ?? CmpStatus.OutOfScope;
}

/// <summary>
/// Any SDK interface as a recorder: every call is kept with its arguments, results are the type's default unless
/// <see cref="Answer"/> gives one.
/// </summary>
public class Recorder<T> : DispatchProxy where T : class
{
    public List<(string Name, object?[] Args)> Calls { get; } = new();
    public Func<MethodInfo, object?[], object?>? Answer { get; set; }

    public IEnumerable<string> Names => Calls.Select(c => c.Name);
    /// <summary>
    /// Gives the arguments of the latest call with that name and throws if there was none.
    /// </summary>
    public object?[] Last(string name) => Calls.Last(c => c.Name == name).Args;

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var m = targetMethod!;
        var a = args ?? [];
        Calls.Add((m.Name, a));
        // A null from Answer means no opinion and falls through to the default, so Answer can
        // handle a few methods and ignore the rest.
        if (Answer?.Invoke(m, a) is { } answer) return answer;
        // Value types need a real instance, such as 0 for an int; a null there would fail when the
        // proxy unboxes the result. Void methods and reference types give null.
        return m.ReturnType != typeof(void) && m.ReturnType.IsValueType ? Activator.CreateInstance(m.ReturnType) : null;
    }

    public static (T Sdk, Recorder<T> Recorder) Create()
    {
        // DispatchProxy generates a class that derives from Recorder and implements T, so T must
        // be an interface and Recorder cannot be sealed.
        var proxy = Create<T, Recorder<T>>();
        // Both results are the same object seen through two types. The step through object is
        // needed because the compiler knows no conversion from T to Recorder.
        return (proxy, (Recorder<T>)(object)proxy);
    }
}
