namespace Engine.Core;

/// <summary>
/// Marks a component field as an editor-set value: cloning copies it (remapping references that point
/// inside the cloned hierarchy). Public instance fields are treated the same way without the attribute.
/// Everything else starts fresh in a clone, as the component's constructor leaves it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
