/*
 * Plays each chosen picture as a one-scene game without a window and writes the resulting frame as
 * an SVG under the picture's file name. Control runs from the loop into Draw, which registers a
 * scene, loads it, runs it to the stage's picture time and hands the frame's draw list to
 * SvgComposer. The game's static content is reset before and after each drawing.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using HelpArt;

// Draws the help pages' pictures into assets/art/help: dotnet run -c Release --project tools/helpart [-- names...]
var root = RepoRoot();
AssetFolder.Root = Path.Combine(root, "assets");
var only = args.Where(a => !a.StartsWith('-')).ToArray();
int made = 0;
foreach (var picture in Pictures.All)
{
    // With no names given, all pictures are drawn; otherwise one name found inside the file name,
    // case included, is enough.
    if (only.Length > 0 && !only.Any(o => picture.File.Contains(o, StringComparison.Ordinal))) continue;
    var file = Path.Combine(root, "assets", "art", "help", picture.File);
    File.WriteAllText(file, Draw(picture));
    Console.WriteLine($"drew {Path.GetRelativePath(root, file)}");
    made++;
}
if (made == 0) Console.Error.WriteLine("helpart: no picture matches " + string.Join(", ", only));
// A run that matches nothing ends with 2, so a calling script notices; a picture that cannot be
// drawn throws instead.
return made > 0 ? 0 : 2;

static string Draw(Picture picture)
{
    // Twice the picture's own size, so the draw list keeps its detail.
    const int pixels = 1520, pixelsHigh = 720;
    float height = picture.Width / Stage.Aspect;
    Game.GameContent.ResetStatics();
    // Strict: a missing part of a picture fails here rather than in the game.
    var host = new HeadlessHost(pixels, pixelsHigh, strict: true);
    try
    {
        var path = "HelpArt/" + picture.File;
        SceneRegistry.Register(path, () =>
        {
            var stage = new Stage(new GameObject("Picture").transform, picture.Dark, picture.Width, picture.FloorDepth);
            var camera = Game.SceneKit.CreateCamera(picture.Dark ? Game.SceneKit.Night : Game.SceneKit.Paper);
            // The orthographic size is half the view's height: a picture 1520 units wide is 720
            // high and gets 360.
            camera.orthographicSize = height / 2f;
            camera.transform.position = new System.Numerics.Vector3(stage.Centre, -10f);
            stage.Room();
            picture.Build(stage);
        });
        host.LoadScene(path);
        host.RunSeconds(Stage.PictureTime);
        var list = new DrawList();
        DrawListBuilder.Build(list, pixels, pixelsHigh);
        return SvgComposer.Compose(list, pixels, 760f, 360f, picture.Note + " Drawn by tools/helpart from the game's own art; draw it again there.");
    }
    finally
    {
        host.Detach();
        Game.GameContent.ResetStatics();
    }
}

static string RepoRoot()
{
    // Climbs from the current directory, so the tool also works when started in a subfolder.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "MuseumNight.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository");
}
