namespace Downdraft.Platform;

/// <summary>One sound that reached the output.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, AudioChannel Channel, double Time);
