using System.Numerics;

namespace Downdraft.Platform;

/// <summary>One finger on the screen in this frame; positions are screen pixels, origin bottom-left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
