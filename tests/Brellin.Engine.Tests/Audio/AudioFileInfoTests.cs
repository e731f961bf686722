/*
 * Checks that a clip's length can be read from WAV, Ogg Vorbis and Opus headers. The files are
 * built in memory: Wav writes a RIFF file chunk by chunk, while Ogg strings together pages made by
 * Page around a codec header. Each test feeds the bytes to AudioFileInfo.ReadLength, which gives
 * seconds, or null when no length can be found.
 */
using System.Buffers.Binary;
using System.Text;
using Brellin.Engine.Audio;

namespace Brellin.Engine.Tests.Audio;

public class AudioFileInfoTests
{
    /// <summary>
    /// Length is frames over rate, whatever the channels and bits: 33075 / 22050 is 1.5. The row
    /// without frames expects 0 and not null, since the file is valid but empty.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 16, 33075, 1.5)]
    [InlineData(44100, 2, 16, 11025, 0.25)]
    [InlineData(48000, 2, 32, 0, 0.0)]
    [InlineData(8000, 1, 8, 4000, 0.5)]
    public void Wav_length_comes_from_the_data_chunk(int rate, int channels, int bits, int frames, double expected)
    {
        var wav = Wav(rate, channels, bits, frames);
        Assert.Equal(expected, AudioFileInfo.ReadLength(new MemoryStream(wav))!.Value, 6);
    }

    [Fact]
    public void Wav_skips_unknown_and_odd_sized_chunks_before_the_data()
    {
        // RIFF pads chunks to an even size, so this 3-byte chunk takes up 4. A reader that skipped
        // only 3 would look for the data chunk one byte early.
        var wav = Wav(8000, 1, 16, 8000, extraChunk: "LIST", extraSize: 3);
        Assert.Equal(1.0, AudioFileInfo.ReadLength(new MemoryStream(wav))!.Value, 6);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(0xFFFFFFFFu)]
    public void Wav_with_a_streamed_data_size_uses_the_bytes_present(uint declared)
    {
        var wav = Wav(8000, 1, 16, 4000);
        // Offset 40 is the data size: 12 bytes of RIFF header, 24 of format chunk and 4 of "data".
        // With the size unusable, the 8000 bytes present at 16000 per second give 0.5 s.
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40, 4), declared);
        Assert.Equal(0.5, AudioFileInfo.ReadLength(new MemoryStream(wav))!.Value, 6);
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    [InlineData("ID3 not a clip at all")]
    [InlineData("OggS")]
    public void Truncated_or_unknown_files_give_no_length(string content)
    {
        Assert.Null(AudioFileInfo.ReadLength(new MemoryStream(Encoding.ASCII.GetBytes(content))));
    }

    [Fact]
    public void Wav_without_a_format_chunk_gives_no_length()
    {
        var wav = Wav(8000, 1, 16, 800);
        // Rename "fmt " so the data chunk arrives with no rate known.
        Encoding.ASCII.GetBytes("junk").CopyTo(wav, 12);
        Assert.Null(AudioFileInfo.ReadLength(new MemoryStream(wav)));
    }

    [Theory]
    [InlineData(44100, 99225L, 2.25)]
    [InlineData(22050, 22050L, 1.0)]
    public void Vorbis_length_is_the_last_granule_over_the_rate(int rate, long lastGranule, double expected)
    {
        // The added last page has granule -1, meaning that no packet ends there, so the reader
        // must use the page before it: 99225 / 44100 is 2.25.
        var ogg = Ogg(VorbisHeader(rate), lastGranule, trailingUnfinishedPage: true);
        Assert.Equal(expected, AudioFileInfo.ReadLength(new MemoryStream(ogg))!.Value, 6);
    }

    [Fact]
    public void Opus_length_counts_48_kHz_granules_less_the_pre_skip()
    {
        var head = new byte[19];
        Encoding.ASCII.GetBytes("OpusHead").CopyTo(head, 0);
        head[8] = 1;
        head[9] = 2;
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(10), 312);
        // The header names 44100 as input rate, but Opus granules run at 48 kHz. The length is
        // (48312 - 312) / 48000 = 1; dividing by 44100 would give about 1.09.
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(12), 44100);
        var ogg = Ogg(head, 48000 + 312, trailingUnfinishedPage: false);
        Assert.Equal(1.0, AudioFileInfo.ReadLength(new MemoryStream(ogg))!.Value, 6);
    }

    [Fact]
    public void Missing_file_gives_no_length()
    {
        // A fresh GUID makes the name one that does not exist, and the answer must be null, not an
        // exception.
        Assert.Null(AudioFileInfo.ReadLength(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".wav")));
    }

    /// <summary>
    /// Also used by AudioTests to make real clip files. A frame holds one sample per channel, so
    /// 16-bit stereo takes 4 bytes, and the data size is the frame count times that.
    /// </summary>
    internal static byte[] Wav(int rate, int channels, int bits, int frames, string? extraChunk = null, int extraSize = 0)
    {
        var blockAlign = channels * bits / 8;
        var dataSize = frames * blockAlign;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is filled in at the end as the total length less
        // these first 8 bytes.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bits);
        if (extraChunk is not null)
        {
            w.Write(Encoding.ASCII.GetBytes(extraChunk));
            w.Write(extraSize);
            // Adds the pad byte after an odd-sized chunk without counting it in the declared size.
            w.Write(new byte[extraSize + (extraSize & 1)]);
        }

        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static byte[] VorbisHeader(int rate)
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)rate);
        return id;
    }

    /// <summary>
    /// The middle page's granule of 1000 is there to be passed over: a reader that stopped at it
    /// would report far too short a length.
    /// </summary>
    private static byte[] Ogg(byte[] firstPacket, long lastGranule, bool trailingUnfinishedPage)
    {
        using var ms = new MemoryStream();
        Page(ms, 0, firstPacket);
        Page(ms, 1000, new byte[200]);
        Page(ms, lastGranule, new byte[100]);
        if (trailingUnfinishedPage)
        {
            Page(ms, -1, new byte[50]);
        }

        return ms.ToArray();
    }

    /// <summary>
    /// Writes a page with a single segment, so the body must stay under 255 bytes: 255 would mark a
    /// packet that continues, and a larger length would wrap in the byte cast. The checksum is left
    /// at zero, so these pages suit only a reader that does not verify it.
    /// </summary>
    private static void Page(Stream s, long granule, byte[] body)
    {
        var header = new byte[27];
        Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), 0x1234);
        header[26] = 1;
        s.Write(header);
        s.WriteByte((byte)body.Length);
        s.Write(body);
    }
}
