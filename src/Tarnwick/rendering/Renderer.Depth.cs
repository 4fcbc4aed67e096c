using Silk.NET.OpenGL;

namespace Tarnwick;

public sealed partial class Renderer
{
    /// <summary>
    /// Cameras draw with reversed depth into a float buffer (1 near, 0 far, clip depth 0 … 1) when the driver can
    /// change the clip range, so a course kilometres across has no depth flicker with a near plane of 0.1 m.
    /// </summary>
    internal bool ReversedDepth { get; private set; }

    private void DetectDepthRange()
    {
        Gl.GetInteger(GetPName.MajorVersion, out int major);
        Gl.GetInteger(GetPName.MinorVersion, out int minor);
        bool clipControl = major > 4 || (major == 4 && minor >= 5);
        if (!clipControl)
        {
            Gl.GetInteger(GetPName.NumExtensions, out int count);
            for (uint i = 0; i < count && !clipControl; i++)
                clipControl = Gl.GetStringS(StringName.Extensions, i) == "GL_ARB_clip_control";
        }
        ReversedDepth = clipControl && Environment.GetEnvironmentVariable("TARNWICK_PLAIN_DEPTH") != "1";
    }

    /// <summary>Depth state of camera passes.</summary>
    internal void UseCameraDepth()
    {
        if (ReversedDepth)
        {
            Gl.ClipControl(ClipControlOrigin.LowerLeft, ClipControlDepth.ZeroToOne);
            Gl.ClearDepth(0.0);
            Gl.DepthFunc(DepthFunction.Gequal);
        }
        else
        {
            Gl.ClearDepth(1.0);
            Gl.DepthFunc(DepthFunction.Lequal);
        }
    }

    /// <summary>Shadow maps keep the conventional range: their comparisons and texture matrix assume it.</summary>
    internal void UseShadowDepth()
    {
        if (ReversedDepth) Gl.ClipControl(ClipControlOrigin.LowerLeft, ClipControlDepth.NegativeOneToOne);
        Gl.ClearDepth(1.0);
        Gl.DepthFunc(DepthFunction.Lequal);
    }
}
