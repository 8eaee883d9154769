namespace Engine.Raylib.Tests;

/// <summary>raylib keeps one window and one audio device per process: these tests run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "raylib window";
}
