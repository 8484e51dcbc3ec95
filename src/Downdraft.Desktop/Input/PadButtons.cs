namespace Downdraft.Desktop.Input;

/// <summary>The pad buttons the game knows, as read from the first pad.</summary>
public readonly record struct PadButtons(bool A, bool B, bool Start);
