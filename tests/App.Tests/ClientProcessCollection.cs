namespace App.Tests;

/// <summary>
/// The tests that run whole client processes of their own (and the content tool) one after the other, so they
/// do not load the machine all at once while the timing-sensitive end-to-end tests play in real time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ClientProcessCollection
{
    public const string Name = "client processes";
}
