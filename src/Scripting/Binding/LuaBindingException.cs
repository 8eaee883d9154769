namespace Scripting.Binding;

/// <summary>
/// A failure of the binding itself (no matching overload, a released object, a read-only member);
/// it reaches the script as a Lua error carrying only its message.
/// </summary>
public sealed class LuaBindingException : Exception
{
    public LuaBindingException(string message)
        : base(message)
    {
    }
}
