namespace Kelvane;

/// <summary>What runs when a message with a registered command is sent.</summary>
public interface ICommand
{
    void Execute(IMessage message);
}
