namespace Downdraft.Platform;

/// <summary>How a looping tween's repetitions follow each other.</summary>
public enum LoopType
{
    /// <summary>Every repetition starts again from the starting value.</summary>
    Restart,

    /// <summary>Forth, back, forth, ...: odd repetitions play the curve backwards.</summary>
    Yoyo,

    /// <summary>Each repetition goes on from where the last ended, adding the change again.</summary>
    Incremental,
}
