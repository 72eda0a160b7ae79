using System.Collections;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;

namespace QV.QVL;

/// <summary>A consent dialog: its two texts, then the user's answer.</summary>
public interface IDialog
{
    void SetText(string messageText, string developerText);
    QVOperation<bool> WaitConsent();
}

/// <summary>Puts the authored dialog into the scene and waits for the user's answer; the dialog stays in the scene.</summary>
public sealed class ConsentDialogPresenter(Func<SceneObject>? consentDialogBlueprint)
{
    readonly Func<SceneObject>? _consentDialogBlueprint = consentDialogBlueprint;

    public QVOperation<bool> ShowDialog(string text, string developerText)
    {
        if (_consentDialogBlueprint == null) throw new InvalidOperationException("no consent dialog was authored");
        var o = _consentDialogBlueprint();
        var dialog = o.GetComponent<IDialog>() ?? o.GetComponentInChildren<IDialog>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{o.Name}' has no dialog component");
        dialog.SetText(text, developerText);
        return dialog.WaitConsent();
    }
}

/// <summary>The kit's consent dialog: the message, the developer's links, agree and disagree.</summary>
public sealed class DefaultDialog : Component, IDialog
{
    public const string JapaneseDisagree = "同意しない";
    public const string JapaneseAgree = "同意する";
    const float PollSeconds = 0.1f;

    public bool _isSelected;
    public bool _isAgree;
    public Text? _messageText;
    public Text? _developerText;
    public Text? _disagreeText;
    public Text? _agreeText;

    public void SetText(string messageText, string developerText)
    {
        if (_messageText != null) _messageText.Content = messageText;
        if (_developerText != null) _developerText.Content = developerText;
        var language = Runtime.Services.TryGet<IApplicationServices>()?.SystemLanguage;
        if (language == SystemLanguage.Japanese)
        {
            if (_disagreeText != null) _disagreeText.Content = JapaneseDisagree;
            if (_agreeText != null) _agreeText.Content = JapaneseAgree;
        }
    }

    public void OnAgree()
    {
        _isSelected = true;
        _isAgree = true;
    }

    public void OnDisagree()
    {
        _isSelected = true;
        _isAgree = false;
    }

    public QVOperation<bool> WaitConsent()
    {
        var op = new QVOperation<bool>();
        return QVAsync.Run(op, Wait(op));
    }

    IEnumerator Wait(QVOperation<bool> op)
    {
        while (!_isSelected) yield return new QVWait(PollSeconds);
        op.Complete(_isAgree);
    }
}

/// <summary>Opens the link under the pointer of a tapped rich-text label in the browser.</summary>
public sealed class DialogLink : Component, IPointerClickHandler
{
    Text? text;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        // Labels let taps through by default; this one has to catch them.
        if (text != null) text.RaycastTarget = true;
    }

    public void OnPointerClick(PointerEventData e) => OpenLinkAt(e.Position);

    /// <summary>The link target under <paramref name="screen"/>, opened; null when there is none.</summary>
    public string? OpenLinkAt(Vector2 screen)
    {
        if (text == null) return null;
        var measurer = Runtime.Services.TryGet<ITextMeasurer>() ?? MonospaceTextMeasurer.Instance;
        var link = text.LinkAt(screen, measurer);
        if (string.IsNullOrEmpty(link)) return null;
        var app = Runtime.Services.TryGet<IApplicationServices>();
        if (app == null || !app.OpenUrl(link)) Log.Warning("#QVL : link not opened: " + link);
        return link;
    }
}
