namespace HaulRoad.Engine.UI;

/// <summary>Runs <see cref="OnClick"/> when a press that landed on it is released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
