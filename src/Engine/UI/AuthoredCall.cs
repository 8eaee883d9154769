using System.Collections.Concurrent;
using System.Reflection;
using Engine.Logging;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A listener stored with the content: a public method, by name, of a component (or of the scene object)
/// with an optional fixed argument. Instantiating a template points the call at the clone's component.
/// </summary>
public sealed class AuthoredCall : IDeepCloneable
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();

    public AuthoredCall(object target, string methodName, object? argument = null, bool passEventValue = false)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        MethodName = methodName ?? throw new ArgumentNullException(nameof(methodName));
        Argument = argument;
        PassEventValue = passEventValue;
    }

    /// <summary>A component or a scene object.</summary>
    public object Target { get; private set; }

    public string MethodName { get; }

    /// <summary>A fixed argument (none: the method takes none, or the event's value).</summary>
    public object? Argument { get; }

    /// <summary>Pass the event's own value (a toggle's state, a slider's value) instead of <see cref="Argument"/>.</summary>
    public bool PassEventValue { get; }

    public void Invoke(object? eventValue, bool hasEventValue)
    {
        if (Target is Component { IsDestroyed: true } or SceneObject { IsDestroyed: true })
        {
            return;
        }
        object?[] args = PassEventValue && hasEventValue ? new[] { eventValue } : Argument is not null ? new[] { Argument } : Array.Empty<object?>();
        var method = Methods.GetOrAdd((Target.GetType(), MethodName, args.Length), static k =>
            k.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(m => m.Name == k.Item2 && m.GetParameters().Length == k.Item3));
        if (method is null)
        {
            Log.Warning($"ui: no public method {MethodName} with {args.Length} argument(s) on {Target}");
            return;
        }
        method.Invoke(Target, args);
    }

    public object CloneWith(ICloneRemap remap)
    {
        var target = Target switch
        {
            Component c => (object?)remap.Map(c),
            SceneObject o => remap.Map(o),
            _ => Target,
        };
        return new AuthoredCall(target ?? Target, MethodName, remap.CloneValue(Argument), PassEventValue);
    }
}
