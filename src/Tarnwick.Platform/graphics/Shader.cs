namespace Tarnwick.Platform;

/// <summary>How a material's pixels combine with what is behind them.</summary>
public enum BlendMode
{
    Opaque,

    /// <summary>Alpha-blended, drawn after the opaque pass, far to near.</summary>
    Translucent,

    /// <summary>Added onto what is behind, drawn last.</summary>
    Additive,
}

/// <summary>A shader known by name. The renderer holds the program for each; headless runs need only these facts.</summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    public static readonly Shader Lit = Register("Tarnwick/Lit", BlendMode.Opaque, lit: true);
    public static readonly Shader Unlit = Register("Tarnwick/Unlit", BlendMode.Opaque, lit: false);
    public static readonly Shader LitTranslucent = Register("Tarnwick/LitTranslucent", BlendMode.Translucent, lit: true);
    public static readonly Shader UnlitTranslucent = Register("Tarnwick/UnlitTranslucent", BlendMode.Translucent, lit: false);
    public static readonly Shader Additive = Register("Tarnwick/Additive", BlendMode.Additive, lit: false);
    public static readonly Shader Text = Register("Tarnwick/Text", BlendMode.Translucent, lit: false);

    /// <summary>Textured scenery surfaces: albedo, normal and mask maps tinted by the base colour.</summary>
    public static readonly Shader Surface = Register("Tarnwick/Surface", BlendMode.Opaque, lit: true);

    /// <summary>Ground blended from grass, dirt, sand, rock and snow by vertex paint.</summary>
    public static readonly Shader Ground = Register("Tarnwick/Ground", BlendMode.Opaque, lit: true);

    private Shader(string name, BlendMode blend, bool lit)
    {
        Name = name;
        Blend = blend;
        IsLit = lit;
    }

    public string Name { get; }
    public BlendMode Blend { get; }
    public bool IsLit { get; }

    /// <summary>Draw order: opaque 2000, translucent 3000, additive 3500.</summary>
    public int DefaultQueue => Blend switch { BlendMode.Opaque => 2000, BlendMode.Translucent => 3000, _ => 3500 };

    /// <summary>Adds a shader that a later renderer feature provides.</summary>
    public static Shader Register(string name, BlendMode blend, bool lit)
    {
        lock (byName)
        {
            if (byName.TryGetValue(name, out var existing)) return existing;
            var s = new Shader(name, blend, lit);
            byName[name] = s;
            return s;
        }
    }

    public static Shader? Find(string name)
    {
        lock (byName) return byName.TryGetValue(name, out var s) ? s : null;
    }

    public override string ToString() => Name;
}
