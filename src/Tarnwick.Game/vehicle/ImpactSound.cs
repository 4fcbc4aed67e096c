using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One impact sound a car played: when (game time), which clip, how loud and at what pitch.</summary>
public readonly record struct ImpactSound(double Time, AudioClip Clip, float VolumeScale, float Pitch);
