namespace Engine.Input;

/// <summary>Receives the object losing the selection.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
