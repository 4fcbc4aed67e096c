namespace Tarnwick.Game;

/// <summary>The material family of generated geometry: which textures and finish a surface material gets.</summary>
public enum SurfaceKind
{
    Paint = 0,
    Wall = 1,
    Concrete = 2,
    Wood = 3,
    Galvanized = 4,
    Corrugated = 5,
    Bark = 6,
    Leaves = 7,
    Needles = 8,
    Stone = 9,
    Fabric = 10,
    Coral = 11,
    Straw = 12,
    Plastic = 13,
    Snow = 14,
}
