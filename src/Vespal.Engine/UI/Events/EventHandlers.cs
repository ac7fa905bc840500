namespace Vespal.Engine.UI;

// The events a component can take by implementing these. Pointer events go to the nearest object at
// or above the one hit that has a handler; selection, move, submit and cancel go to the object itself.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Offered when a press lands on a drag handler, before any movement: the place to switch the threshold off.</summary>
public interface IInitializeDragHandler { void OnInitializeDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

public interface ISelectHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler { void OnDeselect(BaseEventData eventData); }
public interface IMoveHandler { void OnMove(AxisEventData eventData); }
public interface ISubmitHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler { void OnCancel(BaseEventData eventData); }
