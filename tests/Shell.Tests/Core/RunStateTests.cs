/*
 * Creates two runtimes in one process and compares what the static entry points give as the
 * current runtime changes. The first test fills many kinds of state in run a, expects defaults in
 * run b, then returns to a and expects everything still there. The second does the same for work
 * queued on the dispatchers. The class belongs to no serial collection and can run beside other
 * tests, so it must touch only state that a runtime owns.
 */
using Engine.Core;
using Engine.Scene;
using Kelvane;

namespace Shell.Tests.Core;

/// <summary>
/// The shell's state belongs to the run: two runtimes side by side (as two tests running at once, or a
/// restart in one process) never see each other's managers, messages, dispatcher, start-up flag, in-memory values or network events, and
/// the static entry points follow the calling flow's runtime.
/// </summary>
public sealed class RunStateTests
{
    private sealed class CountingView : IView
    {
        public int Count;

        public void OnMessage(IMessage message) => Count++;
    }

    /// <summary>
    /// A fixed step of a sixtieth of a second keeps frames independent of real time.
    /// </summary>
    private static Runtime NewRun() => new(new RuntimeOptions { Clock = new TestClock(1.0 / 60.0) });

    [Fact]
    public void Two_runs_keep_their_own_managers_messages_dispatcher_and_flags()
    {
        using var a = NewRun();
        a.MakeCurrent();
        var gmA = new SceneObject(ManagerName.Game);
        var timerA = AppFacade.Instance.AddManager<TimerManager>(ManagerName.Timer);
        var viewA = new CountingView();
        Controller.Instance.RegisterViewCommand(viewA, new[] { "Ping" });
        var dispatcherA = new SceneObject("D").AddComponent<MainThreadDispatcher>();
        // These values differ from the defaults on purpose: a leak into run b would show there as
        // true, XIAOMI or 5.
        GameManager.initialize = true;
        DebugTools.isShowTools = true;
        Util.SetDeviceInformation(DEVICE_NAME.XIAOMI, DEVICE_TYPE.ANDROID);
        CryptoPrefs.SetAppInt("coins", 5);
        // An event without data still takes a place in the queue, which is why a count of 1 is
        // expected for run a below.
        NetworkManager.AddEvent(Protocal.Connect, null);
        // Kept as references so that identity can be compared after each switch of runtime.
        var postA = WebPost.Instance;
        var facadeA = AppFacade.Instance;

        using var b = NewRun();
        b.MakeCurrent();
        Assert.NotSame(facadeA, AppFacade.Instance);
        Assert.Null(AppFacade.Instance.GetManager<TimerManager>(ManagerName.Timer));
        // A fresh facade comes with its start-up command registered, whatever the other run has
        // done.
        Assert.True(AppFacade.Instance.HasCommand(NotiConst.START_UP));
        Assert.False(MainThreadDispatcher.Exists());
        Assert.Null(AppMain.Instance);
        Assert.False(GameManager.initialize);
        Assert.False(DebugTools.isShowTools);
        Assert.Equal(DEVICE_NAME.OTHERS, Util.GetDeviceName());
        Assert.Equal(0, CryptoPrefs.GetAppInt("coins"));
        Assert.Equal(0, NetworkEventQueue.Current.Count);
        Assert.NotSame(postA, WebPost.Instance);
        // the other run's boot object is not this run's
        Assert.Throws<InvalidOperationException>(() => AppFacade.Instance.AddManager<TimerManager>(ManagerName.Timer));
        // viewA is registered only with run a's controller, so this message finds no listener.
        AppFacade.Instance.SendMessageCommand("Ping");
        Assert.Equal(0, viewA.Count);

        a.MakeCurrent();
        Assert.Same(facadeA, AppFacade.Instance);
        Assert.Same(timerA, AppFacade.Instance.GetManager<TimerManager>(ManagerName.Timer));
        Assert.Same(gmA, AppFacade.Instance.AppGameManager);
        Assert.Same(dispatcherA, MainThreadDispatcher.Instance());
        Assert.True(GameManager.initialize);
        Assert.True(DebugTools.isShowTools);
        Assert.Equal(DEVICE_NAME.XIAOMI, Util.GetDeviceName());
        Assert.Equal(5, CryptoPrefs.GetAppInt("coins"));
        // Run a has not been stepped since the event was added, so it is still queued.
        Assert.Equal(1, NetworkEventQueue.For(a).Count);
        Assert.Same(postA, WebPost.Instance);
        AppFacade.Instance.SendMessageCommand("Ping");
        // Exactly 1: the "Ping" sent in run b was neither delivered to this view nor held back for
        // it.
        Assert.Equal(1, viewA.Count);
        // For names a runtime explicitly, so b's facade can be reached here while a stays current.
        Assert.Same(AppFacade.For(a), AppFacade.Instance);
        Assert.NotSame(AppFacade.For(b), AppFacade.Instance);
    }

    [Fact]
    public void Work_queued_on_one_runs_dispatcher_runs_in_that_run_only()
    {
        using var a = NewRun();
        // No MakeCurrent is needed here: the object goes to the runtime just created, so each
        // dispatcher belongs to its own run.
        var dispatcherA = new SceneObject("D").AddComponent<MainThreadDispatcher>();
        using var b = NewRun();
        var dispatcherB = new SceneObject("D").AddComponent<MainThreadDispatcher>();
        var ran = new List<string>();
        dispatcherA.Enqueue(() => ran.Add("a"));
        dispatcherB.Enqueue(() => ran.Add("b"));

        // Stepping b first, with a's work queued earlier, shows that a frame drains only its own
        // run's dispatcher.
        b.Step();
        Assert.Equal(new[] { "b" }, ran);
        a.MakeCurrent();
        a.Step();
        Assert.Equal(new[] { "b", "a" }, ran);
    }
}
