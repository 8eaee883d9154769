namespace Engine.Scene;

/// <summary>Maps objects of a template tree to their counterparts in the clone being built.</summary>
public interface ICloneRemap
{
    /// <summary>The clone of <paramref name="original"/> when it belongs to the template tree, else the original itself.</summary>
    SceneObject? Map(SceneObject? original);

    /// <summary>The clone of <paramref name="original"/> when it belongs to the template tree, else the original itself.</summary>
    T? Map<T>(T? original) where T : Component;

    /// <summary>Clones any field value with the same rules as component fields.</summary>
    object? CloneValue(object? value);
}
