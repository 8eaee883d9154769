using System.Reflection;
using Engine.Scene;
using Kelvane;
using Scripting;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>
/// A copy of a component (instantiation, pools) holds script call-backs of its own: destroying the original
/// releases the original's functions, never the copy's. Checked for every component type that keeps a script
/// function in a field: a field the copy takes over holds a working function of its own; a field left out of
/// copies (bound again by the scripts) is empty or the copy's own.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class CopiedCallbackTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public CopiedCallbackTests()
    {
        _host.Script("Main.lua", "function Main() end function OnLevelWasLoaded(level) end");
        _host.Manager.InitStart();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The script-function fields of a component type (single functions and lists of them).</summary>
    private static List<FieldInfo> ScriptFields(Type type)
    {
        var found = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Fields))
            {
                if (f.FieldType == typeof(LuaFunction) || f.FieldType == typeof(List<LuaFunction>) || f.FieldType == typeof(List<LuaFunction?>))
                {
                    found.Add(f);
                }
            }
        }
        return found;
    }

    private static List<string> HolderTypeNames() => typeof(LuaManager).Assembly.GetTypes()
        .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
        .Where(t => ScriptFields(t).Count > 0)
        .Select(t => t.FullName!)
        .OrderBy(n => n, StringComparer.Ordinal)
        .ToList();

    public static TheoryData<string> HolderTypes() => new(HolderTypeNames());

    [Fact]
    public void The_checked_types_include_the_fish_scene_and_screenshot_holders()
    {
        var names = HolderTypeNames();
        foreach (var expected in new[] { typeof(PathComp), typeof(BulletCollider), typeof(FishAttackCollider), typeof(CaptrueScreenShot) })
        {
            Assert.Contains(expected.FullName!, names);
        }
    }

    [Theory]
    [MemberData(nameof(HolderTypes))]
    public void A_copy_keeps_its_call_backs_when_the_original_is_destroyed(string typeName)
    {
        var type = typeof(LuaManager).Assembly.GetType(typeName)!;
        var lua = _host.Manager.lua!;
        var original = new SceneObject("Holder");
        var comp = typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent), Type.EmptyTypes)!.MakeGenericMethod(type).Invoke(original, null)!;
        var fields = ScriptFields(type);
        int n = 0;
        foreach (var f in fields)
        {
            Assert.True(lua.DoString($"__fn = function() return {++n} end", "=fn").Ok);
            var fn = (LuaFunction)lua.GetGlobal("__fn")!;
            if (f.FieldType == typeof(LuaFunction))
            {
                f.SetValue(comp, fn);
            }
            else
            {
                ((System.Collections.IList)f.GetValue(comp)!).Add(fn);
            }
        }

        var copyObject = SceneObject.Instantiate(original);
        var copy = copyObject.GetComponent(type)!;
        SceneObject.Destroy(original);
        _host.Step(); // destruction happens at the end of the frame

        int expected = 0;
        foreach (var f in fields)
        {
            ++expected;
            var value = f.GetValue(copy);
            var fn = value as LuaFunction ?? (value as System.Collections.IList)?.Cast<LuaFunction>().SingleOrDefault();
            if (f.IsDefined(typeof(NotClonedAttribute)))
            {
                // bound again by the scripts on the copy: none, or one of its own
                Assert.True(fn is null || fn.IsAlive, $"{type.Name}.{f.Name} of the copy was released with the original");
                continue;
            }
            Assert.NotNull(fn);
            Assert.True(fn.IsAlive, $"{type.Name}.{f.Name} of the copy was released with the original");
            Assert.Equal((long)expected, fn.Invoke<long>());
        }
        SceneObject.Destroy(copyObject);
        _host.Step();
    }
}
