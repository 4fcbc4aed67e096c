namespace Tarnwick.Platform;

/// <summary>Which way a trail's ribbon turns its face.</summary>
public enum TrailAlignment
{
    /// <summary>Toward the camera, turning about the ribbon's path.</summary>
    View,

    /// <summary>Along its object's local +z at each point: the ribbon lies in the plane whose normal is that axis.</summary>
    Local,
}
