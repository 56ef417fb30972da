using System.Xml;
using Engine.Rendering;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Checks an SVG document in managed code before the SVG library and the native renderer see it:
/// the whole of it must be well-formed XML under an &lt;svg&gt; root of a sane size, without a DTD
/// (whose entities can expand without end), nested and sized within what any of our art needs.
/// </summary>
public static class SvgFileCheck
{
    /// <summary>Our largest art is a few thousand units a side and a few hundred KB.</summary>
    public const float MaxUnits = 100_000f;
    public const int MaxFileBytes = 16 * 1024 * 1024;
    public const int MaxDepth = 100;
    public const int MaxElements = 500_000;

    static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    /// <summary>What is wrong with the file, or null when it may be parsed and drawn.</summary>
    public static string? ProblemOfFile(string file)
    {
        try
        {
            if (FileKinds.Of(file) != FileKind.Regular) return "not found, or not a regular file";
            var length = new FileInfo(file).Length;
            if (length > MaxFileBytes) return $"{length} bytes, more than any art";
            using var stream = File.OpenRead(file);
            return Problem(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public static string? ProblemOfText(string svg)
    {
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svg));
        return Problem(stream);
    }

    static string? Problem(Stream stream)
    {
        try
        {
            // The root and its size, read by the same rules as the engine's sprites.
            var size = SvgHeader.Read(stream);
            if (!float.IsFinite(size.Width) || !float.IsFinite(size.Height) || size.Width > MaxUnits || size.Height > MaxUnits)
                return $"a size of {size.Width}x{size.Height} units";
            stream.Position = 0;
            using var reader = XmlReader.Create(stream, Settings);
            int elements = 0;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (++elements > MaxElements) return $"more than {MaxElements} elements";
                if (reader.Depth >= MaxDepth) return $"elements nested more than {MaxDepth} deep";
            }
            return null;
        }
        catch (Exception e) when (e is XmlException or FormatException)
        {
            return e.Message;
        }
    }
}
