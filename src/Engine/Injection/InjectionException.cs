namespace Engine.Injection;

/// <summary>A required binding was missing, or an injection method failed.</summary>
public sealed class InjectionException(string message) : Exception(message);
