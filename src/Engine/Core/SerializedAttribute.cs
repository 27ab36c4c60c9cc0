namespace Engine.Core;

/// <summary>
/// Lets content set a non-public instance field by its declared name, the way public fields and settable
/// properties are set. On an auto-property use <c>[field: Serialized]</c>; the property's name is then used.
/// The field may be readonly: content sets it while the object is built, before any lifecycle call. Give such a
/// field its default with an initializer (<c>[Serialized] private readonly float winDelay = 5f;</c>), which also keeps
/// the compiler from calling it never assigned.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}
