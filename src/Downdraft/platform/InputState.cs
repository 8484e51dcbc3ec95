namespace Downdraft.Platform;

/// <summary>
/// The engine's fingers and held keys between two frames, with finger ends still waiting for
/// their frame and changes fed but not yet read (a game pause holds them back).
/// </summary>
internal sealed record InputState(IReadOnlyList<Touch> Touches, IReadOnlyList<Key> HeldKeys, IReadOnlyList<InputFeed.FingerChange> Deferred, IReadOnlyList<InputFeed.FingerChange> Queued);
