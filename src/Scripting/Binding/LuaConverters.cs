namespace Scripting.Binding;

/// <summary>Registration point for <see cref="LuaConverter{T}"/>s of value types the scripts use.</summary>
public static class LuaConverters
{
    public static void Register<T>(LuaConverter<T> converter)
    {
        LuaMarshal<T>.Custom = converter;
    }
}
