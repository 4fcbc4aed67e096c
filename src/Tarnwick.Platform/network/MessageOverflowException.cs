namespace Tarnwick.Platform;

/// <summary>A message writer was asked to grow past the largest message.</summary>
public sealed class MessageOverflowException(string message) : Exception(message);
