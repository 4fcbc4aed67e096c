using Tarnwick;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Every VR page and panel in the lobby, seen from a head in front of it, as the headset would show it.</summary>
public static class VrShot
{
    /// <summary>The pages this verb draws, in order.</summary>
    public static readonly string[] Pages =
        ["main", "browse", "keys", "room", "wall-garage", "wall-room", "wall-course", "wall-players", "palette", "tools"];

    public static int Write(string file, string which, int width, int height)
    {
        // An unknown page leaves null and ends with exit code 2 before anything is built.
        var chosen = which == "all" ? Pages : Pages.Contains(which) ? [which] : null;
        if (chosen == null)
        {
            Console.Error.WriteLine("unknown VR page " + which + "; one of: all, " + string.Join(", ", Pages));
            return 2;
        }
        CourseModules.Initialize();
        foreach (var page in chosen)
        {
            // A single page is written to the name as given. For several, the extension is cut and
            // the page added, so "vr.png" becomes "vr-main.png", "vr-browse.png" and so on.
            string path = chosen.Length == 1 ? file : Path.ChangeExtension(file, null) + "-" + page + ".png";
            WriteOne(path, page, width, height);
        }
        return 0;
    }

    private static void WriteOne(string file, string page, int width, int height)
    {
        // A new folder name for each picture keeps saved settings from carrying over between pages
        // or between runs at the same time.
        string home = Path.Combine(Path.GetTempPath(), "tarnwick-vrshot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rig = new Rig(home);
            rig.Show(page);
            var pixels = OffscreenRenderer.Capture(rig.Scene, rig.Eye, width, height);
            PngFile.Write(file, width, height, pixels);
            Console.WriteLine($"wrote {file} ({width}×{height})");
            // The roots are copied to an array first, since destroying objects can change the list
            // being walked. One more frame then runs on the emptied scene.
            foreach (var o in rig.Scene.Roots.ToArray()) o.Destroy();
            rig.Scene.Frame(0f);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The game's scene with an XR origin, a head camera and two controllers, the VR menus set up.</summary>
    private sealed class Rig
    {
        private readonly Transform origin, left, right;

        public Rig(string home)
        {
            var settings = new Settings(home);
            // The starter car and player name are stored before the scene is built, so the game
            // finds them there when it starts.
            settings.SetString(BlockBuilder.SaveKey, VehicleDesign.Starter().ToJson());
            settings.SetString(BlockBuilder.PlayerNameKey, "Ada");
            Scene = new Scene { Settings = settings };
            Game = GarageScene.Build(Scene);
            // Two frames drawn, so the palette's block pictures are rendered.
            for (int i = 0; i < 4; i++) Frame(draw: true);
            origin = new GameObject(Scene, "XR origin").Transform;
            var head = new GameObject("Main Camera", origin);
            Eye = head.AddComponent<Camera>();
            Eye.FieldOfView = 62f;
            Eye.Far = 3000f;
            left = new GameObject("Left Controller", origin).Transform;
            right = new GameObject("Right Controller", origin).Transform;
            // A spot 18 units along the lobby's own -z axis, converted to world space so that it
            // follows wherever the lobby stands.
            var menuView = Game.Lobby.Transform.TransformPoint(new Vector3(0f, 0f, -18f));
            // Facing the garage row, as the desktop menu's view does.
            origin.SetPose(menuView, Game.Lobby.Transform.Rotation * Quaternion.AngleAxis(180f, Vector3.Up));
            head.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
            left.LocalPosition = new Vector3(-0.25f, 1.0f, 0.2f);
            right.LocalPosition = new Vector3(0.25f, 1.0f, 0.2f);
            left.LocalRotation = right.LocalRotation = Quaternion.Euler(70f, 0f, 0f);
            // The origin, with its head and hands already in place, is handed over before the
            // menus are set up, and the frames that follow let the panels settle.
            Game.XrOrigin = origin;
            Game.SetupVrMenu();
            Frames(12);
        }

        public Scene Scene { get; }
        public GarageGame Game { get; }
        public Camera Eye { get; }
        private Transform Head => Eye.Transform;

        public void Show(string page)
        {
            // Brings the game to the right state. The default covers the room, wall, palette and
            // tools pages, all of which are drawn with a room created.
            switch (page)
            {
                case "browse":
                    // The menu item's own action runs first, and the sample rooms and the listed
                    // flag are set after it, so that the page shows known contents.
                    Run(Game.VrMenuPage(), GarageGame.BrowseRoomsLabel);
                    Game.listings.AddRange([
                        new RoomListing("KITE", "Ada", 3, 4, 1, 1, 4, 5, 3), new RoomListing("MOTH", "Bo", 8, 0, 2, 2, 6, 3, 2),
                        new RoomListing("WREN", "Cyd", 1, 6, 1, 0, 4, 10, 5), new RoomListing("LARK", "Dee", 2, 2, 3, 3, 8, 2, 1),
                        new RoomListing("TERN", "Eli", 5, 0, 1, 1, 4, 5, 3), new RoomListing("HAWK", "Fay", 1, 1, 1, 1, 4, 5, 3)]);
                    Game.listed = true;
                    break;
                case "keys":
                    Game.OpenKeys(GarageGame.VrKey.Code);
                    // Set after OpenKeys, so that opening the keys cannot replace this half-typed
                    // code.
                    Game.joinCode = "RAC";
                    break;
                case "main":
                    break;
                default:
                    Game.CreateRoom();
                    Frames(2);
                    break;
            }
            if (page == "room") Game.VrMenuPanel!.SetOpen(true);
            if (page.StartsWith("wall-", StringComparison.Ordinal) && page != "wall-garage")
                Run(Game.VrWallPage(), char.ToUpperInvariant(page[5]) + page[6..]);
            if (page == "wall-players") Game.Say("Bot 2 took your color");
            // Twelve frames are 0.4 s of game time, run before the panels' positions are read
            // below.
            Frames(12);
            switch (page)
            {
                case "palette":
                    HoldUp(left, Game.VrPalettePanel!);
                    break;
                case "tools":
                    HoldUp(right, Game.VrToolsPanel!);
                    break;
                case var wall when wall.StartsWith("wall-", StringComparison.Ordinal):
                    Face(Game.VrWallPanel!, 2.3f);
                    break;
                default:
                    Face(Game.VrMenuPanel!, 1.25f);
                    break;
            }
            Frames(2);
        }

        private static void Run(VrMenu.Page page, string label) =>
            page.Items.First(i => i.Label == label).Run!();

        // The head straight in front of a panel's reading side, looking at its centre.
        private void Face(VrMenu panel, float metres)
        {
            // The panel's forward axis points away from its reader, so the head stands back along
            // it and looks the same way. The panel must already have its root.
            var root = panel.Root!;
            Head.Position = root.Position - root.Forward * metres;
            Head.Rotation = Quaternion.LookRotation(root.Forward, Vector3.Up);
        }

        // A hand raised in front of the head with its wrist panel turned to face the eye, the other hand pointing at it.
        private void HoldUp(Transform hand, VrMenu panel)
        {
            var look = Head.Forward;
            // The height is dropped so the panel lands the same distance ahead even if the head is
            // tilted; the head must not look straight up or down.
            var ahead = new Vector3(look.X, 0f, look.Z).Normalized;
            var center = Head.Position + ahead * 0.5f + Vector3.Down * 0.12f;
            var facing = Quaternion.LookRotation((center - Head.Position).Normalized, Vector3.Up);
            var root = panel.Root!;
            // Undoing the panel's own rotation on the wrist makes the panel, not the hand, end up
            // facing along the line of sight. This relies on the panel's root being a direct child
            // of the hand.
            hand.Rotation = facing * root.LocalRotation.Inverse;
            // Turning the hand has swung the panel about, so the move comes second and shifts the
            // hand by whatever still separates the panel from its target.
            hand.Position += center - root.Position;
            var other = hand == left ? right : left;
            // The free hand goes 0.2 m to its own side: right when the left hand is raised, left
            // otherwise.
            other.Position = Head.Position + facing * new Vector3(hand == left ? 0.2f : -0.2f, -0.15f, 0.2f);
            other.Rotation = Quaternion.LookRotation(root.Position + root.Up * 0.03f - other.Position, Vector3.Up);
        }

        private void Frames(int count)
        {
            for (int i = 0; i < count; i++) Frame(draw: false);
        }

        private void Frame(bool draw)
        {
            // Input is begun before the scene on each frame, and each frame counts as 1/30 s
            // whatever the real time.
            Scene.Input.BeginFrame();
            // When drawing, the scene's first camera renders a 64×64 picture that is not kept;
            // only the act of rendering matters. The constructor does this before the head camera
            // exists, so the built scene must bring a camera of its own.
            Scene.Frame(1f / 30f, draw ? () => OffscreenRenderer.Capture(Scene, Scene.ComponentsOf<Camera>().First(), 64, 64) : null);
        }
    }
}
