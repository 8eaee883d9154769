namespace Content;

/// <summary>How a source file becomes an asset's bytes.</summary>
public enum SourceFormat
{
    /// <summary>The file's bytes as they are (PNG, WAV, OGG, TTF, text, scripts).</summary>
    Copy,

    /// <summary>JSON stored as written, after it was checked (prefab, scene, sprite, material).</summary>
    Json,

    /// <summary>A shader description whose GLSL may sit in files beside it.</summary>
    Shader,

    /// <summary>A video description listing PNG frames.</summary>
    Video,

    /// <summary>A texture drawn by code from a small description.</summary>
    GeneratedTexture,

    /// <summary>A sound synthesised by code from a small description.</summary>
    GeneratedSound,

    /// <summary>A font found on the build machine by a search pattern.</summary>
    FontSearch,

    /// <summary>Authored paths; all of a folder become its bundle's "paths.bytes".</summary>
    Path,
}
