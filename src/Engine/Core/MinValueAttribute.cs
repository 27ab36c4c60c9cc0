namespace Engine.Core;

/// <summary>
/// The least value content may give a number (or each component of a vector): a count that cannot be negative, a delay
/// that cannot run backwards. The content check refuses a smaller value, naming the file, object and field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class MinValueAttribute(double min) : Attribute
{
    public double Min { get; } = min;
}
