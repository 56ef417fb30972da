/*
 * Builds a folder of licence texts for one runtime identifier, and fails when a shipped package
 * has no licence text to give. Collect reads the restore's assets file, picks the packages that
 * put files into the build, then adds the .NET runtime pack, the bundled native libraries and the
 * fonts. WritePackage turns each package folder into one text and returns a Component. Those
 * records become the index, which is written last because it lists all of them.
 */
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace PackageTool;

/// <summary>
/// Gathers the licence of every package whose files a published build carries, from the restore's
/// assets file and the packages' own nuspec and licence files, plus the .NET runtime's and the fonts'.
/// </summary>
public static class Licences
{
    /// <summary>
    /// Version is empty for fonts and the bundled native libraries; FileName is relative to the
    /// output folder, with forward slashes.
    /// </summary>
    public sealed record Component(string Name, string Version, string Licence, string FileName);

    /// <summary>
    /// Writes one text per component into <paramref name="outDir"/> and an index (README.txt).
    /// <paramref name="standardTexts"/> holds the text of each licence expression a package names
    /// without shipping a licence file ("MIT.txt"); an expression without one is an error, so a
    /// new dependency cannot ship without its licence.
    /// </summary>
    public static IReadOnlyList<Component> Collect(string assetsJson, string rid, string standardTexts, string? fontsDir, string outDir)
    {
        Directory.CreateDirectory(outDir);
        using var doc = JsonDocument.Parse(File.ReadAllText(assetsJson));
        var root = doc.RootElement;
        // Package folders are looked up under the first folder the assets file lists, and no
        // other.
        var packageRoot = root.GetProperty("packageFolders").EnumerateObject().First().Name;
        // Targets are keyed by framework and runtime identifier, as in "net10.0/linux-x64"; the
        // framework is fixed here, so it must change together with the project's.
        if (!root.GetProperty("targets").TryGetProperty("net10.0/" + rid, out var target))
            throw new InvalidOperationException($"{assetsJson} was not restored for {rid}");

        var components = new List<Component>();
        foreach (var entry in target.EnumerateObject())
        {
            // Entries of other types, such as referenced projects, have no package folder to read.
            if (entry.Value.GetProperty("type").GetString() != "package" || !Ships(entry.Value)) continue;
            var (name, version) = Split(entry.Name);
            // NuGet stores package folders under lower-case ids, which matters on case-sensitive
            // file systems.
            components.Add(WritePackage(Path.Combine(packageRoot, name.ToLowerInvariant(), version), name, version, standardTexts, outDir));
        }
        // The runtime pack is read from the project's download dependencies rather than from the
        // target's packages, so it needs its own pass.
        foreach (var dep in root.GetProperty("project").GetProperty("frameworks").EnumerateObject().First().Value
                     .GetProperty("downloadDependencies").EnumerateArray())
        {
            var name = dep.GetProperty("name").GetString()!;
            if (!name.Equals("Microsoft.NETCore.App.Runtime." + rid, StringComparison.OrdinalIgnoreCase)) continue;
            // The version is written as a range: "[x, x]" loses its brackets and is cut at the
            // comma, leaving "x".
            var version = dep.GetProperty("version").GetString()!.Trim('[', ']').Split(',')[0].Trim();
            var pack = Path.Combine(packageRoot, name.ToLowerInvariant(), version);
            if (!Directory.Exists(pack)) throw new InvalidOperationException($"the .NET runtime pack for {rid} is not in {pack}");
            components.Add(WritePackage(pack, ".NET runtime (" + name + ")", version, standardTexts, outDir, "dotnet-runtime.txt"));
        }
        // Without this check, a restore that lists no runtime pack would yield an index silently
        // lacking the runtime.
        if (!components.Any(c => c.Name.StartsWith(".NET runtime", StringComparison.Ordinal)))
            throw new InvalidOperationException($"the .NET runtime pack for {rid} is not named in {assetsJson}");

        var bundled = Path.Combine(standardTexts, "bundled-native.txt");
        if (File.Exists(bundled))
        {
            File.Copy(bundled, Path.Combine(outDir, "bundled-native.txt"), overwrite: true);
            components.Add(new Component("raylib, GLFW (inside Raylib-cs)", "", "Zlib", "bundled-native.txt"));
        }
        if (fontsDir is not null) components.AddRange(CopyFonts(fontsDir, Path.Combine(outDir, "fonts")));
        WriteIndex(components, Path.Combine(outDir, "README.txt"));
        return components;
    }

    // A package ships when it puts a managed or native file into the build; tools used only while
    // building (the linker, analyzers) do not.
    static bool Ships(JsonElement package)
    {
        // A file named "_._" is NuGet's marker for an empty folder, so a package holding nothing
        // else in these groups does not count as shipping.
        foreach (var kind in new[] { "runtime", "native", "runtimeTargets" })
            if (package.TryGetProperty(kind, out var files))
                foreach (var file in files.EnumerateObject())
                    if (!file.Name.EndsWith("/_._", StringComparison.Ordinal)) return true;
        return false;
    }

    static (string, string) Split(string id)
    {
        // An id such as "Raylib-cs/x" gives the name "Raylib-cs" and the version "x".
        var slash = id.IndexOf('/');
        return (id[..slash], id[(slash + 1)..]);
    }

    static Component WritePackage(string dir, string name, string version, string standardTexts, string outDir, string? fileName = null)
    {
        var nuspecFile = Directory.GetFiles(dir, "*.nuspec").FirstOrDefault()
            ?? throw new InvalidOperationException($"no nuspec in {dir}");
        // Elements are matched by local name because the nuspec's XML namespace differs between
        // schema versions.
        var meta = XDocument.Load(nuspecFile).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Field(string local) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == local)?.Value.Trim();
        var licenceElement = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        // Stays null when the nuspec points to a licence file or has no licence element; the texts
        // then refer to the file instead of an expression.
        var licence = licenceElement?.Attribute("type")?.Value == "expression" ? licenceElement.Value.Trim() : null;

        var text = new StringBuilder();
        text.AppendLine($"{name} {version}");
        text.AppendLine($"Licence: {licence ?? "see below"}");
        text.AppendLine($"Copyright: {Field("copyright") ?? Field("authors") + " (the package's authors)"}");
        if (Field("projectUrl") is { Length: > 0 } url) text.AppendLine($"Project: {url}");
        text.AppendLine();

        var own = new List<string>();
        if (licenceElement?.Attribute("type")?.Value == "file") own.Add(Path.Combine(dir, licenceElement.Value.Trim()));
        // The file named by the nuspec comes first and is not repeated when the folder scan finds
        // it again. Ordinal sorting keeps the output the same whatever order the file system lists
        // files in.
        own.AddRange(Directory.GetFiles(dir).Where(f => IsLicenceFile(Path.GetFileName(f)) && !own.Contains(f, StringComparer.Ordinal)).Order(StringComparer.Ordinal));
        // Notices alone do not count as a licence, so a package shipping only THIRD-PARTY-NOTICES
        // still needs a standard text, and its notices are appended after it.
        var hasLicence = own.Any(f => !Path.GetFileName(f).Contains("NOTICE", StringComparison.OrdinalIgnoreCase));
        if (!hasLicence)
        {
            if (licence is null) throw new InvalidOperationException($"{name} {version} names no licence");
            // The whole expression is the file name: "MIT" looks for MIT.txt, and a compound
            // expression needs a text named after all of it.
            var standard = Path.Combine(standardTexts, licence + ".txt");
            if (!File.Exists(standard))
                throw new InvalidOperationException($"{name} {version} is under '{licence}', and {standardTexts} has no text for it ({licence}.txt)");
            text.AppendLine(File.ReadAllText(standard).TrimEnd());
        }
        foreach (var file in own)
        {
            text.AppendLine(File.ReadAllText(file).TrimEnd());
            text.AppendLine();
        }
        fileName ??= name + ".txt";
        File.WriteAllText(Path.Combine(outDir, fileName), text.ToString());
        return new Component(name, version, licence ?? "in its licence file", fileName);
    }

    /// <summary>
    /// Only the start of the name is compared, so LICENSE, License.md and licence.txt all match.
    /// </summary>
    static bool IsLicenceFile(string file) =>
        file.StartsWith("LICENSE", StringComparison.OrdinalIgnoreCase) || file.StartsWith("LICENCE", StringComparison.OrdinalIgnoreCase)
        || file.StartsWith("THIRD-PARTY-NOTICES", StringComparison.OrdinalIgnoreCase);

    static IEnumerable<Component> CopyFonts(string fontsDir, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var list = new List<Component>();
        foreach (var file in Directory.GetFiles(fontsDir, "*.txt").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            File.Copy(file, Path.Combine(outDir, name), overwrite: true);
            // The family is what stands before the first dash, so "Name-OFL.txt" gives "Name";
            // each font text's name must contain a dash. A name without "OFL" is listed as
            // Apache-2.0, so a font under another licence needs a new case here.
            var family = name[..name.IndexOf('-')];
            list.Add(new Component($"font {family}", "", name.Contains("OFL", StringComparison.Ordinal) ? "OFL-1.1" : "Apache-2.0", "fonts/" + name));
        }
        if (list.Count == 0) throw new InvalidOperationException($"{fontsDir} holds no font licence");
        return list;
    }

    static void WriteIndex(IReadOnlyList<Component> components, string file)
    {
        var text = new StringBuilder();
        text.AppendLine("Museum Night carries the following software and fonts; each file here holds its licence.");
        text.AppendLine();
        // The first column is the longest name and version plus two spaces. Max needs at least one
        // component, which Collect guarantees by insisting on the runtime.
        var width = components.Max(c => (c.Name + " " + c.Version).Trim().Length) + 2;
        foreach (var c in components)
            text.AppendLine($"{(c.Name + " " + c.Version).Trim().PadRight(width)}{c.Licence,-22}{c.FileName}");
        File.WriteAllText(file, text.ToString());
    }
}
