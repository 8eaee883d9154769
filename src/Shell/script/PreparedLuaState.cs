using Scripting;

namespace Kelvane;

/// <summary>
/// A VM made and bound ahead of time, on a spare core, for the script host's first start: the entry point calls
/// <see cref="Expect"/> early and a start-up thread calls <see cref="Prepare"/>; the first
/// <see cref="LuaManager"/> takes it (<see cref="Take"/>: waits for it if it is still being made, then makes it
/// the VM of the calling thread) instead of making and binding its own on the main thread. Process-wide and
/// taken at most once: later script hosts (a reload, other runs of a test process) make their own.
/// </summary>
public static class PreparedLuaState
{
    private static TaskCompletionSource<LuaState?>? s_pending;

    /// <summary>Says a VM will be prepared: the first <see cref="Take"/> waits for it.</summary>
    public static void Expect() => Interlocked.CompareExchange(ref s_pending, new TaskCompletionSource<LuaState?>(TaskCreationOptions.RunContinuationsAsynchronously), null);

    /// <summary>Makes and binds the VM on the calling thread (a start-up thread); none if nothing expects one.</summary>
    public static void Prepare()
    {
        var pending = Volatile.Read(ref s_pending);
        if (pending is null || pending.Task.IsCompleted)
        {
            return;
        }
        LuaState? vm = null;
        try
        {
            vm = new LuaState();
            LuaBinder.Bind(vm);
        }
        catch (Exception ex)
        {
            // the script host makes its own and meets the same error there, where it is reported
            Engine.Logging.Log.Warning("script host: the VM prepared at start-up failed: " + ex.Message);
            vm?.Dispose();
            vm = null;
        }
        if (!pending.TrySetResult(vm))
        {
            vm?.Dispose();
        }
    }

    /// <summary>The prepared VM, now the calling thread's; none when none was expected, it failed or was taken.</summary>
    public static LuaState? Take()
    {
        var pending = Interlocked.Exchange(ref s_pending, null);
        if (pending is null)
        {
            return null;
        }
        var vm = pending.Task.GetAwaiter().GetResult();
        vm?.MoveToCurrentThread();
        return vm;
    }
}
