namespace Scripting.Modules.Sproto;

/// <summary>A protocol of a sproto schema: its name, tag and the types of request and response.</summary>
internal sealed record SprotoProtocol(string Name, int Tag, SprotoType? Request, SprotoType? Response, bool Confirm);
