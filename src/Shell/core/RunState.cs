using Engine.Core;

namespace Kelvane;

/// <summary>
/// The shell's way to keep state per run: in the run's slot (<see cref="Runtime.Local{T}"/>), and for code that
/// runs with no runtime at all (a tool, a test of plain objects) in one detached instance per type.
/// Each folder keeps its own state type; the static entry points scripts use read it through here.
/// </summary>
internal static class RunState
{
    /// <summary>The state of type <typeparamref name="T"/> of <paramref name="runtime"/> (the detached one for none), made on first use.</summary>
    public static T For<T>(Runtime? runtime, Func<Runtime?, T> make) where T : class =>
        runtime is null ? Detached<T>.Get(make) : runtime.Local<T>(make);

    /// <summary>The state of type <typeparamref name="T"/> of the calling flow's run.</summary>
    public static T Current<T>(Func<Runtime?, T> make) where T : class => For(Runtime.Current, make);

    private static class Detached<T> where T : class
    {
        private static readonly object Lock = new();
        private static T? s_value;

        public static T Get(Func<Runtime?, T> make)
        {
            lock (Lock)
            {
                return s_value ??= make(null);
            }
        }
    }
}
