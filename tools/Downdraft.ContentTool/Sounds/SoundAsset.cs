using Downdraft.ContentTool.Synth;

namespace Downdraft.ContentTool.Sounds;

/// <summary>A sound the game loads by <see cref="Name"/> (its file name without extension).</summary>
public sealed record SoundAsset(string Name, Func<AudioBuffer> Render);
