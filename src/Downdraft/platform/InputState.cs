namespace Downdraft.Platform;

/// <summary>The engine's fingers and held keys between two frames, with finger ends still waiting for their frame.</summary>
internal sealed record InputState(IReadOnlyList<Touch> Touches, IReadOnlyList<Key> HeldKeys, IReadOnlyList<InputFeed.FingerChange> Deferred);
