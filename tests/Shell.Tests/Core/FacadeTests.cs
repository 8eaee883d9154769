/*
 * Exercises the message routing and the manager registry behind AppFacade.Instance and
 * Controller.Instance. A message goes by its name to a registered command or, without one, to the
 * views registered for that name; managers are kept by name and looked up by name and type. xUnit
 * builds a new instance of the class for each test, so each test starts on its own ShellFixture
 * and runtime. Tests that add component managers first create a scene object named "GameManager",
 * because AddManager attaches them to it and throws without it.
 */
using Engine.Scene;
using Kelvane;

namespace Shell.Tests.Core;

[Collection(ShellStatics.Name)]
public sealed class FacadeTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public FacadeTests()
    {
        // The field initializer has already run, and with it the fixture's reset of the
        // configuration, so this value is set last and holds for the test.
        AppConst.UpdateMode = false;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Keeps the names of the messages it received. Views given the same shared list also append
    /// their own name there, which makes the delivery order across views visible.
    /// </summary>
    private sealed class RecordingView : IView
    {
        public readonly List<string> Received = new();
        private readonly List<string>? _shared;
        private readonly string _name;

        public RecordingView(string name = "", List<string>? shared = null)
        {
            _name = name;
            _shared = shared;
        }

        public void OnMessage(IMessage message)
        {
            Received.Add(message.Name);
            _shared?.Add(_name);
        }
    }

    private sealed class CountingCommand : ControllerCommand
    {
        /// <summary>
        /// Static because the controller creates commands from their type, so a test never holds an
        /// instance itself. The list outlives a single test, so a test that counts entries must
        /// clear it first.
        /// </summary>
        public static readonly List<CountingCommand> Instances = new();

        public override void Execute(IMessage message) => Instances.Add(this);
    }

    [Fact]
    public void StartUp_twice_creates_the_managers_once()
    {
        // The boot object has to exist before StartUp, as the managers become its components.
        var gm = new SceneObject("GameManager");
        AppFacade.Instance.StartUp();
        AppFacade.Instance.StartUp();
        _f.Step(2);

        Assert.Single(gm.GetComponents<GameManager>());
        Assert.Single(gm.GetComponents<LuaManager>());
        Assert.Single(gm.GetComponents<ResourceManager>());
        // START_UP is registered in a fresh run and gone after the start, while DISPATCH_MESSAGE
        // stays for the rest of the run.
        Assert.False(AppFacade.Instance.HasCommand(NotiConst.START_UP));
        Assert.True(AppFacade.Instance.HasCommand(NotiConst.DISPATCH_MESSAGE));
        Assert.Equal(1, _f.Messages.Count(m => m == "oninitialize"));
        Assert.Same(gm.GetComponent<TimerManager>(), AppFacade.Instance.GetManager<TimerManager>(ManagerName.Timer));
    }

    [Fact]
    public void A_view_registered_twice_for_a_name_receives_the_message_once()
    {
        var view = new RecordingView();
        Controller.Instance.RegisterViewCommand(view, new[] { "Ping" });
        // Overlaps the first registration on "Ping" and adds "Pong": the repeated name must not
        // deliver twice, yet the new one must still be taken. Two entries are expected, not three.
        Controller.Instance.RegisterViewCommand(view, new[] { "Ping", "Pong" });

        AppFacade.Instance.SendMessageCommand("Ping");
        AppFacade.Instance.SendMessageCommand("Pong");

        Assert.Equal(new[] { "Ping", "Pong" }, view.Received);
    }

    [Fact]
    public void Views_receive_in_registration_order_and_a_removed_name_no_longer_reaches_its_view()
    {
        var order = new List<string>();
        var a = new RecordingView("a", order);
        var b = new RecordingView("b", order);
        var c = new RecordingView("c", order);
        // b goes in before a, so the expected order differs from both the order of creation and
        // that of the names.
        Controller.Instance.RegisterViewCommand(b, new[] { "Tick" });
        Controller.Instance.RegisterViewCommand(a, new[] { "Tick" });
        Controller.Instance.RegisterViewCommand(c, new[] { "Other" });

        AppFacade.Instance.SendMessageCommand("Tick");
        Controller.Instance.RemoveViewCommand(b, new[] { "Tick" });
        AppFacade.Instance.SendMessageCommand("Tick");

        // The first "Tick" gives b, a; with b removed the second gives only a. The view c listens
        // to "Other" and must stay empty.
        Assert.Equal(new[] { "b", "a", "a" }, order);
        Assert.Empty(c.Received);
    }

    [Fact]
    public void A_command_wins_over_views_and_every_message_gets_a_fresh_command()
    {
        // Other tests may have left commands in the static list, and the count of 2 below needs an
        // empty start.
        CountingCommand.Instances.Clear();
        var view = new RecordingView();
        Controller.Instance.RegisterViewCommand(view, new[] { "Cmd" });
        AppFacade.Instance.RegisterCommand("Cmd", typeof(CountingCommand));

        AppFacade.Instance.SendMessageCommand("Cmd", 1);
        AppFacade.Instance.SendMessageCommand("Cmd", 2);

        Assert.Equal(2, CountingCommand.Instances.Count);
        // A reused command would add the same reference twice: the count would still be 2, but
        // this check would fail.
        Assert.NotSame(CountingCommand.Instances[0], CountingCommand.Instances[1]);
        // The view was registered before the command and still gets nothing, so precedence does
        // not depend on the order of registration.
        Assert.Empty(view.Received);

        // Removing the command leaves the view's registration in place, so the third send is the
        // first one to reach the view.
        AppFacade.Instance.RemoveMultiCommand("Cmd");
        AppFacade.Instance.SendMessageCommand("Cmd");
        Assert.Single(view.Received);
    }

    [Fact]
    public void A_message_nobody_listens_to_is_dropped()
    {
        AppFacade.Instance.SendMessageCommand("Nobody", "body");
        // Dropped also means silent: no exception reaches the sender and no log line is written.
        Assert.Empty(_f.Messages);
    }

    [Fact]
    public void RegisterMultiCommand_registers_every_name()
    {
        AppFacade.Instance.RegisterMultiCommand(typeof(CountingCommand), "A", "B", "C");
        Assert.True(AppFacade.Instance.HasCommand("A") && AppFacade.Instance.HasCommand("B") && AppFacade.Instance.HasCommand("C"));
        // "B" is left out to show that removal touches only the names it is given.
        AppFacade.Instance.RemoveMultiCommand("A", "C");
        Assert.False(AppFacade.Instance.HasCommand("A") || AppFacade.Instance.HasCommand("C"));
        Assert.True(AppFacade.Instance.HasCommand("B"));
    }

    [Fact]
    public void AddManager_with_a_taken_name_gives_the_registered_manager_and_the_conversion_fails()
    {
        var gm = new SceneObject("GameManager");
        var sound = AppFacade.Instance.AddManager<SoundManager>("X");
        Assert.Same(sound, AppFacade.Instance.AddManager<SoundManager>("X"));
        // The taken name yields the registered SoundManager, and it is the conversion of that
        // object to TimerManager that throws.
        Assert.Throws<InvalidCastException>(() => AppFacade.Instance.AddManager<TimerManager>("X"));
        // Counting by the base type shows that the failed call left no TimerManager component on
        // the boot object.
        Assert.Single(gm.GetComponents<Manager>());
        // A lookup with the wrong type gives null where AddManager throws, and an unknown name
        // gives null as well.
        Assert.Null(AppFacade.Instance.GetManager<TimerManager>("X"));
        Assert.Null(AppFacade.Instance.GetManager<SoundManager>("unknown"));
    }

    [Fact]
    public void AddManager_of_an_object_keeps_the_first_registration()
    {
        var first = new object();
        AppFacade.Instance.AddManager("Plain", first);
        // The second object is ignored without an error, so a caller can't replace a manager by
        // adding another under its name.
        AppFacade.Instance.AddManager("Plain", new object());
        Assert.Same(first, AppFacade.Instance.GetManager<object>("Plain"));
    }

    [Fact]
    public void RemoveManager_destroys_a_component_and_only_forgets_a_plain_object()
    {
        var gm = new SceneObject("GameManager");
        var timer = AppFacade.Instance.AddManager<TimerManager>(ManagerName.Timer);
        // Holds a value so that the last assertion can show that removal leaves the object's
        // contents alone.
        var plain = new List<int> { 1 };
        AppFacade.Instance.AddManager("Plain", plain);

        AppFacade.Instance.RemoveManager(ManagerName.Timer);
        AppFacade.Instance.RemoveManager("Plain");
        // Removing an unknown name must do nothing rather than throw.
        AppFacade.Instance.RemoveManager("never registered");
        // The destroyed component is checked only after a frame has run.
        _f.Step();

        Assert.True(timer.IsDestroyed);
        Assert.Null(gm.GetComponent<TimerManager>());
        Assert.Null(AppFacade.Instance.GetManager<TimerManager>(ManagerName.Timer));
        Assert.Null(AppFacade.Instance.GetManager<List<int>>("Plain"));
        Assert.Equal(new[] { 1 }, plain);
    }

    [Fact]
    public void AddManager_without_the_boot_object_is_an_error()
    {
        Assert.Throws<InvalidOperationException>(() => AppFacade.Instance.AddManager<SoundManager>(ManagerName.Sound));
        // The failed call must not leave an entry behind under the name.
        Assert.Null(AppFacade.Instance.GetManager<SoundManager>(ManagerName.Sound));
    }

    /// <summary>
    /// A null body or type prints as the word null, while an empty name leaves nothing after its
    /// label.
    /// </summary>
    [Theory]
    [InlineData("N", null, null, "Notification Name: N\nBody:null\nType:null")]
    [InlineData("N", 42, "T", "Notification Name: N\nBody:42\nType:T")]
    [InlineData("", "b", null, "Notification Name: \nBody:b\nType:null")]
    public void A_message_prints_its_name_body_and_type(string name, object? body, string? type, string text)
    {
        Assert.Equal(text, new Message(name, body, type).ToString());
    }

    [Fact]
    public void A_command_type_that_cannot_be_created_raises_to_the_sender()
    {
        // A type that is no command is refused at registration. An abstract command passes
        // registration and fails only when a message needs an instance; ThrowsAny also accepts
        // exceptions derived from MemberAccessException, such as MissingMethodException.
        Assert.Throws<ArgumentException>(() => AppFacade.Instance.RegisterCommand("Bad", typeof(string)));
        AppFacade.Instance.RegisterCommand("Abstract", typeof(AbstractCommand));
        Assert.ThrowsAny<MemberAccessException>(() => AppFacade.Instance.SendMessageCommand("Abstract"));
    }

    private abstract class AbstractCommand : ControllerCommand
    {
    }

    [Fact]
    public void The_controller_maps_survive_registration_from_many_threads()
    {
        var views = Enumerable.Range(0, 64).Select(i => new RecordingView()).ToArray();
        // All 64 iterations compete for the one entry "Many", while M0 to M63 and C0 to C63 add
        // new keys at the same time. A lost update would show as a view without its message or as
        // a missing command.
        Parallel.For(0, 64, i =>
        {
            Controller.Instance.RegisterViewCommand(views[i], new[] { "Many", "M" + i });
            AppFacade.Instance.RegisterCommand("C" + i, typeof(CountingCommand));
        });
        // Parallel.For returns only when its iterations are done, so this send sees the complete
        // maps.
        AppFacade.Instance.SendMessageCommand("Many");
        Assert.All(views, v => Assert.Equal(new[] { "Many" }, v.Received));
        Assert.All(Enumerable.Range(0, 64), i => Assert.True(AppFacade.Instance.HasCommand("C" + i)));
    }

    [Fact]
    public void The_manager_getters_look_a_missing_manager_up_again()
    {
        var gm = new SceneObject("GameManager");
        var probe = gm.AddComponent<ManagerProbe>();
        // Asking before the manager exists matters: a getter that remembered this null would fail
        // the second read.
        Assert.Null(probe.Lua);
        var lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        Assert.Same(lua, probe.Lua);
    }

    private sealed class ManagerProbe : Base
    {
        /// <summary>
        /// The expression reads the member inherited from Base, not the type of the same name.
        /// </summary>
        public LuaManager? Lua => LuaManager;
    }
}
