/*
 * Lets other code listen to pointer input on this component's object without implementing the
 * handler interfaces itself. Each interface method passes its event data to the matching event
 * within the same call, so subscribers run before it returns; with no subscriber it does nothing.
 */
using Engine.UI;

namespace DorivIriver.Core;

/// <summary>Republishes the interface pointer callbacks of its object as events.</summary>
public class PointerInformer : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action<PointerEventData>? OnDown;
    public event Action<PointerEventData>? OnEnter;
    public event Action<PointerEventData>? OnExit;
    public event Action<PointerEventData>? OnUp;
    public event Action<PointerEventData>? OnClick;

    public void OnPointerDown(PointerEventData eventData) => OnDown?.Invoke(eventData);
    public void OnPointerEnter(PointerEventData eventData) => OnEnter?.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => OnExit?.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => OnUp?.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke(eventData);
}
