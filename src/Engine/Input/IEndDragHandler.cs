namespace Engine.Input;

/// <summary>Receives the end of a drag (release).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
