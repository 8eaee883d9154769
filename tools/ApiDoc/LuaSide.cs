/*
 * Asks a running Lua VM which functions its helper tables hold and turns the answer into records
 * for the API reference. Read joins the names in Tables into one argument, runs the Probe chunk
 * with it and parses the tab-separated lines that come back. Probe and Read share that line
 * format, so a column changed in one must change in the other. Results follow the order of Tables,
 * with names sorted inside each table; the descriptions are hand-written and play no part in
 * finding functions.
 */
using Scripting;

namespace ApiDoc;

/// <summary>
/// The Lua-side helpers every script has (the value-type classes, the frame events, the frame-stepped
/// coroutines and the modules written for this client), read from a live VM: each table's function names
/// with their parameter names, sorted. The descriptions are written here; the names come from the VM.
/// </summary>
public static class LuaSide
{
    /// <summary>One Lua-side function: table, name, parameter names, whether it is called with ':'.</summary>
    public sealed record Function(string Table, string Name, IReadOnlyList<string> Parameters, bool Vararg, bool Method);

    /// <summary>The tables read, with what each is for.</summary>
    public static readonly (string Table, string About)[] Tables =
    [
        ("coroutine", "Frame-stepped coroutines resumed by the client's frame loop (the standard library's functions are there too)."),
        ("UpdateBeat", "Fires every frame after the components' updates: `UpdateBeat:Add(f[, self])` calls `f(self, dt)` or `f(dt)`."),
        ("LateUpdateBeat", "Fires every frame after the late updates."),
        ("FixedUpdateBeat", "Fires every fixed step."),
        ("Vector2", "Value type (x, y): arithmetic operators, `Vector2.zero`, `Vector2.one`, ..."),
        ("Vector3", "Value type (x, y, z): arithmetic operators, `Vector3.zero`, `Vector3.up`, ..."),
        ("Vector4", "Value type (x, y, z, w)."),
        ("Quaternion", "Rotation (x, y, z, w): `Quaternion.identity`, `*` composes and rotates vectors."),
        ("Color", "Colour (r, g, b, a), components 0..1: `Color.white`, `Color.red`, ..."),
        ("Rect", "Rectangle (x, y, width, height)."),
        ("bit", "32-bit bit operations (LuaBitOp)."),
        ("cjson", "JSON (`cjson.safe` returns nil and the message instead of raising)."),
        ("pb", "Protocol buffers on descriptor sets (lua-protobuf's API; see src/Scripting/README.md)."),
    ];

    /// <summary>What the client's own coroutine and event functions do (the standard library's are not listed).</summary>
    public static readonly Dictionary<string, string> About = new(StringComparer.Ordinal)
    {
        ["coroutine.start"] = "Starts `f(...)` as a coroutine that the frame loop resumes; returns it.",
        ["coroutine.wait"] = "Inside a started coroutine: resumes after `seconds` of game time.",
        ["coroutine.step"] = "Inside a started coroutine: resumes after `frames` frames (default 1).",
        ["coroutine.stop"] = "Stops a started coroutine; it is not resumed again.",
        ["Event.Add"] = "Adds a listener: `f(self, dt)` when `self` is given, else `f(dt)`.",
        ["Event.Remove"] = "Removes the listener added with the same `f` and `self`; true when one was found.",
        ["Event.Count"] = "The number of listeners.",
    };

    /// <summary>
    /// Runs inside the VM and returns one line per function: table, name, comma-joined parameters,
    /// then 1 or 0 for vararg. walk climbs from a table through each metatable's __index while that
    /// is a table, so inherited functions are listed too; seen ends the climb when the chain loops
    /// back. Names starting with "__" are left out, as are the standard coroutine functions listed
    /// in std. The modules bit, cjson and pb come from require, other names from _G, and a name
    /// that holds no table gives no lines.
    /// </summary>
    private const string Probe = """
        local out = {}
        local std = { create = true, resume = true, running = true, status = true, wrap = true, yield = true,
          isyieldable = true, close = true }
        local function params(f)
          local info = debug.getinfo(f, "u")
          if info.what == "C" then return "", info.isvararg end
          local ps = {}
          for i = 1, info.nparams do ps[i] = debug.getlocal(f, i) end
          return table.concat(ps, ","), info.isvararg
        end
        local function walk(name, t)
          local keys = {}
          local seen = {}
          local cur = t
          while type(cur) == "table" and not seen[cur] do
            seen[cur] = true
            for k, v in next, cur do
              if type(k) == "string" and type(v) == "function" and not k:match("^__") then keys[k] = v end
            end
            local mt = getmetatable(cur)
            cur = mt and rawget(mt, "__index")
            if type(cur) == "function" then cur = nil end
          end
          local names = {}
          for k in pairs(keys) do
            if not (name == "coroutine" and std[k]) then names[#names + 1] = k end
          end
          table.sort(names)
          for _, k in ipairs(names) do
            local p, va = params(keys[k])
            out[#out + 1] = name .. "\t" .. k .. "\t" .. p .. "\t" .. (va and "1" or "0")
          end
        end
        for name in (...):gmatch("[^,]+") do
          local t = name == "bit" and require("bit") or name == "cjson" and require("cjson") or name == "pb" and require("pb") or _G[name]
          if type(t) == "table" then walk(name, t) end
        end
        return table.concat(out, "\n")
        """;

    /// <summary>Reads the helpers' functions from <paramref name="lua"/> (a VM with the client's bindings).</summary>
    public static List<Function> Read(LuaState lua)
    {
        // The leading "=" makes Lua show the rest of the chunk name as it stands in error
        // messages.
        using var probe = lua.Load(Probe, "=[api probe]");
        // The probe splits this single argument at commas, so a table name in Tables must not
        // contain one.
        var result = probe.CallWithResults(string.Join(",", Tables.Select(t => t.Table)));
        // A missing or non-string first result counts as empty text, which ends in an empty list
        // and not an exception.
        string text = result is { Length: > 0 } && result[0] is string s ? s : string.Empty;
        var list = new List<Function>();
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Empty columns are kept here, so cols[3] exists even for a function without
            // parameters. For example "T", "f", "self,x", "0" becomes table T, name f, parameters
            // [x], Vararg false and Method true.
            string[] cols = line.Split('\t');
            // Splitting an empty string would give one empty name, so no parameters is handled on
            // its own.
            var ps = cols[2].Length == 0 ? new List<string>() : [.. cols[2].Split(',')];
            // A function counts as a method only by its first parameter's name, which Lua sets to
            // "self" for definitions written with a colon.
            bool method = ps.Count > 0 && ps[0] == "self";
            if (method)
            {
                // The caller of a ':' function does not pass self, so it is dropped from the
                // listed parameters.
                ps.RemoveAt(0);
            }
            list.Add(new Function(cols[0], cols[1], ps, cols[3] == "1", method));
        }
        return list;
    }
}
