/*
 * Converts between float samples and 16-bit PCM WAV data. Writer puts down a 44-byte header with
 * zero sizes, streams samples after it through ToPcm, and on Dispose goes back to write the real
 * sizes. Read walks the chunks of a file held in memory and returns its samples as a Sound. Both
 * directions scale by 32767, so 1.0 is stored as 32767 and reads back as 1.0.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>16-bit PCM WAV: a streaming writer for recorded mixes and a reader for checking them.</summary>
public static class WavFile
{
    const int HeaderBytes = 44;

    /// <summary>Writes float samples (interleaved) as 16-bit PCM; the sizes in the header are filled in on dispose.</summary>
    public sealed class Writer : IDisposable
    {
        readonly Stream _stream;
        readonly bool _ownsStream;
        readonly byte[] _buffer = new byte[16384];
        /// <summary>
        /// Counts sample bytes only, without the header; Frames and the final header are both
        /// worked out from it.
        /// </summary>
        long _dataBytes;
        bool _closed;

        public Writer(Stream stream, int rate, int channels, bool ownsStream = true)
        {
            if (!stream.CanWrite) throw new ArgumentException("the stream cannot be written", nameof(stream));
            _stream = stream;
            _ownsStream = ownsStream;
            Rate = rate;
            Channels = channels;
            Span<byte> header = stackalloc byte[HeaderBytes];
            // Holds the place of the header so that samples start at byte 44.
            WriteHeader(header, rate, channels, 0);
            _stream.Write(header);
        }

        public int Rate { get; }
        public int Channels { get; }

        /// <summary>Frames written so far.</summary>
        public long Frames => _dataBytes / (2 * Channels);

        /// <summary>
        /// Converts in blocks of up to 8192 samples, so a call of any length needs no further
        /// allocation. Pass whole frames, one sample per channel, to keep the channels in step.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples)
        {
            while (samples.Length > 0)
            {
                int n = Math.Min(samples.Length, _buffer.Length / 2);
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(2 * i), ToPcm(samples[i]));
                _stream.Write(_buffer, 0, 2 * n);
                _dataBytes += 2 * n;
                samples = samples[n..];
            }
        }

        /// <summary>Fills in the sizes (when the stream can seek) and closes the stream if it owns it.</summary>
        public void Dispose()
        {
            if (_closed) return;
            // Set before any IO, so a second Dispose does nothing even if the first one threw.
            _closed = true;
            _stream.Flush();
            // On a stream that cannot seek, the sizes in the header stay zero.
            if (_stream.CanSeek)
            {
                long end = _stream.Position;
                Span<byte> header = stackalloc byte[HeaderBytes];
                WriteHeader(header, Rate, Channels, _dataBytes);
                // The header goes to position 0 of the stream, so the WAV has to begin there. The
                // position is then put back to the end of the data.
                _stream.Position = 0;
                _stream.Write(header);
                _stream.Position = end;
                _stream.Flush();
            }
            if (_ownsStream) _stream.Dispose();
        }
    }

    /// <summary>What a WAV file holds: samples scaled to -1..1, interleaved.</summary>
    public sealed record Sound(int Rate, int Channels, float[] Samples)
    {
        public int Frames => Samples.Length / Channels;

        /// <summary>One channel of it.</summary>
        public float[] Channel(int c)
        {
            // c counts from 0 and must be below Channels. In stereo, channel 1 takes samples 1, 3,
            // 5 and so on.
            var data = new float[Frames];
            for (int i = 0; i < data.Length; i++) data[i] = Samples[i * Channels + c];
            return data;
        }
    }

    public static short ToPcm(float x)
    {
        // NaN would pass through Clamp unchanged, so it becomes silence here. Other values out of
        // range are clamped before the cast: 1.5 gives 32767.
        if (float.IsNaN(x)) return 0;
        float v = MathF.Round(x * 32767f);
        return (short)Math.Clamp(v, -32768f, 32767f);
    }

    /// <summary>Reads a 16-bit PCM WAV; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Sound Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int rate = 0, channels = 0, bits = 0;
        int at = 12;
        // A chunk is a 4-byte id, a 4-byte size and a body; unknown ones are skipped.
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body, 2)) != 1) throw new InvalidDataException("not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // bits is still 0 until a fmt chunk has been read, so a data chunk that comes
                // first is rejected too.
                if (bits != 16 || channels <= 0) throw new InvalidDataException("not 16-bit PCM");
                // A size that runs past the end of the file is cut to what is there, and an odd
                // last byte is dropped.
                int bytes = Math.Min(size, file.Length - body) & ~1;
                var samples = new float[bytes / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 2 * i, 2)) / 32767f;
                return new Sound(rate, channels, samples);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    static void WriteHeader(Span<byte> h, int rate, int channels, long dataBytes)
    {
        // The size field has 32 bits, and the RIFF size adds the 36 header bytes that follow it.
        // The cap keeps that sum from overflowing.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        // Bytes per second: 44100 Hz stereo gives 176400. The next field is bytes per frame, 4 for
        // stereo.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }
}
