/*
 * Checks that ImageCheck refuses a picture by the size its header claims, both for one file and
 * for either side of a comparison. The PNGs are built by hand, because no real encoder would
 * produce such a header: Png lays out the chunks, Chunk frames each one and adds its Crc32, and
 * Write puts the bytes in a temporary folder that Dispose deletes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using MuseumNight;

namespace Desktop.Tests;

public sealed class ImageCheckTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("mn-imagecheck-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A PNG whose header says <paramref name="width"/> x <paramref name="height"/>, with one short row of pixel data.</summary>
    static byte[] Png(uint width, uint height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Only the first ten of the 13 bytes are set; compression, filter and interlace stay 0,
        // the plain choice for each.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, or its last bytes would be
            // missing; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
                z.Write(new byte[1 + 4 * 16]);
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // A PNG checksum covers the type and the data but not the length, so the first four bytes
        // of head are skipped.
        var crcInput = head[4..].Concat(data).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        s.Write(crc);
    }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    string Write(string name, byte[] bytes)
    {
        var file = Path.Combine(_dir, name);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>
    /// 100,000 x 100,000 is ten thousand million pixels, more than 32 bits can count, while
    /// 2,000,000,000 still fits a signed int.
    /// </summary>
    public static TheoryData<string, uint, uint, string> OversizedHeaders => new()
    {
        // name, the header's width and height, what the message names
        { "huge", 100_000, 100_000, "100000x100000" },
        { "wide", 2_000_000_000, 1, "2000000000x1" },
        { "tall", 16, 70_000, "16x70000" },
        { "many pixels", 16_000, 16_000, "16000x16000" },
    };

    [Theory]
    [MemberData(nameof(OversizedHeaders))]
    public void A_header_claiming_a_picture_too_big_to_read_is_refused_before_decoding(string name, uint width, uint height, string named)
    {
        var file = Write(name + ".png", Png(width, height));
        var small = Write("small.png", Png(16, 16));

        var result = ImageCheck.CheckFile(file);
        Assert.False(result.Ok);
        Assert.Contains(named, result.Message);
        Assert.Contains("too big", result.Message);

        Assert.True(ImageCheck.CompareFiles(small, small).Ok); // a picture of a sane size is still read
        // The oversized file is tried on each side, so checking only the first argument would fail
        // here.
        foreach (var (a, b) in new[] { (file, small), (small, file) })
        {
            var same = ImageCheck.CompareFiles(a, b);
            Assert.False(same.Ok);
            Assert.Contains(named, same.Message);
        }
    }
}
