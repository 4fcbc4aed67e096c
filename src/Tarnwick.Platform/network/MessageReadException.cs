namespace Tarnwick.Platform;

/// <summary>A message ended before a field, or a field's count does not fit what is left of it.</summary>
public sealed class MessageReadException(string message) : Exception(message);
