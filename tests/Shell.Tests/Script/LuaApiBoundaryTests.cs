/*
 * Scans by reflection the assembly that holds LuaManager and fails if a method there is imported
 * from a native library with "lua" in its name.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Shell.Tests.Script;

/// <summary>Only the scripting layer talks to the Lua library; the shell goes through its API.</summary>
public sealed class LuaApiBoundaryTests
{
    [Fact]
    public void The_shell_declares_no_native_Lua_entry_points()
    {
        var shell = typeof(Kelvane.LuaManager).Assembly;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        // DllImport methods carry the PinvokeImpl flag, LibraryImport ones are found by their
        // attribute. DeclaredOnly lists a method once, at its declaring type, and the result names
        // it as Type.Method.
        var imports = shell.GetTypes()
            .SelectMany(t => t.GetMethods(all))
            .Where(m => m.Attributes.HasFlag(MethodAttributes.PinvokeImpl) || m.GetCustomAttribute<LibraryImportAttribute>() is not null)
            .Select(m => (Method: m, Library: m.GetCustomAttribute<DllImportAttribute>()?.Value ?? m.GetCustomAttribute<LibraryImportAttribute>()?.LibraryName ?? ""))
            .Where(x => x.Library.Contains("lua", StringComparison.OrdinalIgnoreCase))
            .Select(x => x.Method.DeclaringType!.FullName + "." + x.Method.Name)
            .ToList();
        Assert.Empty(imports);
    }
}
