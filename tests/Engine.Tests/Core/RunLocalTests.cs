/*
 * Checks the store in which a runtime keeps one object per type, reached through Local, FindLocal
 * and SetLocal. The tests cover separate runtimes and types, eight threads asking together, and a
 * factory that asks for the very slot it is filling.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class RunLocalTests
{
    private sealed class Counter
    {
        public int Value;
    }

    private sealed class Other
    {
    }

    private sealed class SelfAsking
    {
        public SelfAsking? Inner;
    }

    [Fact]
    public void EachRunMakesItsOwnStateOnceAndTypesDoNotShareASlot()
    {
        using var a = new EngineFixture();
        using var b = new EngineFixture();
        int made = 0;
        Assert.Null(a.Runtime.FindLocal<Counter>());
        var ca = a.Runtime.Local(_ => { made++; return new Counter(); });
        ca.Value = 7;
        // The slot is filled, so this factory must not run; the count of 1 below proves it.
        Assert.Same(ca, a.Runtime.Local(_ => { made++; return new Counter(); }));
        Assert.Same(ca, a.Runtime.FindLocal<Counter>());
        Assert.Equal(1, made);
        Assert.Equal(0, b.Runtime.Local(_ => new Counter()).Value);
        Assert.Null(a.Runtime.FindLocal<Other>());

        // Null empties the slot, after which a value can be put in without a factory.
        a.Runtime.SetLocal<Counter>(null);
        Assert.Null(a.Runtime.FindLocal<Counter>());
        var replaced = new Counter();
        a.Runtime.SetLocal(replaced);
        Assert.Same(replaced, a.Runtime.Local(_ => new Counter()));
    }

    [Fact]
    public async Task ThreadsAskingAtOnceGetTheSameState()
    {
        using var f = new EngineFixture();
        int made = 0;
        using var go = new ManualResetEventSlim();
        var tasks = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            // The gate holds the tasks back so that they ask close together.
            go.Wait();
            return f.Runtime.Local(_ =>
            {
                Interlocked.Increment(ref made);
                // Keeps the factory busy long enough for other threads to arrive while it runs.
                Thread.Sleep(5);
                return new Other();
            });
        })).ToArray();
        go.Set();
        var got = await Task.WhenAll(tasks);
        Assert.Equal(1, made);
        Assert.All(got, o => Assert.Same(got[0], o));
    }

    [Fact]
    public void AFactoryThatAsksForItsOwnSlotKeepsTheFirstOne()
    {
        using var f = new EngineFixture();
        int depth = 0;
        SelfAsking Make(Runtime r)
        {
            var made = new SelfAsking();
            // The outer call makes A and asks again; the inner call makes B, which fills the slot.
            // A is dropped, and the result is B, whose Inner is null.
            if (depth++ == 0)
            {
                made.Inner = r.Local(Make);
            }
            return made;
        }
        var got = f.Runtime.Local(Make);
        Assert.Equal(2, depth);
        Assert.Null(got.Inner); // the inner call's state filled the slot first, and stays
        Assert.Same(got, f.Runtime.FindLocal<SelfAsking>());
    }
}
