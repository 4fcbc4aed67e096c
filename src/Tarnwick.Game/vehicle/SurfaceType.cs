namespace Tarnwick.Game;

/// <summary>The kinds of ground a wheel can stand on; the integer is what ground components and paint decode to.</summary>
public enum SurfaceType
{
    Concrete = 0,
    Dirt = 1,
    Grass = 2,
    Sand = 3,
    Snow = 4,
    Mud = 5,
}
