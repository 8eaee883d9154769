using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>Drags the first point of the UI line on its object to the pointer.</summary>
public sealed class DragUICompont : Component, IDragHandler
{
    public UILine? m_line;

    protected override void OnStart() => m_line = GetComponent<UILine>();

    public void OnDrag(PointerEventData eventData)
    {
        m_line?.SetPointAtScreen(0, eventData.Position, eventData.PressEventCamera);
    }
}
