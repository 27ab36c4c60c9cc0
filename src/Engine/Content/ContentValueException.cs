namespace Engine.Content;

/// <summary>Thrown by a value converter when the JSON it was given does not fit; the loader reports the message with the file, object and field.</summary>
public sealed class ContentValueException(string message) : Exception(message);
