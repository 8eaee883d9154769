namespace Engine.Input;

/// <summary>Receives the object becoming the selected object of the event dispatcher.</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
