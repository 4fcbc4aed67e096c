using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class LobbyBuilder
{
    private const int GlyphRows = 7;
    private const int GlyphWidth = 5;
    private const int GlyphPitch = 6;

    /// <summary>Block letters: each character's 7 rows of 5 cells, top to bottom, '#' filled.</summary>
    public static readonly IReadOnlyDictionary<char, string[]> Glyphs = new Dictionary<char, string[]>
    {
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
    };

    /// <summary>A READY sign on two posts at a point of the root's space, its face toward facing.</summary>
    public void Board(Vector3 at, Vector3 facing, float width)
    {
        var rotation = Quaternion.LookRotation(facing, Vector3.Up);
        var right = rotation * Vector3.Right;

        var posts = new MeshBuild();
        for (int side = -1; side <= 1; side += 2)
            posts.Box(at + right * (side * (width / 2 - 0.6f)) + Vector3.Up * 1.1f, rotation, new Vector3(0.35f, 2.2f, 0.35f));
        posts.Spawn("Ready sign posts", root!, Surfaces.For(ShedGrey));

        var center = at + Vector3.Up * 3.8f;
        var board = new MeshBuild();
        board.Box(center, rotation, new Vector3(width, 3.2f, 0.3f));
        board.Spawn("Ready sign", root!, Surfaces.For(ReadyGreen));

        var letters = new MeshBuild();
        BlockWord(letters, "READY", center, facing, 0.15f, 0.3f);
        BlockWord(letters, "READY", center, -facing, 0.15f, 0.3f);
        letters.Spawn("Ready sign letters", root!, Surfaces.For(Color.White), collide: false);
    }

    /// <summary>
    /// Block letters standing proud of a face: one box per run of filled cells, reading left to right from the
    /// side the face points to. Characters without a glyph leave a gap of their width.
    /// </summary>
    public static void BlockWord(MeshBuild mesh, string word, Vector3 center, Vector3 facing, float faceOffset, float cellSize)
    {
        var rotation = Quaternion.LookRotation(facing, Vector3.Up);
        var reading = Quaternion.LookRotation(-facing, Vector3.Up) * Vector3.Right;
        var front = center + facing * (faceOffset + 0.025f);
        float wordMiddle = (GlyphPitch * word.Length - 1) / 2f;
        for (int j = 0; j < word.Length; j++)
        {
            if (!Glyphs.TryGetValue(word[j], out var glyph)) continue;
            for (int k = 0; k < GlyphRows; k++)
            {
                string row = glyph[k];
                for (int x = 0; x < GlyphWidth; x++)
                {
                    if (row[x] != '#' || (x > 0 && row[x - 1] == '#')) continue;
                    int run = 1;
                    while (x + run < GlyphWidth && row[x + run] == '#') run++;
                    var cellCenter = front
                        + reading * ((GlyphPitch * j + x - wordMiddle + run / 2f) * cellSize)
                        + Vector3.Up * ((3 - k) * cellSize);
                    mesh.Box(cellCenter, rotation, new Vector3(run * cellSize, cellSize, 0.05f));
                }
            }
        }
    }

    /// <summary>
    /// A label under the root in the built-in font, centred. The platform draws 3D text depth-tested like any
    /// other piece, so a label is hidden behind geometry in front of it.
    /// </summary>
    public TextMesh Text(string text, Vector3 position, Quaternion rotation, float size, Color color)
    {
        var obj = new GameObject("Label", root!);
        obj.Transform.SetPose(position, rotation);
        var label = obj.AddComponent<TextMesh>();
        label.Text = text;
        label.Anchor = TextAnchor.MiddleCenter;
        label.Alignment = TextAlignment.Center;
        label.FontSize = 64;
        label.CharacterSize = size * 0.15f;
        label.Color = color;
        return label;
    }
}
