using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>How a control shows that it is pressed or switched off.</summary>
public enum SelectableTransition
{
    None,

    /// <summary>Drawn at <see cref="Selectable.PressedScale"/> about its middle while pressed.</summary>
    Scale,

    /// <summary>Its target graphic is multiplied by the state's colour.</summary>
    Tint,
}

public enum SelectableState
{
    Normal,
    Pressed,
    Disabled,
}

/// <summary>Base of the controls the pointer works: interactable flag, pressed state and its look.</summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set => SetStructureFlag(ref _interactable, value);
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.Tint;

    public float PressedScale { get; set; } = 0.9f;

    public Vector4 NormalColor { get; set; } = Vector4.One;

    public Vector4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Vector4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic that takes the tint; by default the first graphic on the same node.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? Node?.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>A press that started on this control is held with the pointer still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, live, and not under a canvas group that turned interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }

            for (var n = Node; n != null; n = n.Parent)
            {
                var group = n.GetComponent<CanvasGroup>();
                if (group != null && group.IsActiveAndEnabled && !group.Interactable)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public SelectableState State => !IsInteractable ? SelectableState.Disabled : IsPressed ? SelectableState.Pressed : SelectableState.Normal;

    /// <summary>The colour the renderer multiplies into the target graphic.</summary>
    public Vector4 Tint => Transition != SelectableTransition.Tint ? Vector4.One : State switch
    {
        SelectableState.Pressed => PressedColor,
        SelectableState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    internal float VisualScale => Transition == SelectableTransition.Scale && IsPressed && IsInteractable ? PressedScale : 1f;

    protected override void OnDisable() => IsPressed = false;
}
