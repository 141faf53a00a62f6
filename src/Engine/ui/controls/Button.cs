namespace Engine;

/// <summary>A control that calls its <see cref="onClick"/> listeners when clicked with the left button or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => press();

    void press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
