using System.Globalization;
using System.Numerics;
using Levels.Buttons;

namespace Tour;

/// <summary>A window size, and the game screen inside it (narrower windows are letterboxed to 16:9).</summary>
public readonly record struct Screen(int Width, int Height)
{
    public static readonly Screen Reference = new(1920, 1080);

    public float GameWidth => Width;
    public float GameHeight => (float)Width / Height >= Engine.Rendering.ScreenFit.MinAspect
        ? Height : MathF.Round(Width / Engine.Rendering.ScreenFit.MinAspect);

    /// <summary>Pixels per canvas unit: the canvas is 1125 units tall.</summary>
    public float Scale => GameHeight / Game.SceneKit.ReferenceResolution.Y;

    public override string ToString() => $"{Width}x{Height}";

    public static bool TryParse(string text, out Screen screen)
    {
        screen = default;
        var x = text.IndexOf('x');
        if (x <= 0 || !int.TryParse(text[..x], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(text[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 160 || h < 160) return false;
        screen = new Screen(w, h);
        return true;
    }
}

/// <summary>
/// The tour's own points in script lines, turned into screen pixels for each window size, so one script
/// clicks the same control at every size: <c>ui X Y</c> is canvas units from the screen's centre (y up,
/// 1125 units tall), and <c>@pause</c>, <c>@help</c>, <c>@retry</c>, <c>@home</c> are the HUD buttons.
/// </summary>
public static class Points
{
    static readonly string[] HudNames = ["pause", "help", "retry", "home"];

    public static bool IsValid(string line, out string? problem)
    {
        try
        {
            Engine.InputScript.Parse(Resolve(line, Screen.Reference));
            problem = null;
            return true;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }
    }

    public static string Resolve(string line, Screen screen)
    {
        var words = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var output = new List<string>(words.Length);
        for (int i = 0; i < words.Length; i++)
        {
            var w = words[i];
            if (w == "ui")
            {
                if (i + 2 >= words.Length || !TryNumber(words[i + 1], out var x) || !TryNumber(words[i + 2], out var y))
                    throw new FormatException("'ui' takes two numbers, canvas units from the centre");
                Add(output, Ui(new Vector2(x, y), screen));
                i += 2;
            }
            else if (w.StartsWith('@'))
            {
                var name = w[1..];
                if (Array.IndexOf(HudNames, name) < 0)
                    throw new FormatException($"unknown point '{w}' (known: {string.Join(", ", HudNames.Select(n => "@" + n))})");
                Add(output, HudButton(name, screen));
            }
            else output.Add(w);
        }
        return string.Join(' ', output);
    }

    /// <summary>Where a HUD button's centre shows on this screen.</summary>
    public static Vector2 HudButton(string name, Screen screen)
    {
        var (anchorX, offset) = Hud.Placement(name);
        var s = screen.Scale;
        var x = anchorX * screen.GameWidth + offset.X * s;
        var y = screen.GameHeight + offset.Y * s;
        return new Vector2(x, y);
    }

    public static Vector2 Ui(Vector2 canvas, Screen screen) =>
        new(screen.GameWidth * 0.5f + canvas.X * screen.Scale, screen.GameHeight * 0.5f + canvas.Y * screen.Scale);

    static void Add(List<string> output, Vector2 p)
    {
        output.Add(p.X.ToString("0.#", CultureInfo.InvariantCulture));
        output.Add(p.Y.ToString("0.#", CultureInfo.InvariantCulture));
    }

    static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
