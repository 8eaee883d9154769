using Engine.Core;

namespace Kelvane;

/// <summary>
/// Maps message names to command types and keeps the views that listen for names without a command.
/// Both maps are guarded by one lock; commands and views run outside it, on the sender's thread.
/// There is one per run.
/// </summary>
public class Controller : IController
{

    protected readonly object m_syncRoot = new();
    protected Dictionary<string, Type> m_commandMap = null!;
    protected Dictionary<IView, List<string>> m_viewCmdMap = null!;

    // the order views registered in: messages reach them in that order
    private List<IView> _viewOrder = null!;

    protected internal Controller()
        : this(null)
    {
    }

    private Controller(Runtime? runtime)
    {
        Runtime = runtime;
        InitializeController();
    }

    /// <summary>The run this controller serves; its commands are given it.</summary>
    public Runtime? Runtime { get; }

    /// <summary>The controller of the current run.</summary>
    public static Controller Instance => For(Runtime.Current);

    /// <summary>The controller of <paramref name="runtime"/> (of code outside any run for none), made on first use.</summary>
    internal static Controller For(Runtime? runtime) => RunState.For(runtime, static r => new Controller(r));

    protected virtual void InitializeController()
    {
        m_commandMap = new Dictionary<string, Type>(StringComparer.Ordinal);
        m_viewCmdMap = new Dictionary<IView, List<string>>(ReferenceEqualityComparer.Instance);
        _viewOrder = new List<IView>();
    }

    public virtual void ExecuteCommand(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Type? commandType = null;
        List<IView>? views = null;
        lock (m_syncRoot)
        {
            if (!m_commandMap.TryGetValue(message.Name, out commandType))
            {
                foreach (var view in _viewOrder)
                {
                    if (m_viewCmdMap[view].Contains(message.Name))
                    {
                        (views ??= new List<IView>()).Add(view);
                    }
                }
            }
        }
        if (commandType is not null)
        {
            var command = (ICommand)(Activator.CreateInstance(commandType)
                ?? throw new InvalidOperationException("cannot create the command " + commandType.FullName));
            if (command is ControllerCommand own)
            {
                own.Runtime = Runtime;
            }
            command.Execute(message);
            return;
        }
        if (views is null)
        {
            return;
        }
        foreach (var view in views)
        {
            view.OnMessage(message);
        }
    }

    public virtual void RegisterCommand(string messageName, Type commandType)
    {
        ArgumentNullException.ThrowIfNull(messageName);
        ArgumentNullException.ThrowIfNull(commandType);
        if (!typeof(ICommand).IsAssignableFrom(commandType))
        {
            throw new ArgumentException(commandType.FullName + " is not a command", nameof(commandType));
        }
        lock (m_syncRoot)
        {
            m_commandMap[messageName] = commandType;
        }
    }

    public virtual void RegisterViewCommand(IView view, string[] commandNames)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(commandNames);
        lock (m_syncRoot)
        {
            if (!m_viewCmdMap.TryGetValue(view, out var names))
            {
                names = new List<string>();
                m_viewCmdMap[view] = names;
                _viewOrder.Add(view);
            }
            foreach (string name in commandNames)
            {
                if (!names.Contains(name))
                {
                    names.Add(name);
                }
            }
        }
    }

    public virtual bool HasCommand(string messageName)
    {
        lock (m_syncRoot)
        {
            return m_commandMap.ContainsKey(messageName);
        }
    }

    public virtual void RemoveCommand(string messageName)
    {
        lock (m_syncRoot)
        {
            m_commandMap.Remove(messageName);
        }
    }

    public virtual void RemoveViewCommand(IView view, string[] commandNames)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(commandNames);
        lock (m_syncRoot)
        {
            if (!m_viewCmdMap.TryGetValue(view, out var names))
            {
                return;
            }
            foreach (string name in commandNames)
            {
                names.Remove(name);
            }
        }
    }

    /// <summary>Forgets every command and view (a new run in the same process starts from nothing).</summary>
    public virtual void Clear()
    {
        lock (m_syncRoot)
        {
            m_commandMap.Clear();
            m_viewCmdMap.Clear();
            _viewOrder.Clear();
        }
    }
}
