using System.Globalization;
using System.Text;
using Kelvane;
using Scripting;
using Scripting.Binding.Reference;

namespace ApiDoc;

/// <summary>
/// The Lua API reference of the client, written from the binding registrations themselves: one Markdown
/// page per namespace (classes, constructors, functions, methods with parameter types and overloads,
/// properties, fields, constants, events, enums, with the doc comment of the C# member behind each),
/// a page of the Lua-side helpers, an index, and "api.lua", the same content as a stub file for Lua
/// language servers (LuaLS annotations).
/// </summary>
public static class ApiReference
{
    public const string Folder = "docs/api";

    public const string Command = "dotnet run --project tools/ApiDoc";

    public const string StubFile = "api.lua";

    private const string Banner = "Generated from the client's bindings by `" + Command + "`; do not edit.";

    /// <summary>The helpers the demo's scripts lean on most, for the index.</summary>
    private static readonly (string Name, string Class)[] StartHere =
    [
        ("Kelvane.UIUtility.AddClickEvent", "Kelvane.UIUtility"),
        ("Kelvane.Util.Get", "Kelvane.Util"),
        ("Engine.Input.InputState", "Engine.Input.InputState"),
        ("UpdateBeat", ""),
        ("coroutine.start / wait / step", ""),
    ];

    /// <summary>Counts of what the bindings hold.</summary>
    public readonly record struct Counts(int Classes, int Enums, int Members, int Helpers);

    /// <summary>The reference's files by name (in <see cref="Folder"/>).</summary>
    public static SortedDictionary<string, string> Generate()
    {
        var model = Read();
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var ns in model.Namespaces)
        {
            files[PageOf(ns)] = NamespacePage(model, ns);
        }
        files["lua.md"] = LuaPage(model);
        files["README.md"] = Index(model);
        files[StubFile] = Stub(model);
        return files;
    }

    public static Counts Size()
    {
        var model = Read();
        return new Counts(model.Classes.Count, model.Enums.Count, model.Classes.Sum(c => c.Members.Count), model.Helpers.Count);
    }

    private sealed record Model(List<BoundClass> Classes, List<BoundEnum> Enums, List<LuaSide.Function> Helpers, LuaTypes Types, DocComments Docs)
    {
        public List<string> Namespaces => [.. Classes.Select(c => c.Namespace).Concat(Enums.Select(e => NamespaceOf(e.Name))).Distinct().Order(StringComparer.Ordinal)];
    }

    private static Model Read()
    {
        using var lua = new LuaState();
        LuaBinder.Bind(lua);
        var report = lua.Bindings.Describe();
        var helpers = LuaSide.Read(lua);
        var bound = new Dictionary<Type, string>();
        foreach (var c in report.Classes)
        {
            bound[c.Type] = c.Name;
        }
        foreach (var e in report.Enums)
        {
            bound.TryAdd(e.Type, e.Name);
        }
        var classes = report.Classes.OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
        var enums = report.Enums.GroupBy(e => e.Name).Select(g => g.First()).OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        return new Model(classes, enums, helpers, new LuaTypes(bound), new DocComments());
    }

    private static string NamespaceOf(string name) => name.LastIndexOf('.') is var i and > 0 ? name[..i] : string.Empty;

    private static string ShortName(string name) => name[(name.LastIndexOf('.') + 1)..];

    private static string PageOf(string ns) => (ns.Length == 0 ? "globals" : ns) + ".md";

    private static string Anchor(string name) => name.ToLowerInvariant().Replace(".", "", StringComparison.Ordinal);

    // ------------------------------------------------------------------ members in reading order

    private static int Rank(BoundMemberKind k) => k switch
    {
        BoundMemberKind.Constructor => 0,
        BoundMemberKind.Function => 1,
        BoundMemberKind.StaticProperty => 2,
        BoundMemberKind.Constant => 3,
        BoundMemberKind.Property or BoundMemberKind.Field => 4,
        _ => 5,
    };

    private static IEnumerable<BoundMember> Ordered(BoundClass c) =>
        c.Members.OrderBy(m => Rank(m.Kind)).ThenBy(m => m.Name, StringComparer.OrdinalIgnoreCase).ThenBy(m => m.Name, StringComparer.Ordinal);

    private static bool IsEvent(BoundMember m) => m.ValueType is { } t
        && (typeof(Delegate).IsAssignableFrom(t) || t.Name.EndsWith("Event", StringComparison.Ordinal) || t.Name.EndsWith("EventChannel", StringComparison.Ordinal)
            || t.Name == "EventChannel" || t.Name.StartsWith("LuaFunction", StringComparison.Ordinal));

    private static string KindWord(BoundMember m) => m.Kind switch
    {
        BoundMemberKind.Constructor => "constructor",
        BoundMemberKind.Function => "function",
        BoundMemberKind.Method => "method",
        BoundMemberKind.StaticProperty => IsEvent(m) ? "static event" : "static property",
        BoundMemberKind.Constant => "constant",
        BoundMemberKind.Field => IsEvent(m) ? "event" : "field",
        _ => IsEvent(m) ? "event" : "property",
    };

    private static string Params(Model model, BoundSignature s) =>
        s.Raw ? "..." : string.Join(", ", s.Parameters.Select(p => p.Params ? "...: " + model.Types.Of(p.Type) : LuaName(p.Name) + (p.Optional ? "?" : "") + ": " + model.Types.Of(p.Type)));

    private static string Returns(Model model, BoundSignature s) => s.Raw ? " -> ..." : s.Result is null ? "" : " -> " + model.Types.Of(s.Result);

    private static string Call(Model model, BoundClass c, BoundMember m, BoundSignature s)
    {
        string args = "(" + Params(model, s) + ")";
        return m.Kind switch
        {
            BoundMemberKind.Constructor => c.Name + args,
            BoundMemberKind.Method => "obj:" + m.Name + args,
            _ => c.Name + "." + m.Name + args,
        } + Returns(model, s);
    }

    private static string Doc(Model model, BoundMember m)
    {
        string? text = m.Kind is BoundMemberKind.Property or BoundMemberKind.Field or BoundMemberKind.StaticProperty
            ? model.Docs.OfLambda(m.Getter, m.Name)
            : m.Signatures.Select(s => model.Docs.OfLambda(s.Lambda, m.Kind == BoundMemberKind.Constructor ? ".ctor" : m.Name)).FirstOrDefault(d => d is not null);
        return Cell(text ?? "");
    }

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);

    // ------------------------------------------------------------------ Markdown

    private static string NamespacePage(Model model, string ns)
    {
        var sb = new StringBuilder();
        string title = ns.Length == 0 ? "Global classes" : ns;
        sb.Append("# ").Append(title).Append("\n\n").Append(Banner).Append(" Index: [README.md](README.md).\n\n");
        var classes = model.Classes.Where(c => c.Namespace == ns).ToList();
        var enums = model.Enums.Where(e => NamespaceOf(e.Name) == ns).ToList();
        if (classes.Count > 0)
        {
            sb.Append("Classes: ").Append(string.Join(", ", classes.Select(c => $"[{ShortName(c.Name)}](#{Anchor(c.Name)})"))).Append(".\n");
        }
        if (enums.Count > 0)
        {
            sb.Append("Enums: ").Append(string.Join(", ", enums.Select(e => $"[{ShortName(e.Name)}](#{Anchor(e.Name)})"))).Append(".\n");
        }
        foreach (var c in classes)
        {
            sb.Append("\n## ").Append(c.Name).Append("\n\n");
            bool isStatic = c.Type.IsAbstract && c.Type.IsSealed;
            sb.Append(c.Type.IsNested ? "Static members only" : "C# `" + c.Type.FullName + "`" + (isStatic ? " (static)" : ""));
            if (c.BaseName is not null and not "object")
            {
                sb.Append("; inherits the members of [").Append(c.BaseName).Append("](").Append(Link(c.BaseName)).Append(')');
            }
            sb.Append(".\n");
            if (model.Docs.OfType(c.Type) is { Length: > 0 } about)
            {
                sb.Append('\n').Append(about).Append('\n');
            }
            if (c.Members.Count == 0)
            {
                sb.Append("\nNo members of its own.\n");
                continue;
            }
            sb.Append("\n| Member | Kind | Lua | About |\n|---|---|---|---|\n");
            foreach (var m in Ordered(c))
            {
                if (m.Signatures.Count > 0)
                {
                    for (int i = 0; i < m.Signatures.Count; i++)
                    {
                        sb.Append("| `").Append(m.Name).Append("` | ").Append(KindWord(m)).Append(m.Signatures.Count > 1 ? $" ({i + 1}/{m.Signatures.Count})" : "")
                            .Append(" | `").Append(Cell(Call(model, c, m, m.Signatures[i]))).Append("` | ").Append(i == 0 ? Doc(model, m) : "").Append(" |\n");
                    }
                    continue;
                }
                string value = model.Types.Of(m.ValueType);
                string access = m.Kind == BoundMemberKind.Constant
                    ? " = " + Literal(m.Value)
                    : m.Writable ? " (read/write)" : " (read-only)";
                string target = m.Kind is BoundMemberKind.StaticProperty or BoundMemberKind.Constant ? c.Name + "." + m.Name : "obj." + m.Name;
                sb.Append("| `").Append(m.Name).Append("` | ").Append(KindWord(m)).Append(" | `").Append(Cell(target + ": " + value)).Append('`').Append(Cell(access))
                    .Append(" | ").Append(Doc(model, m)).Append(" |\n");
            }
        }
        foreach (var e in enums)
        {
            sb.Append("\n## ").Append(e.Name).Append("\n\nEnum (numbers), C# `").Append(e.Type.FullName).Append("`.");
            if (model.Docs.OfType(e.Type) is { Length: > 0 } about)
            {
                sb.Append(' ').Append(about);
            }
            sb.Append("\n\n").Append(string.Join(", ", e.Values.Select(v => $"`{v.Name}` = {v.Value.ToString(CultureInfo.InvariantCulture)}"))).Append('\n');
        }
        return sb.ToString();
    }

    private static string Link(string className) => PageOf(NamespaceOf(className)) + "#" + Anchor(className);

    private static string Literal(object? v) => v switch
    {
        null => "nil",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    private static string LuaPage(Model model)
    {
        var sb = new StringBuilder();
        sb.Append("# Lua-side helpers\n\n").Append(Banner).Append(" Index: [README.md](README.md).\n\n");
        sb.Append("Tables every script has besides the bound classes, read from a running VM (function names and their parameters).\n");
        foreach (var (table, about) in LuaSide.Tables)
        {
            var fs = model.Helpers.Where(f => f.Table == table).ToList();
            if (fs.Count == 0)
            {
                continue;
            }
            sb.Append("\n## ").Append(table).Append("\n\n").Append(about).Append("\n\n");
            foreach (var f in fs)
            {
                string key = table.EndsWith("Beat", StringComparison.Ordinal) ? "Event." + f.Name : table + "." + f.Name;
                sb.Append("- `").Append(HelperCall(f)).Append('`');
                if (LuaSide.About.TryGetValue(key, out var text))
                {
                    sb.Append(": ").Append(text);
                }
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    private static string HelperCall(LuaSide.Function f)
    {
        var ps = f.Parameters.Select(LuaName).ToList();
        if (f.Vararg)
        {
            ps.Add("...");
        }
        return f.Table + (f.Method ? ":" : ".") + f.Name + "(" + string.Join(", ", ps) + ")";
    }

    private static string Index(Model model)
    {
        var sb = new StringBuilder();
        int members = model.Classes.Sum(c => c.Members.Count);
        sb.Append("# Lua API reference\n\n").Append(Banner).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"\n{model.Classes.Count} classes with {members} members, {model.Enums.Count} enums, {model.Helpers.Count} Lua-side helper functions. ");
        sb.Append("A member a class does not have is an error (\"X has no member 'y'; did you mean 'z'?\"); an unknown class name gives nil and one warning with the nearest names.\n");
        sb.Append("\nFor an editor: [api.lua](api.lua) is the same content in the annotation format of the Lua language server (add the folder to `workspace.library`).\n");
        sb.Append("\n## Start here\n\n");
        foreach (var (name, cls) in StartHere)
        {
            string page = cls.Length == 0 ? "lua.md" : Link(cls);
            sb.Append("- [`").Append(name).Append("`](").Append(page).Append(")\n");
        }
        sb.Append("\n## Namespaces\n\n| Namespace | Classes | Enums |\n|---|---|---|\n");
        foreach (var ns in model.Namespaces)
        {
            var classes = model.Classes.Where(c => c.Namespace == ns).Select(c => $"[{ShortName(c.Name)}]({Link(c.Name)})");
            var enums = model.Enums.Where(e => NamespaceOf(e.Name) == ns).Select(e => $"[{ShortName(e.Name)}]({PageOf(ns)}#{Anchor(e.Name)})");
            sb.Append("| [").Append(ns.Length == 0 ? "(global)" : ns).Append("](").Append(PageOf(ns)).Append(") | ").Append(string.Join(", ", classes))
                .Append(" | ").Append(string.Join(", ", enums)).Append(" |\n");
        }
        sb.Append("\n[Lua-side helpers](lua.md): ").Append(string.Join(", ", LuaSide.Tables.Select(t => "`" + t.Table + "`"))).Append(".\n");
        return sb.ToString();
    }

    // ------------------------------------------------------------------ the language-server stub

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil", "not", "or",
        "repeat", "return", "then", "true", "until", "while",
    };

    private static string LuaName(string name) => Keywords.Contains(name) ? name + "_" : name;

    private static bool IsIdentifier(string name) =>
        name.Length > 0 && !Keywords.Contains(name) && (char.IsAsciiLetter(name[0]) || name[0] == '_') && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_');

    private static string Path(string owner, string member, bool method) =>
        IsIdentifier(member) ? owner + (method ? ":" : ".") + member : owner + "[\"" + member + "\"]";

    private static string Stub(Model model)
    {
        var sb = new StringBuilder();
        sb.Append("---@meta\n-- ").Append(Banner).Append("\n-- The client's Lua API for the Lua language server: add docs/api to workspace.library.\n\n");
        var classNames = model.Classes.Select(c => c.Name).Concat(model.Enums.Select(e => e.Name)).ToHashSet(StringComparer.Ordinal);
        var namespaces = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string name in classNames)
        {
            for (int i = name.IndexOf('.'); i > 0; i = name.IndexOf('.', i + 1))
            {
                string prefix = name[..i];
                if (!classNames.Contains(prefix))
                {
                    namespaces.Add(prefix);
                }
            }
        }
        foreach (string ns in namespaces)
        {
            sb.Append(ns).Append(" = {}\n");
        }
        foreach (var c in model.Classes)
        {
            sb.Append('\n');
            if (model.Docs.OfType(c.Type) is { Length: > 0 } about)
            {
                sb.Append("--- ").Append(about).Append('\n');
            }
            sb.Append("---@class ").Append(c.Name);
            if (c.BaseName is not null and not "object")
            {
                sb.Append(" : ").Append(c.BaseName);
            }
            sb.Append('\n');
            foreach (var m in Ordered(c).Where(m => m.Signatures.Count == 0))
            {
                sb.Append("---@field ").Append(m.Name).Append(' ').Append(model.Types.Of(m.ValueType).Replace(", ", "|", StringComparison.Ordinal));
                string doc = Doc(model, m);
                if (doc.Length > 0)
                {
                    sb.Append(' ').Append(doc);
                }
                sb.Append('\n');
            }
            if (c.Members.Find(m => m.Kind == BoundMemberKind.Constructor) is { } ctor)
            {
                foreach (var s in ctor.Signatures)
                {
                    sb.Append("---@overload fun(").Append(Params(model, s).Replace("...: ", "...: ", StringComparison.Ordinal)).Append("): ").Append(c.Name).Append('\n');
                }
            }
            sb.Append(c.Name).Append(" = {}\n");
            foreach (var m in Ordered(c).Where(m => m.Signatures.Count > 0))
            {
                sb.Append('\n');
                string doc = Doc(model, m);
                if (doc.Length > 0)
                {
                    sb.Append("--- ").Append(doc).Append('\n');
                }
                var first = m.Signatures[0];
                foreach (var p in first.Parameters)
                {
                    sb.Append("---@param ").Append(p.Params ? "..." : LuaName(p.Name) + (p.Optional ? "?" : "")).Append(' ').Append(model.Types.Of(p.Type)).Append('\n');
                }
                if (first.Result is { } r)
                {
                    foreach (string part in model.Types.Of(r).Split(", "))
                    {
                        sb.Append("---@return ").Append(part).Append('\n');
                    }
                }
                else if (m.Kind == BoundMemberKind.Constructor)
                {
                    sb.Append("---@return ").Append(c.Name).Append('\n');
                }
                foreach (var s in m.Signatures.Skip(1))
                {
                    string self = m.Kind == BoundMemberKind.Method ? "self: " + c.Name + (s.Parameters.Count > 0 ? ", " : "") : "";
                    sb.Append("---@overload fun(").Append(self).Append(Params(model, s)).Append(')');
                    if (s.Result is { } sr)
                    {
                        sb.Append(": ").Append(model.Types.Of(sr));
                    }
                    sb.Append('\n');
                }
                string args = first.Raw ? "..." : string.Join(", ", first.Parameters.Select(p => p.Params ? "..." : LuaName(p.Name)));
                if (IsIdentifier(m.Name))
                {
                    sb.Append("function ").Append(Path(c.Name, m.Name, m.Kind == BoundMemberKind.Method)).Append('(').Append(args).Append(") end\n");
                }
                else
                {
                    sb.Append(Path(c.Name, m.Name, false)).Append(" = function(").Append(m.Kind == BoundMemberKind.Method ? "self" + (args.Length > 0 ? ", " : "") : "").Append(args).Append(") end\n");
                }
            }
        }
        foreach (var e in model.Enums)
        {
            sb.Append("\n---@enum ").Append(e.Name).Append('\n').Append(e.Name).Append(" = {\n");
            foreach (var (name, value) in e.Values)
            {
                sb.Append("    ").Append(IsIdentifier(name) ? name : "[\"" + name + "\"]").Append(" = ").Append(value.ToString(CultureInfo.InvariantCulture)).Append(",\n");
            }
            sb.Append("}\n");
        }
        sb.Append("\n-- Lua-side helpers\n");
        foreach (var (table, about) in LuaSide.Tables)
        {
            var fs = model.Helpers.Where(f => f.Table == table).ToList();
            if (fs.Count == 0)
            {
                continue;
            }
            sb.Append("\n--- ").Append(about).Append('\n');
            if (table != "coroutine")
            {
                sb.Append("---@class ").Append(table).Append('\n').Append(table).Append(" = {}\n");
            }
            foreach (var f in fs)
            {
                var ps = f.Parameters.Select(LuaName).ToList();
                if (f.Vararg)
                {
                    ps.Add("...");
                }
                string key = table.EndsWith("Beat", StringComparison.Ordinal) ? "Event." + f.Name : table + "." + f.Name;
                if (LuaSide.About.TryGetValue(key, out var text))
                {
                    sb.Append("--- ").Append(text).Append('\n');
                }
                sb.Append("function ").Append(Path(table, f.Name, f.Method)).Append('(').Append(string.Join(", ", ps)).Append(") end\n");
            }
        }
        return sb.ToString();
    }
}
