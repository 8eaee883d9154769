/*
 * Fills one Lua table with host functions and module tables, then runs the embedded scripts with
 * that table as their argument. Open works in that order because the scripts can reach only what
 * the table already holds when they start. The C# references to the modules and functions are
 * disposed as soon as the table holds the values.
 */
using System.Diagnostics;
using Engine.Logging;
using Scripting.Binding;
using Scripting.Modules.Pb;
using Scripting.Modules.Sproto;
using Scripting.Native;

namespace Scripting.Modules;

/// <summary>
/// Opens the host's runtime in a new state: print to the platform log, the Lua 5.1 prelude, bit,
/// cjson and cjson.safe, pb, sproto.core, the loaders of the native lpeg and socket.core, and the script side of
/// the frame loop (coroutines and update events).
/// </summary>
internal static class HostModules
{
    private static readonly long EpochTicks = DateTime.UnixEpoch.Ticks;

    public static void Open(LuaState state)
    {
        using LuaTable host = state.NewTable();
        Add(state, host, "loginfo", s =>
        {
            Log.Info(s.Get<string>(1));
            return 0;
        }, "wrap0");
        Add(state, host, "logerror", s =>
        {
            string message = s.Get<string>(1) ?? "";
            Log.Write(LogLevel.Error, message, message);
            return 0;
        }, "wrap0");
        Add(state, host, "readscript", s =>
        {
            byte[]? bytes = s.State.ReadScript(s.Get<string>(1));
            if (bytes is null)
            {
                s.PushNil();
            }
            else
            {
                s.PushBytes(bytes);
            }
            return 1;
        }, "wrap1");
        // Seconds since the Unix epoch in UTC, with the fraction kept by dividing as a double.
        Add(state, host, "gettime", s => s.Push((DateTime.UtcNow.Ticks - EpochTicks) / (double)TimeSpan.TicksPerSecond), "wrap1");
        Add(state, host, "sleep", s =>
        {
            double seconds = s.Get<double>(1);
            // Zero, negative and NaN values return at once. Longer waits are capped at 3600
            // seconds, and the sleep blocks the calling thread.
            if (seconds > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(seconds, 3600)));
            }
            return 0;
        }, "wrap0");
        using (LuaTable cjson = CJsonModule.Create(state, safe: false))
        {
            host["cjson"] = cjson;
        }
        using (LuaTable safe = CJsonModule.Create(state, safe: true))
        {
            host["cjsonsafe"] = safe;
        }

        IntPtr L = state.Handle;
        using (LuaTable pb = PbModule.Create(state))
        {
            host["pb"] = pb;
        }
        using (LuaTable sproto = SprotoModule.Create(state))
        {
            host["sproto"] = sproto;
        }
        using (LuaTable native = NativeModules.Loaders(state))
        {
            host["native"] = native;
        }
        // The scripts run in the order listed, so a later one can build on globals set by an
        // earlier one. The table is pushed anew each time as the single argument.
        foreach (string script in (string[])["compat51.lua", "dialect51.lua", "bit.lua", "modules.lua", "runtime.lua"])
        {
            host.PushOn(L);
            state.RunEmbedded(script, 1);
        }
    }

    private static void Add(LuaState state, LuaTable host, string name, LuaRawFunction f, string wrapper)
    {
        using LuaFunction fn = state.MakeFunction("host." + name, f, wrapper);
        host[name] = fn;
    }
}
