/*
 * Checks the two icon containers byte by byte and the licence files gathered for a package. The
 * icon tests wrap stub PNGs from FakePng, then walk the resulting container by its own offsets and
 * lengths. The licence tests call Fixture, which writes a small package folder, a restore result,
 * licence texts and a font licence under _dir, and then run Licences.Collect over them. Nothing
 * outside that temporary folder is read as input, and Dispose deletes it after each test.
 */
using System.Buffers.Binary;
using PackageTool;

namespace Desktop.Tests;

/// <summary>The icon containers and the licence collection of tools/package.</summary>
public sealed class PackageFilesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("mn-package-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Just a PNG's signature and header: enough for the containers, which only carry the bytes.
    static byte[] FakePng(int size)
    {
        // 33 bytes are the 8 byte signature, a 4 byte length, the 4 byte type, 13 bytes of header
        // data and a 4 byte checksum, which is left at zero.
        var png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        // Width goes at byte 16 and height at byte 20, where PngSize must find them; that lets
        // each test tell which picture an entry points to.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)size);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)size);
        return png;
    }

    [Fact]
    public void Every_ico_entry_points_at_its_own_picture_and_256_is_written_as_zero()
    {
        var ico = IconFiles.Ico(IconFiles.IcoSizes.Select(s => (s, FakePng(s))).ToList());
        var span = ico.AsSpan();
        // An ICO starts with a 6 byte header: a reserved word, then type 1 for icons at byte 2 and
        // the number of entries at byte 4, all little-endian.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(span[2..]));
        Assert.Equal(IconFiles.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(span[4..]));
        var end = 0;
        for (var i = 0; i < IconFiles.IcoSizes.Length; i++)
        {
            var size = IconFiles.IcoSizes[i];
            // Directory entries are 16 bytes each and follow the header, so entry 0 starts at byte
            // 6 and entry 1 at byte 22.
            var entry = span[(6 + 16 * i)..];
            // The width field is a single byte, which cannot hold 256; the format writes that size
            // as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal((size, size), IconFiles.PngSize(span.Slice(offset, length)));
            end = Math.Max(end, offset + length);
        }
        // The furthest picture must end exactly at the end of the file, so there are no stray
        // bytes and no length running past it.
        Assert.Equal(ico.Length, end);
        // 512 has no encoding in that one byte field, so it must be refused and not silently cut
        // to 0, which would read as 256.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico([(512, FakePng(512))]));
    }

    [Fact]
    public void The_icns_lengths_chain_through_the_file_and_each_entry_holds_its_size()
    {
        var icns = IconFiles.Icns(IconFiles.IcnsEntries.Select(e => (e.Type, FakePng(e.Size))).ToList());
        var span = icns.AsSpan();
        Assert.True(span[..4].SequenceEqual("icns"u8));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(span[4..]));
        // The 8 byte file header, "icns" and the big-endian total length, comes before the first
        // entry.
        var offset = 8;
        foreach (var (type, size) in IconFiles.IcnsEntries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(span.Slice(offset, 4)));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(offset + 4)..]);
            // An entry's length includes its own 8 byte head of type and length. A 33 byte stub
            // therefore has length 41, and the picture is the 33 bytes after the head.
            Assert.Equal((size, size), IconFiles.PngSize(span.Slice(offset + 8, length - 8)));
            offset += length;
        }
        // Adding up the lengths must land exactly on the end; one wrong length would also make the
        // next type read from the wrong place.
        Assert.Equal(icns.Length, offset);
    }

    // A restore's assets file for linux-x64 over a small package folder.
    string Fixture(string expressionOfPlain = "MIT", bool withRuntimePack = true)
    {
        var packages = Path.Combine(_dir, "packages");
        void Package(string id, string version, string license, params (string Name, string Text)[] files)
        {
            // Folder and nuspec names are lower case, as NuGet lays out its package folder, while
            // the id inside the nuspec keeps its capitals.
            var dir = Path.Combine(packages, id.ToLowerInvariant(), version);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, id.ToLowerInvariant() + ".nuspec"),
                $"<package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata><id>{id}</id><version>{version}</version>" +
                $"<authors>{id} people</authors>{license}</metadata></package>");
            foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir, name), text);
        }
        Package("Plain", "1.0.0", $"<license type=\"expression\">{expressionOfPlain}</license><copyright>Copyright Plain Ltd</copyright>");
        Package("Native", "2.0.0", "<license type=\"file\">LICENSE.md</license>", ("LICENSE.md", "native licence text"), ("THIRD-PARTY-NOTICES.txt", "notices of native"));
        // No text for this GPL expression exists in the fixture, so collecting would fail if this
        // build-time package were taken for a shipped one.
        Package("BuildOnly", "3.0.0", "<license type=\"expression\">GPL-3.0-only</license>");
        // Without the pack its folder is missing, but the assets file below still asks for it;
        // that mismatch is what the failure case needs. The version here must match the one listed
        // there.
        if (withRuntimePack)
            Package("Microsoft.NETCore.App.Runtime.linux-x64", "10.0.12", "<license type=\"expression\">MIT</license>", ("LICENSE.TXT", "runtime licence"));
        var assets = Path.Combine(_dir, "project.assets.json");
        // With two dollar signs, single braces are plain JSON and only double ones insert a value.
        // The folder path goes through the JSON serializer so that its special characters are
        // escaped.
        File.WriteAllText(assets, $$"""
            {
              "targets": {
                "net10.0": {},
                "net10.0/linux-x64": {
                  "Plain/1.0.0": { "type": "package", "runtime": { "lib/net8.0/Plain.dll": {} } },
                  "Native/2.0.0": { "type": "package", "native": { "runtimes/linux-x64/native/libnative.so": {} } },
                  "BuildOnly/3.0.0": { "type": "package", "build": { "build/BuildOnly.targets": {} }, "runtime": { "lib/net8.0/_._": {} } },
                  "Engine/1.0.0": { "type": "project" }
                }
              },
              "packageFolders": { {{System.Text.Json.JsonSerializer.Serialize(packages + "/")}}: {} },
              "project": { "frameworks": { "net10.0": { "downloadDependencies": [
                { "name": "Microsoft.NETCore.App.Runtime.linux-x64", "version": "[10.0.12, 10.0.12]" } ] } } }
            }
            """);
        var texts = Path.Combine(_dir, "texts");
        Directory.CreateDirectory(texts);
        // MIT is the only standard text provided, so any other expression on a shipped package has
        // nothing to fall back on.
        File.WriteAllText(Path.Combine(texts, "MIT.txt"), "the MIT licence text");
        var fonts = Path.Combine(_dir, "fonts");
        Directory.CreateDirectory(fonts);
        File.WriteAllText(Path.Combine(fonts, "Neucha-OFL.txt"), "open font licence");
        return assets;
    }

    [Fact]
    public void Each_shipped_package_gets_its_own_licence_text_or_the_standard_one_and_build_tools_none()
    {
        var outDir = Path.Combine(_dir, "out");
        var found = Licences.Collect(Fixture(), "linux-x64", Path.Combine(_dir, "texts"), Path.Combine(_dir, "fonts"), outDir);

        // Names and order both count: packages as the target lists them, then the runtime, then
        // fonts. BuildOnly, whose only runtime entry is the placeholder "_._", and the project
        // entry Engine are left out.
        Assert.Equal(["Plain", "Native", ".NET runtime (Microsoft.NETCore.App.Runtime.linux-x64)", "font Neucha"], found.Select(c => c.Name));
        var plain = File.ReadAllText(Path.Combine(outDir, "Plain.txt"));
        Assert.Contains("Copyright Plain Ltd", plain);
        Assert.Contains("the MIT licence text", plain);
        var native = File.ReadAllText(Path.Combine(outDir, "Native.txt"));
        Assert.Contains("native licence text", native);
        Assert.Contains("notices of native", native);
        // A package with its own licence file gets that text and its notices, and the standard
        // text is not added.
        Assert.DoesNotContain("the MIT licence text", native);
        Assert.Contains("runtime licence", File.ReadAllText(Path.Combine(outDir, "dotnet-runtime.txt")));
        Assert.Equal("open font licence", File.ReadAllText(Path.Combine(outDir, "fonts", "Neucha-OFL.txt")));
        var index = File.ReadAllText(Path.Combine(outDir, "README.txt"));
        Assert.DoesNotContain("BuildOnly", index);
        Assert.Contains("Native.txt", index);
    }

    /// <summary>
    /// Each case breaks one thing: an expression with no text in the folder, or a runtime pack that
    /// is listed but not on disk. The last value is the part of the message that tells the packager
    /// what is missing.
    /// </summary>
    public static TheoryData<string, bool, string> MissingLicences => new()
    {
        { "Apache-2.0", true, "under 'Apache-2.0'" },
        { "MIT", false, "runtime pack for linux-x64" },
    };

    [Theory]
    [MemberData(nameof(MissingLicences))]
    public void A_licence_it_cannot_ship_stops_the_packaging(string expression, bool runtimePack, string message)
    {
        var assets = Fixture(expression, runtimePack);
        var e = Assert.Throws<InvalidOperationException>(() =>
            Licences.Collect(assets, "linux-x64", Path.Combine(_dir, "texts"), null, Path.Combine(_dir, "out")));
        Assert.Contains(message, e.Message);
    }
}
