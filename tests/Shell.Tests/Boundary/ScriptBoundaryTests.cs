/*
 * Checks that each name in a tab-separated checklist can be reached from Lua as the kind the list
 * gives it. The constructor starts a Lua host; the main test then turns the rows into Lua source,
 * builds a sample object per class by reflection, and hands both to a checker running inside the
 * VM. Class-table rows are checked first, then object rows, and the failure texts of both passes
 * are joined. The other tests read only the checklist, guarding its shape and a fixed set of
 * names.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Boundary;

/// <summary>
/// The checklist of the script boundary (script_boundary.tsv, one row per script-visible name): in the
/// client's own Lua VM, every row is reached by its name, on the class table or on an object of the class,
/// as what it is — a function, a field (readable, not a method) or an event (takes a handler and gives it back).
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class ScriptBoundaryTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public ScriptBoundaryTests()
    {
        // Script first, then start, then one frame: the main test uses Manager.lua as non-null, so
        // the manager must be running before a test body begins.
        _host.Script("Main.lua", "function Main() end function OnLevelWasLoaded(level) end");
        _host.Manager.InitStart();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private sealed record Row(string Part, string Class, string Member, string Kind, string On);

    /// <summary>
    /// Skips empty lines and lines starting with '#', then splits at tabs. A line with fewer than
    /// five columns throws here instead of being dropped; columns after the fifth are ignored.
    /// </summary>
    private static List<Row> Rows()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Boundary", "script_boundary.tsv");
        return File.ReadLines(path)
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t'))
            .Select(c => new Row(c[0], c[1], c[2], c[3], c[4]))
            .ToList();
    }

    [Fact]
    public void The_checklist_has_one_row_per_name_with_a_known_kind()
    {
        var rows = Rows();
        // Kind is not part of the key, so a name listed on the same target both as a field and as
        // a function counts as a duplicate.
        Assert.Equal(rows.Count, rows.Select(r => (r.Class, r.Member, r.On)).Distinct().Count()); // a name on the class table and on objects (a static and a method) is two rows
        // The checker treats whatever is neither function nor field as an event, so a misspelt
        // kind would be tested wrongly if it got past this line.
        Assert.All(rows, r => Assert.Contains(r.Kind, new[] { "function", "field", "event" }));
        // The reachability test picks rows by these two words; a row with another value would be
        // left out of both passes without a failure.
        Assert.All(rows, r => Assert.Contains(r.On, new[] { "class", "object" }));
    }

    public static TheoryData<string, string, string> NamedInTheIssue() => new()
    {
        { "Kelvane.AsynLoadScene", "loadCoroutine", "field" },
        { "Engine.SceneLoading.SceneLoadOperation", "allowSceneActivation", "field" },
        { "Engine.SceneLoading.SceneLoadOperation", "progress", "field" },
        { "Engine.SceneLoading.SceneLoadOperation", "isDone", "field" },
        { "Download.HotResDownloader", "StartWithCor", "function" },
        { "Download.HotResDownloader", "OnProgress", "event" },
        { "Download.HotResDownloader", "OnFileComplete", "event" },
        { "Download.HotResDownloader", "OnFileError", "event" },
        { "Download.HotResDownloader", "OnComplete", "event" },
        { "Kelvane.EngineDownloadComp", "onCompelete", "event" },
        { "Kelvane.Util", "CorGameDot", "function" },
        { "Kelvane.CurveLength", "CalculateLength", "function" },
        { "Kelvane.UiMeshCurve", "CalculateBezier", "function" },
        { "Kelvane.GameMath", "Int32ToBytes", "function" },
        { "Kelvane.Curve", "getPositionIn", "function" },
        { "Kelvane.Curve", "RecalculateParam", "function" },
        { "Kelvane.CatmullRomCurve", "SetTimeToLengthTables", "function" },
        { "Kelvane.PathData", "flipWayPoints", "field" },
        { "Kelvane.PathData", "curve", "field" },
        { "Kelvane.PathData", "flipCurve", "field" },
        { "Kelvane.PathData", "catmullCurve", "field" },
        { "Kelvane.PathData", "flipCatMullCurve", "field" },
        { "Kelvane.SetRenderQueue", "UpdateQueue", "function" },
        { "Kelvane.SetRenderQueue", "AdjustOrderInLayer", "function" },
        { "Kelvane.SetRenderQueue", "UpdateWorldPosition", "function" },
        { "Kelvane.ScrollView", "OnBeginDrag", "function" },
        { "Kelvane.ScrollView", "OnDrag", "function" },
        { "Kelvane.ScrollView", "OnEndDrag", "function" },
        { "Kelvane.ButtonAnimation", "OnPointerClick", "function" },
        { "Kelvane.ButtonPointDown", "OnPointerDown", "function" },
        { "Kelvane.MyDrag", "OnDrag", "function" },
        { "Engine.Input.PointerEventData", "New", "function" },
        { "Kelvane.ScrollView", "SetElement", "field" },
        { "Kelvane.PageView", "OnPageChanged", "field" },
        { "Kelvane.PageView", "IsOnDrag", "field" },
        { "Kelvane.GetUpdateFilesTask", "OnCompelete", "event" },
        { "Kelvane.PathData", "wayPoints", "field" },
        { "Kelvane.PathData", "GetCurWayPoints", "function" },
        { "Kelvane.PathData", "GetFlipWayPoints", "function" },
    };

    /// <summary>
    /// Reads the list alone, without asking the VM. On is not compared, so a row on the class or on
    /// objects will do.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedInTheIssue))]
    public void The_checklist_holds_the_names_scripts_could_not_reach(string cls, string member, string kind) =>
        Assert.Contains(Rows(), r => r.Class == cls && r.Member == member && r.Kind == kind);

    /// <summary>An object of every class with rows on objects: a component on an object of its own, a run's singleton, or a plain construction.</summary>
    private static object? Sample(Type type)
    {
        if (type == typeof(Component))
        {
            type = typeof(PathComp);
        }
        if (type == typeof(Engine.Routines.Routine))
        {
            return new SceneObject("Routine").AddComponent<PathComp>().StartRoutine(Enumerable.Empty<object>().GetEnumerator());
        }
        if (type == typeof(Engine.SceneLoading.SceneLoadOperation))
        {
            // The constructor is not public, hence the reflection. Single throws if the class gets
            // a second non-public instance constructor, and the array must match its parameters.
            return (typeof(Engine.SceneLoading.SceneLoadOperation).GetConstructors(BindingFlags.NonPublic | BindingFlags.Instance).Single()).Invoke(new object[] { 1 });
        }
        if (type == typeof(SceneObjectPool))
        {
            var template = SceneObject.CreateTemplate("Coin");
            // Gets a real template and parent, since Default has no case for scene objects and
            // would give null for them.
            return new SceneObjectPool("coins", template, 1, 2, new SceneObject("Pool").Transform);
        }
        if (type.IsAbstract)
        {
            // An abstract class is sampled through a concrete public subclass. Ordinal sorting by
            // full name keeps the pick the same on each run. With no candidate the result is null,
            // and the checker reports the rows of that class.
            var concrete = type.Assembly.GetTypes().Concat(typeof(LuaManager).Assembly.GetTypes())
                .Where(t => type.IsAssignableFrom(t) && !t.IsAbstract && t.IsPublic && t.GetConstructors().Length > 0)
                .OrderBy(t => t.FullName, StringComparer.Ordinal)
                .FirstOrDefault();
            if (concrete is null)
            {
                return null;
            }
            type = concrete;
        }
        // Comes after the abstract step, so a substituted component also lands on a scene object
        // of its own. Type.EmptyTypes selects the overload without parameters, which is then
        // closed over the run-time type.
        if (typeof(Component).IsAssignableFrom(type))
        {
            return typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent), Type.EmptyTypes)!.MakeGenericMethod(type)
                .Invoke(new SceneObject("Sample " + type.Name), null);
        }
        // An Instance typed as another class does not count. If it is of this type but null, null
        // is returned and no constructor is tried.
        if (type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static) is { } single && single.PropertyType == type)
        {
            return single.GetValue(null);
        }
        // Constructors that need the fewest null arguments go first, then the shorter ones.
        // Between (string, int) with no nulls and (SceneObject) with one, the two-parameter
        // constructor is tried first.
        foreach (var ctor in type.GetConstructors().OrderBy(c => c.GetParameters().Count(p => Default(p.ParameterType) is null)).ThenBy(c => c.GetParameters().Length))
        {
            try
            {
                // Invoke wraps whatever the constructor throws in TargetInvocationException, so a
                // refusal of these arguments only moves on to the next candidate.
                return ctor.Invoke(ctor.GetParameters().Select(p => Default(p.ParameterType)).ToArray());
            }
            catch (TargetInvocationException)
            {
                // the next constructor
            }
        }
        return null;
    }

    /// <summary>
    /// Makes up a constructor argument, or gives null where it cannot. Sample also ranks
    /// constructors by these nulls, so a case added here can change which constructor is used.
    /// </summary>
    private static object? Default(Type t)
    {
        if (t == typeof(string))
        {
            return string.Empty;
        }
        if (t.IsArray)
        {
            return t == typeof(Vector3[]) ? new[] { Vector3.Zero, Vector3.UnitX } : Array.CreateInstance(t.GetElementType()!, 0);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Activator.CreateInstance(t);
        }
        if (t == typeof(int))
        {
            return 5;
        }
        return t.IsValueType ? Activator.CreateInstance(t) : null;
    }

    /// <summary>
    /// Lua chunk that takes the rows and the objects by class name, and returns the failures joined
    /// by newlines plus the row count. Reading alone cannot tell a field holding nil from a missing
    /// one, so declared and isMethod search the tables captured by the __index and __newindex
    /// functions, following base upwards. Those tables are found by upvalue name among the first
    /// 16, so renaming getters, setters, consts, methods or base in the binding breaks the check. A
    /// nil field passes when getters, setters or consts has its name.
    /// </summary>
    private const string Checker = """
        local rows, objects = ...
        local failures = {}
        local function resolve(name)
          local t = _G
          for part in string.gmatch(name, "[^%.]+") do
            if type(t) ~= "table" then return nil end
            t = t[part]
          end
          return t
        end
        -- the binding's own member tables of a bound value (class table or object), by kind
        local function tables(v)
          local mt = getmetatable(v)
          if not mt then return {} end
          local found = {}
          for _, f in ipairs({ mt.__index, mt.__newindex }) do
            if type(f) == "function" then
              for i = 1, 16 do
                local n, val = debug.getupvalue(f, i)
                if n == nil then break end
                if type(val) == "table" then found[n] = found[n] or val end
              end
            end
          end
          return found
        end
        local function declared(v, member)
          local t = tables(v)
          for _, k in ipairs({ "getters", "setters", "consts" }) do
            if t[k] and t[k][member] ~= nil then return true end
          end
          if t.base ~= nil then return declared(t.base, member) end
          return false
        end
        local function isMethod(v, member)
          local t = tables(v)
          if t.methods and t.methods[member] ~= nil then return true end
          if type(v) == "table" and type(rawget(v, member)) == "function" then return true end
          if t.base ~= nil then return isMethod(t.base, member) end
          return false
        end
        for _, r in ipairs(rows) do
          local cls, member, kind, on = r[1], r[2], r[3], r[4]
          local target = on == "class" and resolve(cls) or objects[cls]
          local problem
          if target == nil then
            problem = on == "class" and "no class table" or "no object to look on"
          elseif on == "class" and not tostring(target):find("^class ") then
            problem = "the name holds a " .. tostring(target) .. ", not the class"
          else
            local ok, value = pcall(function() return target[member] end)
            if not ok then
              problem = "reading it raised " .. tostring(value)
            elseif kind == "function" then
              if type(value) ~= "function" then problem = "a function expected, got " .. type(value) end
            elseif kind == "field" then
              if isMethod(target, member) then
                problem = "a field expected, got a method"
              elseif value == nil and not declared(target, member) then
                problem = "not a member"
              end
            else -- event: takes a handler and gives it back
              local handler = function() end
              local set, err = pcall(function() target[member] = handler end)
              if not set then
                problem = "assigning a handler raised " .. tostring(err)
              else
                local okRead, back = pcall(function() return target[member] end)
                if not okRead or back ~= handler then problem = "the handler does not read back" end
              end
            end
          end
          if problem then
            failures[#failures + 1] = cls .. "." .. member .. " (" .. kind .. " on the " .. on .. "): " .. problem
          end
        end
        return table.concat(failures, "\n"), #rows
        """;

    [Fact]
    public void Every_row_is_reachable_in_the_clients_VM_as_its_kind()
    {
        var lua = _host.Manager.lua!;
        var rows = Rows();
        lua.SetGlobal("__boundary_checker", Checker);
        // the class tables first, as a script meets them before any object of the class has reached it
        string classFailures = Check(rows.Where(r => r.On == "class").ToList(), new Dictionary<string, object>());

        var types = lua.Bindings.Describe().Classes.ToDictionary(c => c.Name, c => c.Type);
        var missingClasses = new List<string>();
        var objects = new Dictionary<string, object>();
        foreach (var cls in rows.Where(r => r.On == "object").Select(r => r.Class).Distinct())
        {
            if (!types.TryGetValue(cls, out var type))
            {
                missingClasses.Add(cls);
                continue;
            }
            // Without a sample the class stays out of the dictionary, and its rows fail with "no
            // object to look on".
            if (Sample(type) is { } o)
            {
                objects[cls] = o;
            }
        }
        // Fails before the object pass, so class-table failures found above are not shown while a
        // class is unbound.
        Assert.True(missingClasses.Count == 0, "classes not bound: " + string.Join(", ", missingClasses));
        string objectFailures = Check(rows.Where(r => r.On == "object").ToList(), objects);
        // Two passes without failures give a lone newline, which Trim reduces to an empty text.
        string failures = (classFailures + "\n" + objectFailures).Trim();
        Assert.True(failures.Length == 0, "not reachable as listed:\n" + failures);
    }

    /// <summary>Hands the rows and the objects to the VM as globals and runs the checker there; its failures, one a line.</summary>
    private string Check(List<Row> rows, Dictionary<string, object> objects)
    {
        var lua = _host.Manager.lua!;
        var code = new System.Text.StringBuilder("__boundary_rows = {\n");
        foreach (var r in rows)
        {
            code.Append(CultureInfo.InvariantCulture, $"{{ {Quote(r.Class)}, {Quote(r.Member)}, {Quote(r.Kind)}, {Quote(r.On)} }},\n");
        }
        code.Append("}\n__boundary_objects = {}\n");
        int i = 0;
        foreach (var (name, o) in objects)
        {
            // An object cannot be written as Lua source, so it travels through a numbered global.
            // The counter rises before use, so the first is __boundary_object_1 in both lines.
            lua.SetGlobal("__boundary_object_" + ++i, o);
            code.Append(CultureInfo.InvariantCulture, $"__boundary_objects[{Quote(name)}] = __boundary_object_{i}\n");
        }
        code.Append("local check = load(__boundary_checker)\n__boundary_failures, __boundary_count = check(__boundary_rows, __boundary_objects)\n");
        _host.Run(code.ToString());
        // The checker's own row count must match the list handed over; it is compared as a long,
        // hence the cast.
        Assert.Equal((long)rows.Count, _host.Global("__boundary_count"));
        return (string)_host.Global("__boundary_failures")!;
    }

    /// <summary>
    /// Backslashes are doubled before quotes are escaped; the other way round, the backslash added
    /// for a quote would be doubled and the string would end early. For example, a"b becomes
    /// "a\"b".
    /// </summary>
    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
