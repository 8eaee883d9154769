using Engine.Physics;
using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>
/// On a bullet: when its trigger enters a fish hit box (an object tagged "Fish" below a <see cref="FishController"/>),
/// calls the listener with the fish's root object name. Without "stay" the listener is released after the first fish.
/// </summary>
public class BulletCollider : Component, ITriggerHandler2D
{
    public LuaFunction? luaFunc;
    public bool stayCollider;

    /// <summary>In C#: told of every fish reported (after the script's listener).</summary>
    [NotCloned]
    public Action<BulletCollider, string>? Hit;

    public void AttachColliderListener(LuaFunction? func, bool stay)
    {
        if (!ReferenceEquals(func, luaFunc))
        {
            ScriptCalls.Release(luaFunc);
        }
        luaFunc = func;
        stayCollider = stay;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag("Fish") || (luaFunc is not { IsAlive: true } && Hit is null))
        {
            return;
        }
        var fish = obj.GetComponentInParent<FishController>();
        if (fish is null)
        {
            return;
        }
        string name = fish.SceneObject.Name;
        var func = luaFunc;
        if (!stayCollider)
        {
            luaFunc = null; // one fish per bullet
        }
        ScriptCalls.Call(func, name);
        if (!stayCollider)
        {
            ScriptCalls.Release(func);
        }
        Hit?.Invoke(this, name);
    }

    protected override void OnDestroyed()
    {
        ScriptCalls.Release(luaFunc);
        luaFunc = null;
    }
}
