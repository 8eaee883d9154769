using Engine.Logging;

namespace Scripting.Binding;

/// <summary>
/// The one warning for a class name no bound class has ("Kelvane.NoSuchClass", a misspelt component
/// name), with the nearest known names; each name is reported once per set of names.
/// </summary>
public sealed class UnknownNames
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>The warning text: "no class is named 'Engine.UI.Lable' (nil); did you mean 'Engine.UI.Label'?".</summary>
    public static string Text(string what, string name, IEnumerable<string> known)
    {
        // a dotted name is compared with the dotted names, and its last part with their last parts
        var names = known.ToList();
        string hint = NearestNames.Hint(name, names);
        if (hint.Length == 0 && name.LastIndexOf('.') is var dot and >= 0)
        {
            string shortName = name[(dot + 1)..];
            var byShort = names.Where(n => NearestNames.Find(shortName, [n[(n.LastIndexOf('.') + 1)..]], 1).Count > 0).ToList();
            var near = byShort.Take(3).ToList();
            hint = near.Count switch
            {
                0 => string.Empty,
                1 => $"; did you mean '{near[0]}'?",
                _ => "; did you mean " + string.Join(", ", near.Take(near.Count - 1).Select(n => $"'{n}'")) + $" or '{near[^1]}'?",
            };
        }
        return $"{what} '{name}' (nil){hint}";
    }

    /// <summary>Logs the warning for <paramref name="name"/> unless it was logged before; true when it was logged now.</summary>
    public bool Warn(string what, string name, Func<IEnumerable<string>> known)
    {
        lock (_gate)
        {
            if (!_reported.Add(name))
            {
                return false;
            }
        }
        Log.Warning(Text(what, name, known()));
        return true;
    }
}
