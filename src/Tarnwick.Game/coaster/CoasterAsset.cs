namespace Tarnwick.Game;

/// <summary>One stored coaster layout as found in the resources: its name and its bytes (JSON or a ZIP archive).</summary>
public sealed record CoasterAsset(string Name, byte[] Bytes);
