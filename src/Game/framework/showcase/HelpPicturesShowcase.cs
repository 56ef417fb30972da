/*
 * Registers a scene that reads the help art folder when built and lays its svg files out in a
 * centred grid, row by row in ordinal name order; a missing folder leaves the grid empty.
 */
using Engine.Rendering;
using Game;

namespace Levels.Showcase;

/// <summary>Every help page's picture side by side (assets/art/help, by file name), to judge them as a set.</summary>
public static class HelpPicturesShowcase
{
    public const string Path = "Showcase/HelpPictures";
    const int Columns = 5;
    // Five across fit the 2000 units a 16:9 screen shows.
    const float Cell = 370f, Gap = 20f;

    public static void Register() => SceneRegistry.Register(Path, Build);

    static void Build()
    {
        SceneKit.CreateCamera(SceneKit.PaperShadow);
        var folder = AssetFolder.PathOf("art", "help");
        var files = folder is not null && Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.svg").Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()
            : [];
        // Rounds up, so 11 files take (11 + 4) / 5 = 3 rows.
        int rows = Math.Max(1, (files.Length + Columns - 1) / Columns);
        var root = new GameObject("Pictures");
        for (int i = 0; i < files.Length; i++)
        {
            var sprite = Sprite.Load("help/" + files[i]);
            float x = (i % Columns - (Columns - 1) / 2f) * (Cell + Gap);
            // Integer division gives the row, filled from the top; rows sit 205 apart, so two rows
            // land at 102.5 and -102.5.
            float y = ((rows - 1) / 2f - i / Columns) * (Cell * 0.5f + Gap);
            var sr = SceneKit.CreateSprite(root.transform, files[i]!, "help/" + files[i], new Vector3(x, y, 0), i);
            // One factor for both axes fits the width to the cell and keeps the proportions.
            float k = Cell / Math.Max(1f, sprite.width);
            sr.transform.localScale = new Vector3(k, k, 1f);
        }
    }
}
