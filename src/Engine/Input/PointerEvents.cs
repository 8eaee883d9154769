using Engine.Logging;
using Engine.Scene;

namespace Engine.Input;

/// <summary>Delivers pointer events to the handler components of scene objects.</summary>
public static class PointerEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled <typeparamref name="T"/> component of <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }
        var comps = target.Components;
        // the handlers are collected first (a handler may add or remove components); the buffer is rented so
        // that the events of every frame allocate nothing
        object[]? handlers = null;
        int n = 0;
        try
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    handlers ??= System.Buffers.ArrayPool<object>.Shared.Rent(comps.Count);
                    handlers[n++] = comps[i];
                }
            }
            for (int i = 0; i < n; i++)
            {
                try
                {
                    call((T)handlers![i], data);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"ui: {typeof(T).Name} on {target.Name}");
                }
            }
        }
        finally
        {
            if (handlers is not null)
            {
                Array.Clear(handlers, 0, n);
                System.Buffers.ArrayPool<object>.Shared.Return(handlers);
            }
        }
        return n > 0;
    }

    /// <summary>Sends the event to the first object from <paramref name="start"/> upward that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var handler = GetEventHandler<T>(start);
        if (handler is not null)
        {
            Execute(handler, data, call);
        }
        return handler;
    }

    /// <summary>The first object from <paramref name="start"/> upward with an enabled <typeparamref name="T"/> component.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        if (start is null || start.IsDestroyed)
        {
            return null;
        }
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }
}
