namespace Engine.Core;

/// <summary>
/// Marks an <see cref="int"/> field or property as a layer mask: content gives it as a list of layer names or
/// numbers (<c>["Walls", "Characters"]</c>), or as the mask's integer value.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class LayerMaskFieldAttribute : Attribute
{
}
