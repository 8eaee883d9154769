namespace Shell.Tests.Net;

/// <summary>Network tests change the class-wide receive window and the name lookup: they take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetStatics
{
    public const string Name = "net statics";
}
