namespace Content;

/// <summary>One archive of a publish: its name, bytes and list record fields.</summary>
public sealed record PublishedArchive(string Name, byte[] Bytes, string Md5, string Check, int Module, string Source);
