/*
 * Compiles a vertex and a fragment shader, links them into one program and sets its uniforms by
 * name. The constructor does all the building and throws with the driver's log if a stage fails,
 * so a constructed object is always linked. Callers select it with Use before calling Set, because
 * OpenGL writes uniforms to the program currently in use. Each Set goes through Location, which
 * remembers what it has looked up.
 */
using Silk.NET.OpenGL;
using Tarnwick.Platform;
using Shader = Tarnwick.Platform.Shader;
using Texture = Tarnwick.Platform.Texture;

namespace Tarnwick;

/// <summary>A linked shader program with its uniform locations looked up once.</summary>
internal sealed unsafe class GlProgram : GpuResource
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private readonly GL gl;

    public GlProgram(Renderer owner, string vertexSource, string fragmentSource) : base(owner)
    {
        gl = owner.Gl;
        uint vs = Compile(ShaderType.VertexShader, vertexSource);
        uint fs = Compile(ShaderType.FragmentShader, fragmentSource);
        Handle = gl.CreateProgram();
        gl.AttachShader(Handle, vs);
        gl.AttachShader(Handle, fs);
        gl.LinkProgram(Handle);
        gl.GetProgram(Handle, ProgramPropertyARB.LinkStatus, out int linked);
        // The linked program no longer needs the shader objects. They are still attached, so
        // OpenGL only marks them and frees them along with the program.
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        if (linked == 0) throw new InvalidOperationException("shader link failed: " + gl.GetProgramInfoLog(Handle));
    }

    public uint Handle { get; }

    public void Use() => gl.UseProgram(Handle);

    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out int l))
        {
            // An unknown or unused uniform yields -1, which is remembered too; OpenGL silently
            // ignores writes to that location.
            l = gl.GetUniformLocation(Handle, name);
            locations[name] = l;
        }
        return l;
    }

    public void Set(string name, float v) => gl.Uniform1(Location(name), v);
    public void Set(string name, int v) => gl.Uniform1(Location(name), v);
    public void Set(string name, float x, float y) => gl.Uniform2(Location(name), x, y);
    public void Set(string name, Vector3 v) => gl.Uniform3(Location(name), v.X, v.Y, v.Z);
    public void Set(string name, float x, float y, float z, float w) => gl.Uniform4(Location(name), x, y, z, w);

    public void Set(string name, in Matrix4x4 m)
    {
        Span<float> rows = stackalloc float[16];
        m.CopyTo(rows);
        // The true argument asks OpenGL to transpose, as the floats are handed over row by row
        // while it stores matrices by column.
        fixed (float* p = rows) gl.UniformMatrix4(Location(name), 1, true, p);
    }

    public void Set(string name, ReadOnlySpan<Matrix4x4> matrices)
    {
        // Takes 64 bytes of stack per matrix, so 100 matrices need 6400 bytes; keep the arrays
        // short.
        Span<float> rows = stackalloc float[16 * matrices.Length];
        for (int i = 0; i < matrices.Length; i++) matrices[i].CopyTo(rows.Slice(i * 16, 16));
        fixed (float* p = rows) gl.UniformMatrix4(Location(name), (uint)matrices.Length, true, p);
    }

    private uint Compile(ShaderType type, string source)
    {
        uint s = gl.CreateShader(type);
        gl.ShaderSource(s, source);
        gl.CompileShader(s);
        gl.GetShader(s, ShaderParameterName.CompileStatus, out int ok);
        if (ok == 0)
        {
            string log = gl.GetShaderInfoLog(s);
            // The exception leaves the caller no handle, so the shader is deleted here, after its
            // log has been read.
            gl.DeleteShader(s);
            throw new InvalidOperationException(type + " compile failed: " + log);
        }
        return s;
    }

    protected override void Delete(GL gl) => gl.DeleteProgram(Handle);
}
