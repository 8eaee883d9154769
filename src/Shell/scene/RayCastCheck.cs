using Engine;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>Debug colouring of a UI element: red while the pointer is over it, blue after it leaves.</summary>
public class RayCastCheck : Component, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (GetComponent<Graphic>() is { } g)
        {
            g.Color = new Color(1, 0, 0, 1);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (GetComponent<Graphic>() is { } g)
        {
            g.Color = new Color(0, 0, 1, 1);
        }
    }
}
