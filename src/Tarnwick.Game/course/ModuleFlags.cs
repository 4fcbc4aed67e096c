namespace Tarnwick.Game;

/// <summary>What the builder makes at one course point; also the flags of a module's path segments.</summary>
[Flags]
public enum ModuleFlags : byte
{
    None = 0,
    NoRoad = 1,
    NoWalls = 2,
    Bridge = 4,
    Dirt = 8,
    /// <summary>The floor of an open area: no gate but the start line stands within 15 points of it.</summary>
    Open = 16,
    GroundRoad = 32,
    NoBarrier = 64,
}
