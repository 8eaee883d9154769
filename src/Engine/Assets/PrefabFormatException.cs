namespace Engine.Assets;

/// <summary>A prefab or scene description that cannot be built; the message names the file and the object path.</summary>
public sealed class PrefabFormatException : IOException
{
    public PrefabFormatException(string source, string objectPath, string problem)
        : base(objectPath.Length > 0 ? $"{source}: object \"{objectPath}\": {problem}" : $"{source}: {problem}")
    {
        File = source;
        ObjectPath = objectPath;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Slash path of the object from the prefab's root (empty when the problem is not in an object).</summary>
    public string ObjectPath { get; }

    public string Problem { get; }
}
