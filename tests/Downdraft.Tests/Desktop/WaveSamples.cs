using System.Buffers.Binary;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// A WAV file's samples mixed down to one channel, read through the game's own header reader:
/// 8 and 16-bit PCM (the game's clips) and 32-bit float (what OpenAL Soft's wave output writes).
/// </summary>
internal sealed class WaveSamples
{
    private WaveSamples(int sampleRate, float[] mono, float peak)
    {
        SampleRate = sampleRate;
        Mono = mono;
        Peak = peak;
    }

    public int SampleRate { get; }

    /// <summary>The channels averaged.</summary>
    public float[] Mono { get; }

    /// <summary>The largest sample of any channel, as a share of full scale.</summary>
    public float Peak { get; }

    public double Seconds => (double)Mono.Length / SampleRate;

    public static WaveSamples Read(string file)
    {
        var header = WavHeader.Read(file);
        var bytes = File.ReadAllBytes(file).AsSpan((int)header.DataOffset, (int)header.DataBytes);
        var width = header.BitsPerSample / 8;
        var frames = bytes.Length / (width * header.Channels);
        var mono = new float[frames];
        var peak = 0f;

        // OpenAL Soft marks its float output as extensible (0xFFFE); at 32 bits that is float.
        var isFloat = header.Format == 3 || (header.Format == 0xFFFE && header.BitsPerSample == 32);
        for (var i = 0; i < frames; i++)
        {
            var sum = 0f;
            for (var c = 0; c < header.Channels; c++)
            {
                var at = bytes[(((i * header.Channels) + c) * width)..];
                var v = (width, isFloat) switch
                {
                    (4, true) => BinaryPrimitives.ReadSingleLittleEndian(at),
                    (4, false) => BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f,
                    (2, _) => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
                    _ => (at[0] - 128) / 128f,
                };
                peak = MathF.Max(peak, MathF.Abs(v));
                sum += v;
            }

            mono[i] = sum / header.Channels;
        }

        return new WaveSamples(header.SampleRate, mono, peak);
    }

    /// <summary>The same sound at another sample rate, by linear interpolation: enough to compare shapes.</summary>
    public float[] At(int sampleRate)
    {
        if (sampleRate == SampleRate)
        {
            return Mono;
        }

        var step = (double)SampleRate / sampleRate;
        var result = new float[(int)(Mono.Length / step)];
        for (var i = 0; i < result.Length; i++)
        {
            var x = i * step;
            var j = (int)x;
            var next = Math.Min(j + 1, Mono.Length - 1);
            result[i] = (float)(Mono[j] + ((Mono[next] - Mono[j]) * (x - j)));
        }

        return result;
    }
}
