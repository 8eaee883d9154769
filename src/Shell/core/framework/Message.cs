/*
 * Carries one send from the facade to its handler: the name is fixed at construction, while body
 * and type stay writable for whoever holds the message.
 */
namespace Kelvane;

/// <summary>A message sent through the facade.</summary>
public class Message : IMessage
{
    public Message(string name)
        : this(name, null, null)
    {
    }

    public Message(string name, object? body)
        : this(name, body, null)
    {
    }

    public Message(string name, object? body, string? type)
    {
        Name = name;
        Body = body;
        Type = type;
    }

    public string Name { get; }

    public object? Body { get; set; }

    public string? Type { get; set; }

    /// <summary>
    /// A null body or type prints as "null".
    /// </summary>
    public override string ToString() =>
        "Notification Name: " + Name + "\nBody:" + (Body?.ToString() ?? "null") + "\nType:" + (Type ?? "null");
}
