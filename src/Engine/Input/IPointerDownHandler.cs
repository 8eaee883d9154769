namespace Engine.Input;

/// <summary>Receives the press of a pointer on the object or a child without a handler of its own.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
