/*
 * Finds summaries for types and bound lambdas by building XML documentation ids from reflection
 * and looking them up in the .xml file beside each assembly. A type maps straight to its id, while
 * a lambda is first resolved to a member by scanning its IL, and that member's id is then built.
 * Both paths end in Find, which relies on Load to parse an assembly's file once and keep it in
 * _files. A null result means no summary was found, at whatever step the search ended.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace ApiDoc;

/// <summary>
/// The doc comments of the C# members behind the bindings: the XML documentation files beside the
/// assemblies, and, for a bound lambda, the member it calls (found in its IL: the call whose name fits
/// the script name best, else the outermost call into the client's own code).
/// </summary>
public sealed partial class DocComments
{
    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: ceq,
    /// 0xFE01, is -511. The IL scan has to cast to short in the same way to find them.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// A null value records that the assembly has no XML file, which differs from the assembly not
    /// having been looked up yet.
    /// </summary>
    private readonly Dictionary<Assembly, Dictionary<string, string>?> _files = [];

    /// <summary>The summary of a type, or none.</summary>
    public string? OfType(Type t) => Find(t.Assembly, "T:" + Id(t));

    /// <summary>The summary of the C# member a bound lambda calls, or none.</summary>
    public string? OfLambda(MethodInfo? lambda, string scriptName)
    {
        if (lambda is null)
        {
            return null;
        }
        MemberInfo? target = Target(lambda, scriptName);
        return target is null ? null : OfMember(target);
    }

    private string? OfMember(MemberInfo m)
    {
        // Summaries are stored under the property, not its accessors, so get_Text is swapped for
        // the property Text and gets a "P:" id below.
        if (m is MethodInfo { IsSpecialName: true } accessor && (accessor.Name.StartsWith("get_", StringComparison.Ordinal) || accessor.Name.StartsWith("set_", StringComparison.Ordinal)))
        {
            var prop = accessor.DeclaringType?.GetProperty(accessor.Name[4..], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly);
            if (prop is not null)
            {
                m = prop;
            }
        }
        Type? owner = m.DeclaringType;
        if (owner is null)
        {
            return null;
        }
        string prefix = m switch
        {
            PropertyInfo => "P:",
            FieldInfo => "F:",
            EventInfo => "E:",
            _ => "M:",
        };
        // Reflection names a constructor ".ctor", but documentation ids write "#ctor".
        string name = m is ConstructorInfo ? "#ctor" : m.Name;
        string id = prefix + Id(owner) + "." + name;
        if (m is MethodBase mb)
        {
            var ps = mb.GetParameters();
            // A method without parameters has no parentheses in its id: "Run", but
            // "Run(System.Int32)".
            if (ps.Length > 0)
            {
                id += "(" + string.Join(",", ps.Select(p => Id(p.ParameterType))) + ")";
            }
        }
        // When the exact id has no entry, a method or constructor borrows the summary of an
        // overload with parameters. The "(" closing the prefix keeps Run from matching RunAll.
        return Find(owner.Assembly, id) ?? (m is MethodBase ? FindPrefix(owner.Assembly, prefix + Id(owner) + "." + name + "(") : null);
    }

    private static MemberInfo? Target(MethodInfo lambda, string scriptName)
    {
        byte[]? il;
        // A body that cannot be read, whether reflection throws or returns null, yields no target
        // and so no summary.
        try
        {
            il = lambda.GetMethodBody()?.GetILAsByteArray();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        if (il is null)
        {
            return null;
        }
        var found = new List<MemberInfo>();
        // Instructions vary in length, so the loop header has no step: i moves past the opcode and
        // then past its operand. Losing step would make operand bytes read as opcodes.
        for (int i = 0; i < il.Length;)
        {
            // 0xFE introduces a two-byte opcode; any other byte is a complete opcode by itself.
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            if (!OpCodesByValue.TryGetValue(value, out var op))
            {
                // The length of an unknown opcode is unknown too, so the scan cannot continue;
                // members found so far still count.
                break;
            }
            i += op.Size;
            // Operand size in bytes, with i already at the operand. A switch holds a 4-byte count
            // followed by that many 4-byte targets, so three targets take 4 + 12 = 16. The default
            // covers tokens, 32-bit values and long branches.
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField)
            {
                int token = BitConverter.ToInt32(il, i);
                try
                {
                    // The generic arguments let tokens that mention type parameters of the lambda
                    // or its declaring type resolve.
                    var member = lambda.Module.ResolveMember(token, lambda.DeclaringType?.GetGenericArguments(), lambda.GetGenericArguments());
                    if (member is not null && IsOurs(member))
                    {
                        found.Add(member);
                    }
                }
                catch (ArgumentException)
                {
                    // a token of another module's generic context: not a member we document
                }
            }
            i += operand;
        }
        if (found.Count == 0)
        {
            return null;
        }
        string want = Plain(scriptName);
        // Arguments are evaluated before the call that takes them, so the outermost call comes
        // last in the IL. For Add(Make()) the list is Make, Add, and Add is the fallback when no
        // name matches.
        return found.LastOrDefault(m => Plain(m.Name) == want) ?? found[^1];
    }

    /// <summary>
    /// Reduces C# and script names to one comparable form: "get_Text" becomes "text" and
    /// "m_click_count" becomes "clickcount".
    /// </summary>
    private static string Plain(string name)
    {
        if (name.StartsWith("get_", StringComparison.Ordinal) || name.StartsWith("set_", StringComparison.Ordinal))
        {
            name = name[4..];
        }
        if (name.StartsWith("m_", StringComparison.Ordinal))
        {
            name = name[2..];
        }
        return name.Replace("_", "", StringComparison.Ordinal).ToLowerInvariant();
    }

    private static bool IsOurs(MemberInfo m)
    {
        string? asm = m.DeclaringType?.Assembly.GetName().Name;
        string? ns = m.DeclaringType?.Namespace;
        // The "or" parts form a single pattern, so the namespace test applies to all three
        // assembly names. It keeps calls into Scripting.Binding itself from being picked as the
        // outermost call.
        return asm is "Engine" or "Shell" or "Scripting" && ns != "Scripting.Binding";
    }

    /// <summary>
    /// Gives null both for a missing file and for a missing entry; an empty summary comes back as
    /// an empty string.
    /// </summary>
    private string? Find(Assembly asm, string id) => Load(asm) is { } docs && docs.TryGetValue(id, out var text) ? text : null;

    private string? FindPrefix(Assembly asm, string prefix)
    {
        if (Load(asm) is not { } docs)
        {
            return null;
        }
        // the first overload by id, so the choice does not depend on the file's order
        return docs.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value).FirstOrDefault();
    }

    private Dictionary<string, string>? Load(Assembly asm)
    {
        if (_files.TryGetValue(asm, out var loaded))
        {
            return loaded;
        }
        Dictionary<string, string>? docs = null;
        string path = Path.ChangeExtension(asm.Location, ".xml");
        if (File.Exists(path))
        {
            docs = [];
            foreach (var member in XDocument.Load(path).Descendants("member"))
            {
                string? name = member.Attribute("name")?.Value;
                var summary = member.Element("summary");
                // Members without a summary element are left out, so looking them up gives null.
                if (name is not null && summary is not null)
                {
                    docs[name] = Text(summary);
                }
            }
        }
        // Stored even when null, so a missing file is checked for only once per assembly.
        _files[asm] = docs;
        return docs;
    }

    /// <summary>A summary as one line of Markdown: cref names shortened, code in backticks.</summary>
    private static string Text(XElement summary)
    {
        var sb = new StringBuilder();
        foreach (var node in summary.Nodes())
        {
            Append(sb, node);
        }
        // Collapsing whitespace also removes line breaks, which would otherwise end the Lua
        // comment or Markdown row the text is written into.
        return Spaces().Replace(sb.ToString(), " ").Trim();
    }

    private static void Append(StringBuilder sb, XNode node)
    {
        switch (node)
        {
            case XText t:
                sb.Append(t.Value);
                break;
            case XElement { Name.LocalName: "see" or "seealso" } e:
                string target = e.Attribute("cref")?.Value ?? e.Attribute("langword")?.Value ?? e.Attribute("href")?.Value ?? e.Value;
                int colon = target.IndexOf(':', StringComparison.Ordinal);
                // Strips a one-letter kind prefix such as "M:"; the colon in "https:" is at index
                // 5 and stays.
                if (colon == 1)
                {
                    target = target[2..];
                }
                // Parameters go before the last dot is sought, since their types contain dots:
                // "Engine.UI.Label.SetText(System.String)" must give "SetText".
                int paren = target.IndexOf('(', StringComparison.Ordinal);
                if (paren > 0)
                {
                    target = target[..paren];
                }
                target = target[(target.LastIndexOf('.') + 1)..];
                sb.Append('`').Append(e.Value.Length > 0 ? e.Value : target.Replace('{', '<').Replace('}', '>')).Append('`');
                break;
            case XElement { Name.LocalName: "paramref" or "typeparamref" } e:
                sb.Append('`').Append(e.Attribute("name")?.Value).Append('`');
                break;
            case XElement { Name.LocalName: "c" or "code" } e:
                sb.Append('`').Append(e.Value).Append('`');
                break;
            case XElement { Name.LocalName: "para" } e:
                // The spaces keep neighbouring paragraphs from running together; Text collapses
                // any surplus.
                sb.Append(' ');
                foreach (var n in e.Nodes())
                {
                    Append(sb, n);
                }
                sb.Append(' ');
                break;
            // Other elements lose their tags but keep their content.
            case XElement e:
                foreach (var n in e.Nodes())
                {
                    Append(sb, n);
                }
                break;
        }
    }

    /// <summary>The documentation id of a type ("Engine.UI.Label", "System.Collections.Generic.List{System.Int32}").</summary>
    private static string Id(Type t)
    {
        // By-reference parameters end in "@", as in "System.Int32@".
        if (t.IsByRef)
        {
            return Id(t.GetElementType()!) + "@";
        }
        if (t.IsArray)
        {
            return Id(t.GetElementType()!) + "[]";
        }
        if (t.IsGenericParameter)
        {
            // A type's own parameter is written `0 and a method's ``0, by position rather than
            // name.
            return (t.DeclaringMethod is not null ? "``" : "`") + t.GenericParameterPosition;
        }
        // Nested types are joined with a dot, where reflection's FullName uses "+".
        string outer = t.IsNested ? Id(t.DeclaringType!) + "." : (string.IsNullOrEmpty(t.Namespace) ? "" : t.Namespace + ".");
        string name = t.Name;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            // A constructed type swaps its arity suffix for its arguments: List`1 over int becomes
            // List{System.Int32}. The open definition keeps the suffix. A type nested in a generic
            // one may have no backtick of its own, hence the check.
            int tick = name.IndexOf('`', StringComparison.Ordinal);
            if (tick >= 0)
            {
                name = name[..tick];
            }
            return outer + name + "{" + string.Join(",", t.GetGenericArguments().Select(Id)) + "}";
        }
        return outer + name;
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
