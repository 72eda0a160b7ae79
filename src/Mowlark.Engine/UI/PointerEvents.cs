using System.Numerics;

namespace Mowlark.Engine.UI;

/// <summary>The pointer as the dispatcher hands it to UI components; positions in screen pixels, bottom-left origin.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The raycast target hit at the press.</summary>
    public SceneObject? PressHit { get; internal set; }
    /// <summary>The object under the pointer now.</summary>
    public SceneObject? CurrentHit { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Drag handlers that want the drag from the first pixel instead of after the drag threshold (sliders).</summary>
public interface IImmediateDrag { }

/// <summary>A component that may refuse input right now (a non-interactable button swallows the pointer).</summary>
public interface IInputGate
{
    bool AcceptsInput { get; }
}
