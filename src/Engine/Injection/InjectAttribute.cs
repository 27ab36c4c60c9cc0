namespace Engine.Injection;

/// <summary>
/// Marks a field, property or method for injection. Fields and properties are filled first, then methods run
/// (in declaration order) with their parameters resolved. A required member with no binding is an error;
/// an optional one is left as it is.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Parameter, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
    public bool Optional { get; set; }
}
