/*
 * Passes trigger entries of objects tagged "Fish" to the one script function in luaFunc, naming
 * the other object's parent. The function is released when another takes its place and when the
 * component is destroyed.
 */
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>The attack area of a fish: reports every other fish whose hit box enters it to the listener (which stays attached).</summary>
public class FishAttackCollider : Component, ITriggerHandler2D
{
    public LuaFunction? luaFunc;
    public Collider2D? attacCollider;

    protected override void OnCreated() => attacCollider ??= GetComponent<Collider2D>();

    public void AddAttackListener(LuaFunction? func)
    {
        // Setting the same function again must not release it, because the field goes on holding
        // it.
        if (!ReferenceEquals(func, luaFunc))
        {
            ScriptCalls.Release(luaFunc);
        }
        luaFunc = func;
    }

    public void EnableAttack(bool state)
    {
        if (attacCollider is not null)
        {
            attacCollider.Enabled = state;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag("Fish"))
        {
            return;
        }
        var otherParent = obj.Transform.Parent;
        var myParent = Transform.Parent;
        // The parent stands for the fish, so two colliders under one parent count as the same
        // fish, and so do two without a parent.
        if (ReferenceEquals(otherParent, myParent))
        {
            return; // a fish never attacks itself
        }
        string otherName = otherParent?.SceneObject.Name ?? "";
        Log.Info("collider success " + (myParent?.SceneObject.Name ?? "") + ", collider " + otherName);
        if (luaFunc is { IsAlive: true })
        {
            Log.Info("collider fish" + otherName);
            ScriptCalls.Call(luaFunc, otherName);
        }
    }

    protected override void OnDestroyed()
    {
        ScriptCalls.Release(luaFunc);
        luaFunc = null;
    }
}
