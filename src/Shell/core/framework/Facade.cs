using Engine.Core;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// The registry of managers by name and the front end of the messages: commands and views are kept
/// by the <see cref="Controller"/>. The registry and the controller belong to one run.
/// </summary>
public class Facade
{
    protected IController? m_controller;

    private readonly Dictionary<string, object> _managers = new(StringComparer.Ordinal);

    private readonly object _managersLock = new();

    private SceneObject? _gameManager;

    protected Facade(Runtime? runtime)
    {
        Runtime = runtime;
        Controller = Controller.For(runtime);
        InitFramework();
    }

    /// <summary>The run this facade serves; none for the one of code outside any run.</summary>
    public Runtime? Runtime { get; }

    /// <summary>The message map of the run.</summary>
    public Controller Controller { get; }

    /// <summary>The boot object "GameManager", found by name on first use and kept.</summary>
    public SceneObject? AppGameManager
    {
        get
        {
            // a kept object that was destroyed is looked up again
            var kept = _gameManager;
            if (kept is null || kept.IsDestroyed)
            {
                kept = SceneObject.Find(ManagerName.Game);
                if (kept is not null && Runtime is { } rt && kept.Runtime != rt)
                {
                    kept = null; // asked from another run's flow: that run's object is not ours
                }
                _gameManager = kept;
            }
            return kept;
        }
    }

    protected virtual void InitFramework()
    {
        m_controller ??= Controller;
    }

    public virtual void RegisterCommand(string commandName, Type commandType) => m_controller!.RegisterCommand(commandName, commandType);

    public virtual void RemoveCommand(string commandName) => m_controller!.RemoveCommand(commandName);

    public virtual bool HasCommand(string commandName) => m_controller!.HasCommand(commandName);

    public void RegisterMultiCommand(Type commandType, params string[] commandNames)
    {
        foreach (string name in commandNames)
        {
            RegisterCommand(name, commandType);
        }
    }

    public void RemoveMultiCommand(params string[] commandName)
    {
        foreach (string name in commandName)
        {
            RemoveCommand(name);
        }
    }

    /// <summary>Sends <paramref name="message"/> with <paramref name="body"/> at once, on this thread.</summary>
    public void SendMessageCommand(string message, object? body = null) => m_controller!.ExecuteCommand(new Message(message, body));

    /// <summary>Registers <paramref name="obj"/> under <paramref name="typeName"/> unless the name is taken.</summary>
    public void AddManager(string typeName, object obj)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        ArgumentNullException.ThrowIfNull(obj);
        lock (_managersLock)
        {
            _managers.TryAdd(typeName, obj);
        }
    }

    /// <summary>
    /// The manager registered under <paramref name="typeName"/>; when there is none, a new component
    /// <typeparamref name="T"/> on the "GameManager" object, registered under that name. A name taken by
    /// a manager of another type gives that manager, and the conversion fails.
    /// </summary>
    public T AddManager<T>(string typeName) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(typeName);
        object? existing;
        lock (_managersLock)
        {
            _managers.TryGetValue(typeName, out existing);
        }
        if (existing is not null)
        {
            return (T)existing;
        }
        var owner = AppGameManager ?? throw new InvalidOperationException("there is no \"" + ManagerName.Game + "\" object to add the manager " + typeName + " to");
        var manager = owner.AddComponent<T>();
        lock (_managersLock)
        {
            _managers[typeName] = manager;
        }
        return manager;
    }

    /// <summary>The manager registered under <paramref name="typeName"/>, or none.</summary>
    public T? GetManager<T>(string typeName) where T : class
    {
        lock (_managersLock)
        {
            return _managers.TryGetValue(typeName, out var obj) ? obj as T : null;
        }
    }

    /// <summary>Removes the entry; a manager that is a component is destroyed.</summary>
    public void RemoveManager(string typeName)
    {
        object? obj;
        lock (_managersLock)
        {
            if (!_managers.Remove(typeName, out obj))
            {
                return;
            }
        }
        if (obj is Component component && !component.IsDestroyed)
        {
            Component.Destroy(component);
        }
    }
}
