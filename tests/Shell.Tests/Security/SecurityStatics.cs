namespace Shell.Tests.Security;

/// <summary>
/// Tests that change process-wide security state (the connection cipher, the exchange value,
/// the preference store, the settings) run one after another in this collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SecurityStatics
{
    public const string Name = "security statics";
}
