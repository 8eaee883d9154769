namespace Engine.Input;

/// <summary>Called every frame on the selected object.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(PointerEventData eventData);
}
