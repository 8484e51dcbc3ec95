using Downdraft.Platform;
using GameEventSystem;

namespace Sound;

/// <summary>One authored binding: the event that plays the clip, and whether it is in use.</summary>
public sealed class SoundConfig
{
    public SimpleEvent simpleEvent;

    public AudioClip? audioClip;

    public bool enabled = true;
}
