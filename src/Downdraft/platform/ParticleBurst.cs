namespace Downdraft.Platform;

/// <summary><paramref name="count"/> particles at once, <paramref name="time"/> seconds into each cycle of an effect.</summary>
public readonly record struct ParticleBurst(float time, int count);
