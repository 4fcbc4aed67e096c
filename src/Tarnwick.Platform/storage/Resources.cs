/*
 * Finds asset files under one root folder and turns them into text, bytes, textures and materials.
 * Textures and materials are shared: each kind has a cache by path, guarded by a lock on the cache
 * itself. Reading a material loads the textures it names while the material lock is held, so the
 * order is materials, then textures; taking the locks in reverse could deadlock. Text and bytes
 * are read from disk on each call.
 */
using System.Text.Json;
using StbImageSharp;

namespace Tarnwick.Platform;

/// <summary>Loads the game's art by path ("Tarnwick/Block") from the assets folder beside the executable.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Material?> materials = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private static string? root;

    /// <summary>The folder that holds "Tarnwick/…"; by default "assets" beside the program.</summary>
    public static string Root
    {
        // The default is worked out on the first read and then kept. Setting another folder
        // affects later lookups only; cached materials and textures stay.
        get => root ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => root = value;
    }

    /// <summary>The file of a resource path with one of the given extensions, or none.</summary>
    public static string? FindFile(string path, params string[] extensions)
    {
        string basePath = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        // The order of the extensions is the order of preference: LoadText takes "a.txt" even when
        // "a.json" exists too.
        foreach (var ext in extensions)
        {
            string candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static byte[]? LoadBytes(string path, params string[] extensions)
    {
        // FindFile tries one candidate per entry, so an empty list would find nothing; a single
        // entry takes its place.
        string? file = FindFile(path, extensions.Length == 0 ? [""] : extensions);
        return file == null ? null : File.ReadAllBytes(file);
    }

    /// <summary>A text asset (".txt", ".json" or no extension), or none.</summary>
    public static string? LoadText(string path)
    {
        string? file = FindFile(path, ".txt", ".json", "");
        return file == null ? null : File.ReadAllText(file);
    }

    /// <summary>The shared material resource at a path, or none (with a warning) when it is missing or unreadable.</summary>
    public static Material? LoadMaterial(string path)
    {
        lock (materials)
        {
            // A null entry from a failed load doesn't match this pattern, nor does a destroyed
            // material, so both are read again.
            if (materials.TryGetValue(path, out var cached) && cached is { IsDestroyed: false }) return cached;
            var m = ReadMaterial(path);
            materials[path] = m;
            return m;
        }
    }

    /// <summary>The shared texture at a path; its pixels are decoded only when first read.</summary>
    public static Texture2D? LoadTexture(string path, bool linear = false)
    {
        lock (textures)
        {
            // The key is the path alone: while the texture lives, the first caller's linear choice
            // holds for later ones.
            if (textures.TryGetValue(path, out var cached) && cached is { IsDestroyed: false }) return cached;
            string? file = FindFile(path, ".png");
            Texture2D? t = file == null ? null : new Texture2D(path, () => DecodePng(file), linear);
            textures[path] = t;
            return t;
        }
    }

    private static (int, int, Color32[]) DecodePng(string file)
    {
        using var stream = File.OpenRead(file);
        // Asking for four components makes every pixel four bytes, whatever the PNG holds, which
        // the index below relies on.
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        var pixels = new Color32[image.Width * image.Height];
        // Files store the top row first; textures keep the bottom row first.
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                // In an image 2 wide and 3 high, x = 1 and y = 0 give (2 * 2 + 1) * 4 = 20, the
                // last pixel of the file's bottom row.
                int src = ((image.Height - 1 - y) * image.Width + x) * 4;
                pixels[y * image.Width + x] = new Color32(image.Data[src], image.Data[src + 1], image.Data[src + 2], image.Data[src + 3]);
            }
        return (image.Width, image.Height, pixels);
    }

    private static Material? ReadMaterial(string path)
    {
        string? file = FindFile(path, ".material.json");
        if (file == null)
        {
            Log.Warning("Missing material resource " + path);
            return null;
        }
        // Malformed content becomes a warning and null, dropping a half-filled material; file
        // system errors go on to the caller.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var json = doc.RootElement;
            string shaderName = json.GetProperty("shader").GetString() ?? "";
            var shader = Shader.Find(shaderName) ?? throw new InvalidDataException("unknown shader " + shaderName);
            var m = new Material(shader, path);
            if (json.TryGetProperty("colors", out var colors))
                foreach (var p in colors.EnumerateObject())
                {
                    var c = p.Value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
                    // Three numbers get alpha 1; fewer than three throw IndexOutOfRangeException,
                    // which rejects the whole material.
                    m.SetColor(p.Name, new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f));
                }
            if (json.TryGetProperty("floats", out var floats))
                foreach (var p in floats.EnumerateObject()) m.SetFloat(p.Name, p.Value.GetSingle());
            if (json.TryGetProperty("textures", out var texs))
                foreach (var p in texs.EnumerateObject())
                {
                    string texPath = p.Value.GetString() ?? "";
                    // The property's name decides, case-sensitively: "_NormalMap" would load as
                    // linear, "_normalMap" would not.
                    bool linear = p.Name.Contains("Normal", StringComparison.Ordinal) || p.Name.Contains("Mask", StringComparison.Ordinal);
                    m.SetTexture(p.Name, LoadTexture(texPath, linear));
                }
            if (json.TryGetProperty("keywords", out var keywords))
                foreach (var k in keywords.EnumerateArray()) m.EnableKeyword(k.GetString() ?? "");
            // An absent entry here or below leaves what the new Material already had.
            if (json.TryGetProperty("instancing", out var inst)) m.EnableInstancing = inst.GetBoolean();
            if (json.TryGetProperty("doubleSided", out var ds)) m.DoubleSided = ds.GetBoolean();
            if (json.TryGetProperty("queue", out var queue)) m.RenderQueue = queue.GetInt32();
            return m;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Warning("Couldn't read material " + path + ": " + e.Message);
            return null;
        }
    }
}
