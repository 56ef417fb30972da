using System.Xml;
using System.Xml.XPath;

namespace Language;

/// <summary>A string table that cannot be built: broken XML, an entry without an id, or an id given twice.</summary>
public sealed class StringTableException : Exception
{
    /// <summary>Where the table came from (a file path or a resource name).</summary>
    public string TableSource { get; }
    public string Fault { get; }

    public StringTableException(string source, string fault)
        : base($"String table '{source}' is malformed: {fault}")
    {
        TableSource = source;
        Fault = fault;
    }
}

/// <summary>Reads a string table document: every string element under a strings element, keyed by its "id".</summary>
public static class StringTable
{
    public const string EntryPath = "//strings/string";
    public const string IdAttribute = "id";

    public static Dictionary<string, string> Parse(string xml, string source)
    {
        XPathNavigator root;
        try
        {
            using var text = new StringReader(xml);
            using var reader = XmlReader.Create(text, new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                IgnoreComments = true,
            });
            root = new XPathDocument(reader).CreateNavigator();
        }
        catch (XmlException ex)
        {
            throw new StringTableException(source, $"not well-formed XML ({ex.Message})");
        }

        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var entries = root.Select(EntryPath);
        while (entries.MoveNext())
        {
            var node = entries.Current!;
            int line = node is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;
            var id = node.GetAttribute(IdAttribute, "");
            if (!HasAttribute(node, IdAttribute))
                throw new StringTableException(source, $"an entry without \"id\"{At(line)}");
            if (texts.ContainsKey(id))
                throw new StringTableException(source, $"duplicate id '{id}'{At(line)}, first given{At(lines[id])}");
            texts.Add(id, node.Value);
            lines.Add(id, line);
        }
        return texts;
    }

    static bool HasAttribute(XPathNavigator node, string name)
    {
        var probe = node.Clone();
        return probe.MoveToAttribute(name, "");
    }

    static string At(int line) => line > 0 ? $" at line {line}" : "";
}
