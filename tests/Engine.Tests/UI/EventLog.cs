using Engine.Input;
using Engine.Scene;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives to a shared list as "name:event".</summary>
public class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, ISelectHandler, IDeselectHandler
{
    public List<string> Events = new();

    public Action<PointerEventData>? BeginDragAction;

    private void Note(string what) => Events.Add($"{SceneObject.Name}:{what}");

    public void OnPointerDown(PointerEventData d) => Note("down");

    public void OnPointerUp(PointerEventData d) => Note("up");

    public void OnPointerClick(PointerEventData d) => Note("click");

    public void OnPointerEnter(PointerEventData d) => Note("enter");

    public void OnPointerExit(PointerEventData d) => Note("exit");

    public void OnBeginDrag(PointerEventData d)
    {
        Note("begindrag");
        BeginDragAction?.Invoke(d);
    }

    public void OnDrag(PointerEventData d) => Note("drag");

    public void OnEndDrag(PointerEventData d) => Note("enddrag");

    public void OnDrop(PointerEventData d) => Note($"drop({d.PointerDrag?.Name})");

    public void OnSelect(PointerEventData d) => Note("select");

    public void OnDeselect(PointerEventData d) => Note("deselect");
}
