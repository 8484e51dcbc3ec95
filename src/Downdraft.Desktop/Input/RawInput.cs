namespace Downdraft.Desktop.Input;

/// <summary>One device event as SDL reported it: a key by scancode, a mouse button or motion in window points, a pad button, a window change.</summary>
public readonly record struct RawInput(RawInputKind Kind, int Code, int X = 0, int Y = 0, bool Repeat = false);
