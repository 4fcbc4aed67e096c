namespace Tarnwick.Platform;

/// <summary>Where the scene is heard from: sound is panned and faded relative to this object's pose.</summary>
public sealed class AudioListener : Component
{
}
