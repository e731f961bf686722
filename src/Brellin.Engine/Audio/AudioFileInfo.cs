/*
 * Works out a clip's playing time from header fields alone, without decoding any sound. The path
 * overload opens the file and hands it to the stream overload, which picks the WAV or Ogg reader
 * by the first four bytes. The WAV reader divides the data size by the byte rate; the Ogg reader
 * divides the sample position on the stream's last usable page by the sample rate. Nothing is kept
 * between calls, and a caller's stream stays open with its position moved.
 * SilentAudioBackend.LoadClip turns a null result into an exception.
 */
using System.Buffers.Binary;
using System.Text;

namespace Brellin.Engine.Audio;

/// <summary>
/// Reads a clip's length from its file header, so clip lengths are known without a sound device.
/// WAV (PCM, float, extensible) and Ogg (Vorbis, Opus) are understood; anything else gives null.
/// </summary>
public static class AudioFileInfo
{
    /// <summary>
    /// Bytes searched at the end of an Ogg file for its last page, so a long file is not read
    /// whole.
    /// </summary>
    private const int OggTailWindow = 64 * 1024;

    /// <summary>Length in seconds, or null when the file cannot be read or its format is not understood.</summary>
    public static double? ReadLength(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return ReadLength(stream);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static double? ReadLength(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> magic = stackalloc byte[4];
        // Both readers jump around the stream, so one that cannot seek gives null, as does one
        // shorter than four bytes.
        if (!stream.CanSeek || ReadFully(stream, magic) < 4)
        {
            return null;
        }

        // The readers check the signature again themselves, so they must start at its first byte.
        stream.Position = 0;
        if (magic.SequenceEqual("RIFF"u8))
        {
            return ReadWavLength(stream);
        }

        if (magic.SequenceEqual("OggS"u8))
        {
            return ReadOggLength(stream);
        }

        return null;
    }

    public static double? ReadWavLength(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> header = stackalloc byte[12];
        if (ReadFully(stream, header) < 12 || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
        {
            return null;
        }

        uint byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        // Walks the chunks in file order, each an 8-byte header of id and little-endian size,
        // until "data" is found or the file runs out.
        while (ReadFully(stream, chunk) == 8)
        {
            var id = chunk[..4];
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var bodyStart = stream.Position;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || ReadFully(stream, fmt) < 16)
                {
                    return null;
                }

                // Average bytes per second: 44100 Hz, 16-bit stereo gives 176400, so 352800 data
                // bytes last 2 seconds.
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..12]);
                if (byteRate == 0)
                {
                    // Some writers leave the rate out; rebuild it from rate × block size.
                    var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..8]);
                    var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..14]);
                    byteRate = sampleRate * blockAlign;
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The rate must come from a "fmt " chunk before the data; without it there is
                // nothing to divide by.
                if (byteRate == 0)
                {
                    return null;
                }

                // Streamed writers put 0 or 0xFFFFFFFF here: trust the file's real size instead.
                var available = stream.Length - bodyStart;
                if (size == 0 || size > available)
                {
                    size = available;
                }

                return (double)size / byteRate;
            }

            // Chunks are padded to an even size.
            var next = bodyStart + size + (size & 1);
            // A size running past the end means a damaged or cut file. Ending exactly at the end
            // is allowed: the next header read then falls short and the loop stops.
            if (next > stream.Length)
            {
                return null;
            }

            // Seeks from the chunk's start, so bytes of "fmt " beyond the 16 read are skipped too.
            stream.Position = next;
        }

        return null;
    }

    public static double? ReadOggLength(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> page = stackalloc byte[27];
        if (ReadFully(stream, page) < 27 || !page[..4].SequenceEqual("OggS"u8))
        {
            return null;
        }

        // Identifies this logical stream, so that pages of other streams in the same file are
        // passed over later.
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..18]);
        int segments = page[26];
        // Each table byte is one segment's length, so their sum is the size of the first page's
        // body.
        var table = new byte[segments];
        if (ReadFully(stream, table) < segments)
        {
            return null;
        }

        // The codec header sits at the front of the body, so 64 bytes are enough to recognise it
        // and read its rate.
        var first = new byte[Math.Min(table.Sum(b => b), 64)];
        if (ReadFully(stream, first) < Math.Min(first.Length, 19))
        {
            return null;
        }

        double rate;
        long preSkip = 0;
        if (first.Length >= 16 && first[0] == 1 && Encoding.ASCII.GetString(first, 1, 6) == "vorbis")
        {
            rate = BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(12, 4));
        }
        else if (first.Length >= 12 && Encoding.ASCII.GetString(first, 0, 8) == "OpusHead")
        {
            // Opus granules always count 48 kHz samples, whatever the input rate was.
            rate = 48000;
            // Samples the decoder drops at the start; they count in the granule but are not heard.
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(first.AsSpan(10, 2));
        }
        else
        {
            return null;
        }

        if (rate <= 0)
        {
            return null;
        }

        var tailLength = (int)Math.Min(stream.Length, OggTailWindow);
        var tail = new byte[tailLength];
        stream.Position = stream.Length - tailLength;
        var read = ReadFully(stream, tail);
        // Searches backwards so the first match is the latest page. Starting 27 bytes before the
        // end keeps the fixed page header inside the buffer; a shorter tail skips the loop.
        for (var i = read - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                continue;
            }

            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i + 14, 4)) != serial)
            {
                continue;
            }

            var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
            if (granule < 0)
            {
                // A page that ends no packet carries -1; look further back.
                continue;
            }

            // For Opus, granule 96312 with a pre-skip of 312 gives 96000 / 48000 = 2 seconds. The
            // floor at zero stops a very short stream from giving a negative length.
            return Math.Max(0, granule - preSkip) / rate;
        }

        return null;
    }

    /// <summary>
    /// Stream.Read may return fewer bytes than asked for, so this repeats until the buffer is full
    /// or the stream ends; callers compare the count to detect a short file.
    /// </summary>
    private static int ReadFully(Stream stream, Span<byte> buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var n = stream.Read(buffer[total..]);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return total;
    }
}
