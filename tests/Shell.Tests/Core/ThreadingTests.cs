/*
 * Exercises the clamped limits that ThreadManager.Init stores and the queue through which
 * MainThreadDispatcher hands work to the thread that steps frames. xUnit builds a new instance of
 * the class for each test, so the ShellFixture in _f belongs to one test and goes with Dispose.
 * Dispatcher tests add the component to a SceneObject, enqueue, and then call _f.Step(), because
 * queued work runs only when a frame is stepped.
 */
using System.Collections;
using Engine.Scene;
using Kelvane;

namespace Shell.Tests.Core;

public sealed class ThreadingTests : IDisposable
{
    private readonly ShellFixture _f = new(resetsProcessState: false);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// 1, 0 and -5 rise to 2, while 11 and above fall to 10; both bounds are inclusive, so 2 and 10
    /// pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    [InlineData(-5, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    [InlineData(32, 10)]
    [InlineData(32767, 10)]
    public void The_pool_limits_are_clamped_into_two_to_ten(int reported, int kept)
    {
        ThreadManager.Init(reported, reported);
        Assert.Equal(kept, ThreadManager.MaxWorkerThreads);
        Assert.Equal(kept, ThreadManager.MaxCompletionPortThreads);
        // The log carries the reported numbers, not the clamped ones: for 32 it says 32 while both
        // properties hold 10.
        Assert.Contains("线程:MaxWorkerThreads=" + reported + ",MaxCompletionPortThreads=" + reported, _f.Messages);
    }

    [Fact]
    public void Init_reads_the_platform_pool_and_leaves_it_as_it_is()
    {
        ThreadPool.GetMaxThreads(out int workers, out int ports);
        ThreadManager.Init();
        ThreadPool.GetMaxThreads(out int workersAfter, out int portsAfter);
        Assert.Equal((workers, ports), (workersAfter, portsAfter));
        // The platform's limits differ between machines, so only the range can be checked here.
        Assert.InRange(ThreadManager.MaxWorkerThreads, ThreadManager.Min, ThreadManager.Max);
        Assert.InRange(ThreadManager.MaxCompletionPortThreads, ThreadManager.Min, ThreadManager.Max);
    }

    [Fact]
    public void QueueUserWorkItem_runs_the_callback_with_its_state_on_a_pool_thread()
    {
        using var done = new ManualResetEventSlim();
        object? seen = null;
        bool pool = false;
        ThreadManager.QueueUserWorkItem(s =>
        {
            seen = s;
            pool = Thread.CurrentThread.IsThreadPoolThread;
            // Set comes last, so once Wait returns true both seen and pool have been written.
            done.Set();
        }, "state");
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal("state", seen);
        Assert.True(pool);
    }

    [Fact]
    public void Without_a_dispatcher_Instance_raises_and_Exists_is_false()
    {
        Assert.False(MainThreadDispatcher.Exists());
        var ex = Assert.Throws<InvalidOperationException>(() => MainThreadDispatcher.Instance());
        Assert.Contains("MainThreadDispatcher", ex.Message);
    }

    [Fact]
    public void The_dispatcher_runs_queued_work_in_order_and_work_queued_during_the_drain_in_the_same_drain()
    {
        var d = new SceneObject("D").AddComponent<MainThreadDispatcher>();
        var order = new List<string>();
        d.Enqueue(() => order.Add("a"));
        // A coroutine takes its place in the queue like an action, but only its part up to the
        // first yield runs in that turn.
        d.Enqueue(Routine(order, "r"));
        d.Enqueue(() =>
        {
            order.Add("b");
            d.Enqueue(() => order.Add("nested"));
        });
        d.Enqueue(() => order.Add("c"));
        // Enqueue runs nothing inline, even when called from the main thread.
        Assert.Empty(order);

        _f.Step();

        // "b" queues "nested" behind "c", and the same drain still reaches it; "r1" needs the
        // second step because the routine yielded.
        Assert.Equal(new[] { "a", "r0", "b", "c", "nested" }, order);
        _f.Step();
        Assert.Equal(new[] { "a", "r0", "b", "c", "nested", "r1" }, order);
        Assert.True(MainThreadDispatcher.Exists());
        Assert.Same(d, MainThreadDispatcher.Instance());
    }

    /// <summary>
    /// An iterator body does not start when the method is called, so "r0" is added only once the
    /// dispatcher first advances the routine.
    /// </summary>
    private static IEnumerator Routine(List<string> order, string name)
    {
        order.Add(name + "0");
        yield return null;
        order.Add(name + "1");
    }

    [Fact]
    public void Work_queued_from_other_threads_runs_on_the_main_thread_in_queue_order()
    {
        var d = new SceneObject("D").AddComponent<MainThreadDispatcher>();
        int main = Environment.CurrentManagedThreadId;
        // Plain lists need no lock as long as the actions run on one thread, which is what the
        // test asserts.
        var threads = new List<int>();
        var order = new List<int>();
        var workers = Enumerable.Range(0, 8).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // n is a new local per pass, whereas a closure over i would see its final value.
                // Worker 3, item 42 gives 3042, and 3042 / 1000 gives the worker back.
                int n = w * 1000 + i;
                d.Enqueue(() =>
                {
                    threads.Add(Environment.CurrentManagedThreadId);
                    order.Add(n);
                });
            }
        })).ToArray();
        foreach (var t in workers)
        {
            t.Start();
        }
        // Joining first puts all 800 actions in the queue before the single step that must drain
        // them.
        foreach (var t in workers)
        {
            t.Join();
        }

        _f.Step();

        Assert.Equal(800, order.Count);
        Assert.All(threads, t => Assert.Equal(main, t));
        // Order is fixed only within one worker; how the workers interleave is up to the
        // scheduler.
        for (int w = 0; w < 8; w++)
        {
            var mine = order.Where(n => n / 1000 == w).ToArray();
            Assert.Equal(mine.OrderBy(n => n), mine);
        }
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_of_the_queue_still_runs()
    {
        var d = new SceneObject("D").AddComponent<MainThreadDispatcher>();
        var order = new List<string>();
        d.Enqueue(() => throw new InvalidOperationException("boom"));
        d.Enqueue(() => order.Add("after"));
        _f.Step();
        Assert.Equal(new[] { "after" }, order);
        Assert.Contains(_f.Messages, m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_dispatcher_is_the_living_one_survives_scene_loads_and_clears_on_destroy()
    {
        var first = new SceneObject("D1").AddComponent<MainThreadDispatcher>();
        var second = new SceneObject("D2").AddComponent<MainThreadDispatcher>();
        Assert.Same(first, MainThreadDispatcher.Instance());
        Assert.Same(_f.Runtime.Scenes.Surviving, first.SceneObject.Scene);
        Assert.NotSame(_f.Runtime.Scenes.Surviving, second.SceneObject.Scene);
        // The second dispatcher is still alive here, yet it is not promoted: Exists turns false
        // once the first is gone.
        SceneObject.Destroy(first.SceneObject);
        _f.Step();
        Assert.False(MainThreadDispatcher.Exists());
    }
}
