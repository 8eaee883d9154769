/*
 * Lets the facade forward its command calls without knowing how message names are mapped to
 * command types and to listening views.
 */
namespace Kelvane;

/// <summary>The command and view registry behind the facade.</summary>
public interface IController
{
    void RegisterCommand(string messageName, Type commandType);

    void RegisterViewCommand(IView view, string[] commandNames);

    void ExecuteCommand(IMessage message);

    void RemoveCommand(string messageName);

    void RemoveViewCommand(IView view, string[] commandNames);

    bool HasCommand(string messageName);
}
