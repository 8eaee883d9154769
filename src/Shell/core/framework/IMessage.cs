namespace Kelvane;

/// <summary>A message of the facade: a name, an optional body and an optional type label.</summary>
public interface IMessage
{
    string Name { get; }

    object? Body { get; set; }

    string? Type { get; set; }

    string ToString();
}
