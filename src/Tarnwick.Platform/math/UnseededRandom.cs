namespace Tarnwick.Platform;

/// <summary>Draws that nobody needs to reproduce (the pitch of an impact sound): not seeded, not shared between peers.</summary>
public static class UnseededRandom
{
    /// <summary>A uniform value in min … max.</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)Random.Shared.NextDouble();
}
