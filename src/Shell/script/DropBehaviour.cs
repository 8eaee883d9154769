using Engine.Input;
using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>A drop target: a drop on the object calls the script function with (the bound object, the event data).</summary>
public sealed class DropBehaviour : Component, IDropHandler
{
    [NotCloned]
    public LuaFunction? dropFunc;

    public SceneObject? obj;

    /// <summary>Binds the object; ignored for a missing one.</summary>
    public void SetGO(SceneObject? go)
    {
        if (go is not null)
        {
            obj = go;
        }
    }

    /// <summary>Sets the drop function, releasing the previous one.</summary>
    public void SetDrop(LuaFunction? func)
    {
        if (!ReferenceEquals(dropFunc, func))
        {
            ScriptCalls.Release(dropFunc);
        }
        dropFunc = func;
    }

    public void OnDrop(PointerEventData eventData) => ScriptCalls.Call(dropFunc, obj, eventData);

    protected override void OnDestroyed()
    {
        ScriptCalls.Release(dropFunc);
        dropFunc = null;
    }
}
