namespace Engine.Input;

/// <summary>Receives every movement of a dragging pointer.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
