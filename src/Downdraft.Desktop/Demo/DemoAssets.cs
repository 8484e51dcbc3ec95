using System.Text;
using Downdraft.Desktop.Assets;

namespace Downdraft.Desktop.Demo;

/// <summary>
/// The test card's own assets, made in memory so the host can be checked without the game's
/// files: a badge picture and a short beep.
/// </summary>
public sealed class DemoAssets : IAssetSource
{
    public const string Badge = "demo_badge";
    public const string Arrow = "demo_arrow";
    public const string Beep = "demo_beep";
    public const float BeepSeconds = 0.15f;

    private const string BadgeSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 200" width="200" height="200">
          <circle cx="100" cy="100" r="92" fill="#ffcc33" stroke="#7a4a00" stroke-width="12"/>
          <circle cx="70" cy="80" r="14" fill="#2b2b2b"/>
          <circle cx="130" cy="80" r="14" fill="#2b2b2b"/>
          <path d="M55 125 Q100 165 145 125" fill="none" stroke="#2b2b2b" stroke-width="12" stroke-linecap="round"/>
        </svg>
        """;

    // Points to the right, so a mirrored copy shows at a glance.
    private const string ArrowSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 300 100" width="300" height="100">
          <rect x="0" y="30" width="200" height="40" fill="#33ccff"/>
          <polygon points="200,0 300,50 200,100" fill="#33ccff"/>
        </svg>
        """;

    private readonly byte[] beep = Tone(880, BeepSeconds, 44100);

    public AssetData? Find(AssetKind kind, string name) => (kind, name) switch
    {
        (AssetKind.Art, Badge) => Text("demo:" + Badge, BadgeSvg),
        (AssetKind.Art, Arrow) => Text("demo:" + Arrow, ArrowSvg),
        (AssetKind.Audio, Beep) => new AssetData("demo:" + Beep, "wav", () => new MemoryStream(beep, writable: false)),
        _ => null,
    };

    private static AssetData Text(string origin, string svg)
    {
        var bytes = Encoding.UTF8.GetBytes(svg);
        return new AssetData(origin, "svg", () => new MemoryStream(bytes, writable: false));
    }

    /// <summary>A sine tone with a short fade at each end, as a 16-bit mono WAV file.</summary>
    internal static byte[] Tone(double hertz, double seconds, int rate)
    {
        var samples = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + (samples * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        var fade = rate / 200;
        for (var i = 0; i < samples; i++)
        {
            var envelope = Math.Min(1.0, Math.Min(i, samples - 1 - i) / (double)fade);
            w.Write((short)(Math.Sin(2 * Math.PI * hertz * i / rate) * envelope * 0.6 * short.MaxValue));
        }

        w.Flush();
        return stream.ToArray();
    }
}
