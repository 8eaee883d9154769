namespace Engine.Input;

/// <summary>Receives a dragged object released over this object.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
