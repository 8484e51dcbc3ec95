namespace Downdraft.Desktop.Input;

/// <summary>The pad buttons the game knows, as read from the first pad; the directions come from the D-pad or the left stick.</summary>
public readonly record struct PadButtons(bool A, bool B, bool Start, bool Up = false, bool Down = false, bool Left = false, bool Right = false, bool Connected = true);
