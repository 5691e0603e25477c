using System.Numerics;

namespace HaulRoad.Engine.UI;

/// <summary>
/// The one finger as the interface sees it. One instance per event system, reused for every
/// event, so handlers copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, in window pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press went down, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic the press (or, for the wheel, the pointer) landed on.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>Wheel movement this frame; positive is away from the player (scroll up).</summary>
    public float ScrollDelta { get; internal set; }

    public bool IsDragging { get; internal set; }
}

/// <summary>
/// Marks a panel: a press, drag or wheel that lands inside it and finds no handler on the way up
/// stops at it, so a tap on a panel's backdrop or picture never reaches a full-screen button of
/// the screen behind it. The panel's own node is still searched first.
/// </summary>
public interface IPointerPanel
{
}

/// <summary>Told when a press lands on it or on a graphic below it that nothing closer handles.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Told when the press it took ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Told when a press that landed on it is released over it without having turned into a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Moves with a held pointer. The drag starts once the pointer has left the press spot by the system's threshold.</summary>
public interface IDragHandler
{
    /// <summary>False: the drag starts with the first movement (sliders follow the finger at once).</summary>
    bool UsesDragThreshold => true;

    void OnBeginDrag(PointerEventData eventData);

    void OnDrag(PointerEventData eventData);

    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Takes the mouse wheel while the pointer is over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
