/*
 * Records the input events that reach a scene object, so that a test can compare their order with
 * an expected list. The handlers pass a short word to Note, which puts the object's name in front.
 */
using Engine.Input;
using Engine.Scene;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives to a shared list as "name:event".</summary>
public class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Give several components the same list to see the order of events between objects.
    /// </summary>
    public List<string> Events = new();

    /// <summary>
    /// Runs after "begindrag" is noted, so events it causes are listed behind it.
    /// </summary>
    public Action<PointerEventData>? BeginDragAction;

    private void Note(string what) => Events.Add($"{SceneObject.Name}:{what}");

    public void OnPointerDown(PointerEventData eventData) => Note("down");

    public void OnPointerUp(PointerEventData eventData) => Note("up");

    public void OnPointerClick(PointerEventData eventData) => Note("click");

    public void OnPointerEnter(PointerEventData eventData) => Note("enter");

    public void OnPointerExit(PointerEventData eventData) => Note("exit");

    public void OnBeginDrag(PointerEventData eventData)
    {
        Note("begindrag");
        BeginDragAction?.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData) => Note("drag");

    public void OnEndDrag(PointerEventData eventData) => Note("enddrag");

    /// <summary>
    /// Also names the dragged object, as in "slot:drop(card)"; with none it gives "drop()".
    /// </summary>
    public void OnDrop(PointerEventData eventData) => Note($"drop({eventData.PointerDrag?.Name})");

    public void OnSelect(PointerEventData eventData) => Note("select");

    public void OnDeselect(PointerEventData eventData) => Note("deselect");
}
