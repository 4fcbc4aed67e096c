/*
 * Holds shader inputs in one dictionary per value type, plus a keyword set, all keyed by exact,
 * case-sensitive name. Setters overwrite silently and no name is checked against the shader, so a
 * misspelt one is simply stored. Getters fall back to a default for absent names, and the
 * read-only properties at the end expose the same collections for enumeration.
 */
namespace Tarnwick.Platform;

/// <summary>A shader with named colour, float, vector and texture properties and keywords.</summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means no override, so the queue follows whatever shader is current.
    /// </summary>
    private int? renderQueue;

    public Material(Shader shader, string name = "")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy of another material with all its properties.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        // Only the reference is copied: both materials share the texture, and destroying either
        // material leaves it alive.
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        keywords.UnionWith(source.keywords);
        // Copies the field, not the property: reading RenderQueue would pin the source shader's
        // default, and the copy would stop following a later shader change.
        renderQueue = source.renderQueue;
        EnableInstancing = source.EnableInstancing;
        DoubleSided = source.DoubleSided;
    }

    public Shader Shader { get; set; }

    /// <summary>Many objects with this material and one mesh are drawn in one call.</summary>
    public bool EnableInstancing { get; set; }

    /// <summary>Draws both sides of each triangle; for leaves, glass and flags.</summary>
    public bool DoubleSided { get; set; }

    public int RenderQueue { get => renderQueue ?? Shader.DefaultQueue; set => renderQueue = value; }

    public void SetColor(string name, Color c) => colors[name] = c;
    /// <summary>
    /// White leaves a tint unchanged when multiplied; HasColor tells a stored white from an absent
    /// name.
    /// </summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;
    public bool HasColor(string name) => colors.ContainsKey(name);

    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name, float fallback = 0) => floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetVector(string name, Vector4 v) => vectors[name] = v;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;

    /// <summary>
    /// Null is stored as an entry rather than removing the name, so Textures still lists it.
    /// </summary>
    public void SetTexture(string name, Texture? t) => textures[name] = t;
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>
    /// These are live views, not snapshots: adding a name while enumerating one makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;
    public IReadOnlyCollection<string> Keywords => keywords;
}
