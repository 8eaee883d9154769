namespace Engine.Input;

/// <summary>Receives the pointer leaving the object and all of its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
