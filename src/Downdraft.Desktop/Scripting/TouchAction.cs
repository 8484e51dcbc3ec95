namespace Downdraft.Desktop.Scripting;

/// <summary>What a script's <c>touch</c> command does with a finger.</summary>
public enum TouchAction
{
    Down,
    Up,
    Move,
}
