using Downdraft.ContentTool.Sounds;
using Downdraft.ContentTool.Synth;

namespace Downdraft.Tests.Content;

/// <summary>Every sound of the bank rendered once and written to WAV bytes, shared by the tests that judge them.</summary>
public sealed class RenderedSounds
{
    public RenderedSounds()
    {
        Bank = new SoundBank();
        foreach (SoundAsset asset in Bank.All)
        {
            AudioBuffer buffer = asset.Render();
            Buffers[asset.Name] = buffer;
            using var stream = new MemoryStream();
            WavWriter.Write(stream, buffer);
            Files[asset.Name] = stream.ToArray();
        }
    }

    public SoundBank Bank { get; }

    public Dictionary<string, AudioBuffer> Buffers { get; } = [];

    public Dictionary<string, byte[]> Files { get; } = [];

    internal WavReadBack Wav(string name) => WavReadBack.Parse(Files[name]);

    public static TheoryData<string> EffectNames => new(new SoundBank().Effects.Select(e => e.Name));
}
