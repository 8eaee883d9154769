/*
 * Binds the delegate fields of a Holder and checks what a script gets when it reads them back. The
 * constructor registers the type before it publishes the one shared instance as the global holder,
 * so Lua and C# work on the same fields.
 */
namespace Scripting.Tests;

/// <summary>A call-back a script hands to a C# delegate field reads back as the very function it set.</summary>
public sealed class DelegateReadBackTests : IDisposable
{
    public sealed class Holder
    {
        public Action<int>? OnValue;
        public Func<int, string>? Format;
        public Action? OnDone;
    }

    private readonly LuaState _lua = new();
    private readonly Holder _holder = new();

    public DelegateReadBackTests()
    {
        _lua.Bind<Holder>("Holder", b => b
            .Field("OnValue", h => h.OnValue, (h, v) => h.OnValue = v)
            .Field("Format", h => h.Format, (h, v) => h.Format = v)
            .Field("OnDone", h => h.OnDone, (h, v) => h.OnDone = v));
        _lua.SetGlobal("holder", _holder);
    }

    public void Dispose() => _lua.Dispose();

    private void Run(string code)
    {
        var r = _lua.DoString(code, "=test");
        Assert.True(r.Ok, r.Error);
    }

    [Fact]
    public void Each_delegate_shape_reads_back_as_the_function_that_was_set()
    {
        // Lua compares functions by identity, so a new wrapper around the delegate would make same
        // false. The call with 3 goes through the value read back; C# then adds 4 and "done"
        // through the delegates, which gives "3 4 done".
        Run("""
            got = {}
            local f = function(v) got[#got + 1] = v end
            local g = function(v) return "n" .. v end
            local d = function() got[#got + 1] = "done" end
            holder.OnValue = f
            holder.Format = g
            holder.OnDone = d
            same = holder.OnValue == f and holder.Format == g and holder.OnDone == d
            holder.OnValue(3)
            """);
        Assert.Equal(true, _lua.GetGlobal("same"));
        _holder.OnValue!(4);
        _holder.OnDone!();
        Assert.Equal("n5", _holder.Format!(5));
        Run("text = table.concat(got, ' ')");
        Assert.Equal("3 4 done", _lua.GetGlobal("text"));
    }

    [Fact]
    public void A_cleared_field_or_a_handler_of_CSharp_code_reads_nil()
    {
        Run("holder.OnValue = function() end; holder.OnValue = nil; cleared = holder.OnValue == nil");
        Assert.Equal(true, _lua.GetGlobal("cleared"));
        // This delegate was made in C# and has no Lua function behind it, so the script reads nil
        // although the field is set.
        _holder.OnDone = () => { };
        Run("native = holder.OnDone == nil");
        Assert.Equal(true, _lua.GetGlobal("native"));
    }
}
