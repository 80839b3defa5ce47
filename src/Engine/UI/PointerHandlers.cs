namespace Engine.UI;

/// <summary>Told when a press starts on it.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
/// <summary>Told when a press that started on it ends.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Told when a press starts and ends on it without becoming a drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Told when the pointer comes over it.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
/// <summary>Told when the pointer leaves it.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Told when a press on it moves past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
/// <summary>Told when a drag that began on it moves.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
/// <summary>Told when a drag that began on it ends.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Told when the wheel turns over it.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
