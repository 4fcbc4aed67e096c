using Tarnwick;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Developer tools: pictures, reports and asset generators.</summary>
public static class Program
{
    private const string Usage = "usage: Tarnwick.Workbench VERB\n"
        + "  shot blocks FILE.png [WIDTH HEIGHT]   every block type and the starter car, offscreen\n"
        + "  shot builder FILE.png [WIDTH HEIGHT]  the car builder with its palette, a selection and a drag, offscreen\n"
        + "  shot course SEED DIRT PLAN [above | road POINT] [FILE.png]   a built course (of plain modules without a plan)\n"
        + "  shot dirt-and-ramp PREFIX             a dirt section and a ramp on a plain course, from the road\n"
        + "  shot coaster LAYOUT FILE.png [VIEW [STYLE]]   a shipped coaster and its train; VIEW side, above, close, ride[:S], at:M or over:M\n"
        + "  shot park SEED PLAN FILE.png [road | side]   a real theme park's coaster from its road or across its ground\n"
        + "  shot modules FOLDER                   every themed module from above, a picture each\n"
        + "  shot lobby FILE.png [WIDTH HEIGHT [VIEW]]   the lobby offscreen; VIEW overview, garages or ready\n"
        + "  shot vr FILE.png [PAGE [WIDTH HEIGHT]]   the VR panels in the lobby from a head; PAGE all (FILE-PAGE.png each), main, browse,\n"
        + "                                        keys, room, wall-garage, wall-room, wall-course, wall-players, palette or tools\n"
        + "  drive                                 the starter car on the test ground, in a window\n"
        + "  build                                 the car builder alone in a window, with the stored car\n"
        + "  handling [--figures]                  the handling report of the starter car, headless\n"
        + "  fuzz [DESIGNS [SEED]]                 random valid designs driven for 10 s each\n"
        + "  landings                              player-built designs set down from 0 to 0.5 m and driven: rise, tip-over, rest\n"
        + "  course digest SEED DIRT MASK PLAN     the digest of one course (PLAN: indexes joined by commas, or -)\n"
        + "  courses FROM TO                       generation figures over a range of seeds\n"
        + "  crossings FROM TO MODULES [DIRT [KEEP]]   roads that pass over each other with less than the bridge clearance;\n"
        + "                                        plans of MODULES drawn from the seed, starting with the indexes KEEP\n"
        + "  roadground course SEED DIRT PLAN [FROM TO]   ground (and other things) standing over the road surface, by rays down across it\n"
        + "  roadground scan FROM TO MODULES [DIRT [KEEP]]   the same over built courses of plans drawn from the seed\n"
        + "  parks [FROM TO PLAN [other | profile]]   theme-park builds: tallest support, track over its ground, station corners, ground over\n"
        + "                                        the track, the surround's steepest 5 m step beside other roads' (PLAN mixed: drawn, holding 15)\n"
        + "  race SEED [DIRT PLAN] | race FROM TO  eight bots race a lap headless (plain modules without a plan)\n"
        + "  bench                                 times and allocations of the heavy steps\n"
        + "  bench physics                         only the physics step lines and the headless race\n"
        + "  soak [ROUNDS [SEED]]                  offline rounds of 7 bots over every dirt level and module count: errors, finishers, memory, live objects\n"
        + "  flood KIND RATE SECONDS [PORT]        a hostile client floods a real room on loopback: frames, memory, CPU, log, SIGTERM\n"
        + "                                        (FLOOD_CLIENTS=N: N flooders, each at the rate; memory again after they left)\n"
        + "  flood finds|creates [PORT]            one address against a real master: every room code tried, or a room made every 4 s and held\n"
        + "  joins COUNT [PARALLEL [BURNERS [PORT]]]   players join a real room on loopback and leave, the cores kept busy: ends before the welcome, players held\n"
        + "  relay LISTEN_PORT TARGET_PORT DELAY_MS LOSS_PERCENT [SEED]   a lossy, delaying UDP relay on loopback\n"
        + "  art surfaces [ASSETS_FOLDER [SIZE]]   the surface families' and ground layers' textures and albedo means\n"
        + "  art sheet FOLDER SUFFIX FILE.png      a contact sheet of textures ending in SUFFIX (_albedo, _normal, _mask)\n"
        + "  art coasters [ASSETS_FOLDER]          the coaster layouts, one per coaster type, and their credits";

    public static int Main(string[] args)
    {
        using var console = Log.AddSink((level, line) => (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line));
        // Reports and measurements build cars without sound, tyre tracks or dashboard, as a server does.
        Application.Headless = args is ["handling", ..] or ["fuzz", ..] or ["landings"] or ["bench", ..] or ["course", ..] or ["courses", ..] or ["crossings", ..] or ["race", ..] or ["parks", ..] or ["roadground", ..];
        try
        {
            return args switch
            {
                ["shot", "blocks", var file, ..] => Shots.Blocks(file, Size(args, 3, 1600), Size(args, 4, 1000)),
                ["shot", "builder", var file, ..] => BuilderShot.Write(file, Size(args, 3, 1600), Size(args, 4, 900)),
                ["shot", "course", var seed, var dirt, var plan, .. var view] => CourseShot.Run(seed, dirt, plan, view),
                ["shot", "dirt-and-ramp", var prefix] => CourseShot.DirtAndRamp(prefix),
                ["shot", "coaster", var code, var file, ..] => CoasterShot.Run(code, file, args.Length > 4 ? args[4] : "side", args.Length > 5 ? args[5] : ""),
                ["shot", "park", var seed, var plan, var file, ..] => ParkShot.Run(seed, plan, args.Length > 5 ? args[5] : "road", file),
                ["shot", "modules", var folder] => ModuleSheet.Write(folder),
                ["shot", "lobby", var file, ..] => LobbyShot.Write(file, Size(args, 3, 1600), Size(args, 4, 1000), args.Length > 5 ? args[5] : "overview"),
                ["shot", "vr", var file, ..] => VrShot.Write(file, args.Length > 3 ? args[3] : "all", Size(args, 4, 1280), Size(args, 5, 800)),
                ["drive"] => Drive.Run(),
                ["build"] => BuilderShot.Window(),
                ["bench"] => Bench.Run(),
                ["bench", "physics"] => Bench.RunPhysics(),
                ["soak", ..] => Soak.Run(Size(args, 1, 30), Size(args, 2, 1)),
                ["relay", ..] => Relay.Run(args),
                ["flood", "finds" or "creates", ..] => Flood.RunMaster(args[1], Size(args, 2, 31500)),
                ["flood", ..] => Flood.Run(args),
                ["joins", ..] => Flood.Joins(args),
                ["handling", ..] => Handling.Run(args.Length > 1 && args[1] == "--figures"),
                ["fuzz", ..] => Fuzz.Run(Size(args, 1, 300), Size(args, 2, 1)),
                ["landings"] => Landings.Run(),
                ["course", "digest", var seed, var dirt, var mask, var plan] => CourseReport.Digest(seed, dirt, mask, plan),
                ["courses", var from, var to] => CourseReport.Range(from, to),
                ["crossings", var from, var to, var modules] => CrossingScan.Run(from, to, modules),
                ["crossings", var from, var to, var modules, var dirt] => CrossingScan.Run(from, to, modules, dirt),
                ["crossings", var from, var to, var modules, var dirt, var keep] => CrossingScan.Run(from, to, modules, dirt, keep),
                ["art", "surfaces", ..] => SurfaceArt.Write(args.Length > 2 ? args[2] : Path.Combine("assets", "Tarnwick"), Size(args, 3, SurfaceArt.DefaultSize)),
                ["art", "sheet", var folder, var suffix, var file] => ArtSheet.Write(folder, suffix, file),
                ["art", "coasters", ..] => CoasterDesigns.Write(args.Length > 2 ? args[2] : Path.Combine("assets", "Tarnwick")),
                ["roadground", "course", var seed, var dirt, var plan] => RoadGroundScan.One(seed, dirt, plan),
                ["roadground", "course", var seed, var dirt, var plan, var from, var to] => RoadGroundScan.One(seed, dirt, plan, from, to),
                ["roadground", "scan", var from, var to, var modules, ..] => RoadGroundScan.Scan(from, to, modules, args.Length > 5 ? args[5] : "1", args.Length > 6 ? args[6] : ""),
                ["parks", ..] => ParkReport.Run(args[1..]),
                ["race", var seed] => Race.One(seed, null, null),
                ["race", var seed, var dirt, var plan] => Race.One(seed, dirt, plan),
                ["race", var from, var to] => Race.Range(from, to),
                _ => Fail(Usage),
            };
        }
        catch (DisplayUnavailableException e)
        {
            return Fail(e.Message);
        }
    }

    private static int Size(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], System.Globalization.CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
