/*
 * Maps a C# type to the type name a script author sees, by a chain of tests in which the first
 * match wins. The order matters: nullables are unwrapped first, then the names given for bound
 * types are tried, then fixed types, then collections, and last the nearest bound base. Of calls
 * itself for the inner types of nullables, arrays, tuples and sequences, so those nest.
 */
using System.Numerics;

namespace ApiDoc;

/// <summary>How a C# type of a bound member reads to a script, in the names the Lua language server uses.</summary>
public sealed class LuaTypes
{
    /// <summary>
    /// Script names of the bound types; the caller's dictionary is kept, not copied.
    /// </summary>
    private readonly Dictionary<Type, string> _bound;

    public LuaTypes(Dictionary<Type, string> bound) => _bound = bound;

    public string Of(Type? t)
    {
        if (t is null)
        {
            return "nil";
        }
        // An int? becomes "integer?".
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            return Of(inner) + "?";
        }
        // Tested ahead of the built-in mappings, so a binding's own name wins over them, for enums
        // and vectors too.
        if (_bound.TryGetValue(t, out var name))
        {
            return name;
        }
        // char and byte[] must be caught here: char is a primitive and would become "integer"
        // below, and byte[] would become "integer[]".
        if (t == typeof(string) || t == typeof(byte[]) || t == typeof(char))
        {
            return "string";
        }
        if (t == typeof(bool))
        {
            return "boolean";
        }
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            return "number";
        }
        // bool, float and double are primitives as well and have already returned, which leaves
        // the whole-number types.
        if (t.IsPrimitive || t.IsEnum)
        {
            return "integer";
        }
        if (t == typeof(object))
        {
            return "any";
        }
        if (t == typeof(Vector2))
        {
            return "Vector2";
        }
        if (t == typeof(Vector3))
        {
            return "Vector3";
        }
        if (t == typeof(Vector4))
        {
            return "Vector4";
        }
        if (t == typeof(Quaternion))
        {
            return "Quaternion";
        }
        if (t.FullName is "Engine.Color" or "Engine.Rendering.Color")
        {
            return "Color";
        }
        if (t.FullName is "Engine.Rect" or "Engine.Types.Rect")
        {
            return "Rect";
        }
        if (t == typeof(Type))
        {
            return "table";
        }
        if (t.FullName is "Scripting.LuaFunction" || typeof(Delegate).IsAssignableFrom(t))
        {
            return "function";
        }
        if (t.FullName is "Scripting.LuaTable")
        {
            return "table";
        }
        if (t.IsArray)
        {
            return Of(t.GetElementType()) + "[]";
        }
        // A tuple reads as several values: (int, string) gives "integer, string".
        if (t.IsGenericType && t.FullName?.StartsWith("System.ValueTuple", StringComparison.Ordinal) == true)
        {
            return string.Join(", ", t.GetGenericArguments().Select(Of));
        }
        // One type argument is required, so a List<int> gives "integer[]" while a dictionary, with
        // two, goes on to the base search.
        if (t.IsGenericType && t.GetGenericArguments().Length == 1 && typeof(System.Collections.IEnumerable).IsAssignableFrom(t))
        {
            return Of(t.GetGenericArguments()[0]) + "[]";
        }
        if (t.IsValueType && t.Name == "Color")
        {
            return "Color";
        }
        if (t.IsValueType && t.Name == "Rect")
        {
            return "Rect";
        }
        // an object of a type without a binding of its own reaches the script as its nearest bound base
        for (Type? b = t.BaseType; b is not null; b = b.BaseType)
        {
            // Interfaces have no BaseType, so an unbound one skips this loop and ends as "any".
            if (_bound.TryGetValue(b, out var baseName))
            {
                return baseName;
            }
        }
        return "any";
    }
}
