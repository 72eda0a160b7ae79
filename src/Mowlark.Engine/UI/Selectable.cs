using System.Numerics;

namespace Mowlark.Engine.UI;

/// <summary>Base of the pressable controls: interactable flag, colour transition of a target graphic.</summary>
public abstract class Selectable : Component, IInputGate, IPointerDownHandler, IPointerUpHandler
{
    bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) IsPressed = false; if (Awoken) ApplyTransition(); }
    }

    /// <summary>The graphic tinted by the state colours; the object's own graphic by default.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }

    /// <summary>Interactable, enabled, active and not under a non-interactable canvas group.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(SceneObject);

    public bool AcceptsInput => IsInteractable;

    protected internal override void Awake()
    {
        TargetGraphic ??= DefaultTargetGraphic();
        ApplyTransition();
    }

    protected virtual Graphic? DefaultTargetGraphic() => GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        ApplyTransition();
    }

    protected internal override void LateUpdate() => ApplyTransition();

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        ApplyTransition();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        ApplyTransition();
    }

    protected virtual void ApplyTransition()
    {
        if (TargetGraphic == null) return;
        bool usable = interactable && CanvasGroup.InteractableAt(SceneObject);
        TargetGraphic.Tint = !usable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}

/// <summary>A button: fires <see cref="OnClick"/> when a press is released over it, and shrinks a little while held.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Scale of the button while pressed; 1 for none.</summary>
    public float PressScale { get; set; } = 0.95f;

    public event Action? OnClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick?.Invoke();
    }

    /// <summary>Fires the click as if tapped (interactable buttons only).</summary>
    public void Click()
    {
        if (IsInteractable) OnClick?.Invoke();
    }

    protected override void ApplyTransition()
    {
        base.ApplyTransition();
        if (Awoken && GetComponent<RectTransform>() is { } rt) rt.FeedbackScale = IsPressed ? PressScale : 1f;
    }
}

/// <summary>An on/off switch; a click flips it and its graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) { ShowGraphic(); return; }
            isOn = value;
            ShowGraphic();
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (refreshing a window from the save data).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowGraphic();
    }

    void ShowGraphic()
    {
        if (Graphic != null && Graphic.SceneObject != SceneObject) Graphic.SceneObject.SetActive(isOn);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    /// <summary>Flips the toggle as if tapped (interactable toggles only).</summary>
    public void Click()
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    protected internal override void Start() => ShowGraphic();
}
