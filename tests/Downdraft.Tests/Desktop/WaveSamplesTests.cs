/*
 * Checks WaveSamples against a shipped clip and against small WAV files put together here byte by
 * byte. The shipped clip is compared with a second parser. The built files go through Format,
 * Chunk and Riff, and in both the samples start at byte 68, not at the 44 of a plain header, so a
 * reader that assumes a fixed offset fails.
 */
using System.Buffers.Binary;
using System.Text;
using Downdraft.Platform;
using Downdraft.Tests.Content;

namespace Downdraft.Tests.Desktop;

/// <summary>The samples of a WAV file start where the game's header reader says, whatever chunks come first.</summary>
public sealed class WaveSamplesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own folder and "x.wav"
    /// cannot clash.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_shipped_clip_reads_as_the_independent_reader_reads_it()
    {
        var file = Path.Combine(AssetCatalog.FindRoot(), "audio", "Star1.wav");
        var expected = WavReadBack.Parse(File.ReadAllBytes(file));

        var read = WaveSamples.Read(file);

        Assert.Equal(expected.SampleRate, read.SampleRate);
        // Exact equality works because both sides divide 16-bit values by 32768, which a float
        // holds without rounding.
        Assert.Equal(expected.Samples.Select(s => s / 32768f), read.Mono);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Samples_after_an_extra_chunk_or_an_extensible_float_header_are_found_and_mixed_to_mono(bool openAlStyle)
    {
        // Left, right: 0.5 and -0.25, then -1 and 0.5.
        float[] stereo = [0.5f, -0.25f, -1f, 0.5f];
        var file = temp.File("x.wav");
        File.WriteAllBytes(file, openAlStyle ? ExtensibleFloat(stereo) : PcmAfterList(stereo));

        var read = WaveSamples.Read(file);

        Assert.Equal(48000, read.SampleRate);
        // The averages are (0.5 - 0.25) / 2 = 0.125 and (-1 + 0.5) / 2 = -0.25. The peak is taken
        // before mixing, from the -1 on the left.
        Assert.Equal([0.125f, -0.25f], read.Mono);
        Assert.Equal(1f, read.Peak);
    }

    /// <summary>16-bit stereo PCM with a LIST chunk between the format and the samples.</summary>
    private static byte[] PcmAfterList(float[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Full scale is 32768, so -1 becomes -32768 exactly, while +1 would overflow a short
            // and is held at 32767.
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Clamp(samples[i] * 32768f, short.MinValue, short.MaxValue));
        }

        var fmt = Format(1, 16, 16);
        // The LIST body is 16 bytes: "INFO", "ISFT", a little-endian length of 4 and "test".
        // Samples start at 12 + 24 + 24 + 8 = 68.
        return Riff(Chunk("fmt ", fmt), Chunk("LIST", Encoding.ASCII.GetBytes("INFOISFT\u0004\0\0\0test")), Chunk("data", data));
    }

    /// <summary>32-bit float stereo with the 40-byte extensible format chunk, as OpenAL Soft writes it.</summary>
    private static byte[] ExtensibleFloat(float[] samples)
    {
        var data = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), samples[i]);
        }

        var fmt = Format(0xFFFE, 32, 40);
        // The extension's size: 40 bytes less the 18 up to and including this field. The valid
        // bits and the speaker mask (front left and right) follow.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), 32);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(20), 3);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(24), 3); // the float sub-format's first field
        return Riff(Chunk("fmt ", fmt), Chunk("data", data));
    }

    /// <summary>
    /// Fills the 16 bytes common to both formats, for two channels at 48000 Hz; with a larger size
    /// the rest stays zero for the caller. At 16 bits a frame takes 4 bytes and a second 192000.
    /// </summary>
    private static byte[] Format(int tag, int bits, int size)
    {
        var fmt = new byte[size];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), 2);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), 48000);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), 48000 * 2 * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(2 * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        return fmt;
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        // RIFF chunks are padded to an even length, but the size field leaves the pad out: a
        // 5-byte body takes 14 bytes and states 5.
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4), body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    private static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(file, 0);
        // The size counts "WAVE" and the chunks, not the 8 bytes of "RIFF" and the size itself.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 4 + body.Length);
        Encoding.ASCII.GetBytes("WAVE").CopyTo(file, 8);
        body.CopyTo(file, 12);
        return file;
    }
}
