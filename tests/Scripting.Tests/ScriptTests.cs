/*
 * Turns the Lua files in the output's lua directory into one test case apiece: the file runs, then
 * ten loop rounds, then the script's global finish if it defines one.
 */
using Scripting.Loop;

namespace Scripting.Tests;

/// <summary>Runs each script under lua/ in a fresh state with the test classes bound.</summary>
public sealed class ScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the case list independent of culture.
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "lua"), "*.lua").OrderBy(f => f, StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_passes(string file)
    {
        using var s = new BoundState();
        using var loop = new LuaLoop(s.Lua);
        s.Lua.SearchPaths.Add(Path.Combine(AppContext.BaseDirectory, "lua"));
        // Defined before the file runs so that the script can call it; level 2 makes the error
        // point at the caller of check.
        s.Run("function check(cond, what) if not cond then error('check failed: ' .. tostring(what), 2) end end");
        var r = s.Lua.DoFile(Path.Combine(AppContext.BaseDirectory, "lua", file));
        Assert.True(r.Ok, r.Error);
        for (int i = 0; i < 10; i++)
        {
            loop.Update(0.1);
            loop.LateUpdate(0.1);
        }
        if (s.Lua.GetFunction("finish") is { } finish)
        {
            using (finish)
            {
                finish.Call();
            }
        }
    }
}
