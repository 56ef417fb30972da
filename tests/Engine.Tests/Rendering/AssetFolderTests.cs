using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Which assets folder a start uses: its own, a checkout's, never a stranger's.</summary>
public sealed class AssetFolderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("mn-assetfolder-").FullName;

    public AssetFolderTests()
    {
        // game/ holds a build with its own assets; bare/ a build without them; checkout/src/x is a
        // working directory under a checkout with assets/art; plain/ has an assets/ without art.
        Directory.CreateDirectory(Path.Combine(_dir, "game", "assets"));
        Directory.CreateDirectory(Path.Combine(_dir, "bare"));
        Directory.CreateDirectory(Path.Combine(_dir, "checkout", "assets", "art"));
        Directory.CreateDirectory(Path.Combine(_dir, "checkout", "src", "x"));
        Directory.CreateDirectory(Path.Combine(_dir, "plain", "assets"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string, bool, string?> Starts => new()
    {
        // executable's folder, working directory, published -> the assets used
        { "game", "checkout/src/x", true, "game/assets" },
        { "game", "checkout/src/x", false, "game/assets" },
        { "bare", "checkout/src/x", false, "checkout/assets" },
        { "bare", "checkout/src/x", true, null },
        { "bare", "checkout", true, null },
        { "bare", "plain", false, null },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_published_build_uses_only_the_assets_beside_it(string exeDir, string workDir, bool published, string? expected)
    {
        string At(string relative) => Path.Combine(_dir, relative.Replace('/', Path.DirectorySeparatorChar));
        var found = AssetFolder.Find(At(exeDir), At(workDir), published);
        Assert.Equal(expected is null ? null : At(expected), found);
    }
}
