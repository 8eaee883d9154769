namespace Scripting.Binding;

/// <summary>
/// The instance type of the builder of a static class (<see cref="LuaState.BindStatic(Type, Action{BindingBuilder{StaticClass}})"/>):
/// a static class has no instances, so only its static members, static properties and constants are bound.
/// </summary>
public sealed class StaticClass
{
    private StaticClass()
    {
    }
}
