namespace Tarnwick;

/// <summary>There is no display or no OpenGL 3.3; the message is the one line to show the player.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
