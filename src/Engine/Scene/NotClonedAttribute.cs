namespace Engine.Scene;

/// <summary>Marks a component field that instantiation leaves at its constructed value instead of copying.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}
