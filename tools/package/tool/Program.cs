using System.Text.Json;
using PackageTool;

// The packaging steps of tools/package/package.sh that need more than a shell:
//   PackageTool icons ICON.svg OUTDIR
//   PackageTool licences ASSETS.json RID STANDARD_TEXTS_DIR FONTS_DIR OUTDIR
try
{
    switch (args)
    {
        case ["icons", var svg, var outDir]:
            return Icons.Write(Path.GetFullPath(svg), Path.GetFullPath(outDir));
        case ["licences", var assets, var rid, var texts, var fonts, var outDir]:
            foreach (var c in Licences.Collect(assets, rid, texts, fonts, outDir)) Console.WriteLine($"{c.Name} {c.Version}: {c.Licence}");
            return 0;
        default:
            Console.Error.WriteLine("usage: PackageTool icons ICON.svg OUTDIR | licences ASSETS.json RID TEXTS_DIR FONTS_DIR OUTDIR");
            return 2;
    }
}
catch (Exception e) when (e is InvalidOperationException or IOException or JsonException or System.Xml.XmlException or KeyNotFoundException)
{
    Console.Error.WriteLine($"PackageTool: {e.Message}");
    return 1;
}
