using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary>
/// Drag call-backs of a scene object, each called with (the bound object, the event data). With a canvas
/// the object follows the pointer. In hand-over mode (<see cref="needPanDing"/>), a drag of an object that
/// sits in a "Grid" and starts mostly horizontally is handed to the enclosing scroll area; one that starts
/// mostly vertically tells the script <c>TeamPanel.ScrollDragCall</c> once and then drags the object.
/// </summary>
public sealed class DragBehaviour : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string GridName = "Grid";
    public const string HandOverModule = "TeamPanel";
    public const string HandOverFunction = "ScrollDragCall";

    [NotCloned]
    public LuaFunction? dragFunc;

    [NotCloned]
    public LuaFunction? beginDragFunc;

    [NotCloned]
    public LuaFunction? endDragFunc;

    public SceneObject? obj;

    public Canvas? canvas;

    public bool needPanDing;

    public bool mask;

    /// <summary>0: direction not decided yet; 1: horizontal (the scroll area drags); 2: vertical (the object drags).</summary>
    public int checkMask;

    public ScrollArea? scroll;

    public void SetGO(SceneObject? go)
    {
        if (go is not null)
        {
            obj = go;
        }
    }

    public void SetDrag(LuaFunction? func) => Replace(ref dragFunc, func);

    public void SetBeginDrag(LuaFunction? func) => Replace(ref beginDragFunc, func);

    public void SetEndDrag(LuaFunction? func) => Replace(ref endDragFunc, func);

    /// <summary>The object follows the pointer on the canvas of the object found at the path <paramref name="panel"/>.</summary>
    public void SetCanvas(string panel) => canvas = SceneObject.Find(panel)?.GetComponent<Canvas>();

    public void SetMask(bool _mask, ScrollArea? _scroll)
    {
        needPanDing = _mask;
        scroll = _scroll;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (beginDragFunc is null)
        {
            return;
        }
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            // drop targets under the pointer must receive the drop
            group.BlocksRaycasts = false;
        }
        ScriptCalls.Call(beginDragFunc, obj, eventData);
        if (needPanDing && Transform.Parent?.Parent?.SceneObject.Name == GridName)
        {
            mask = true;
            checkMask = 0;
            scroll?.OnBeginDrag(eventData);
        }
        else
        {
            mask = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (mask && checkMask == 0)
        {
            Vector2 d = eventData.Delta;
            if (MathF.Abs(d.X) > MathF.Abs(d.Y))
            {
                checkMask = 1;
                scroll?.OnDrag(eventData);
                return;
            }
            checkMask = 2;
            ScriptCalls.Module(HandOverModule, HandOverFunction);
        }
        if (mask && checkMask == 1)
        {
            scroll?.OnDrag(eventData);
            return;
        }
        if (dragFunc is null)
        {
            return;
        }
        if (canvas is not null && obj is not null
            && UIConversions.ScreenPointToWorldPointInRectangle(canvas.Rectangle, eventData.Position, canvas.WorldCamera, out Vector3 world))
        {
            obj.Transform.Position = world;
        }
        ScriptCalls.Call(dragFunc, obj, eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (checkMask == 1)
        {
            scroll?.OnEndDrag(eventData);
        }
        if (endDragFunc is not null)
        {
            ScriptCalls.Call(endDragFunc, obj, eventData);
            var group = GetComponent<CanvasGroup>();
            if (group is not null)
            {
                group.BlocksRaycasts = true;
            }
        }
    }

    protected override void OnDestroyed()
    {
        Replace(ref dragFunc, null);
        Replace(ref beginDragFunc, null);
        Replace(ref endDragFunc, null);
    }

    private static void Replace(ref LuaFunction? slot, LuaFunction? func)
    {
        if (!ReferenceEquals(slot, func))
        {
            ScriptCalls.Release(slot);
        }
        slot = func;
    }
}
