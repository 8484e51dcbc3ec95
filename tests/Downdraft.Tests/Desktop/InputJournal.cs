/*
 * Stands in for the session behind the input code and records each call as one line, in order of
 * arrival, so a test can compare the whole sequence with a list of strings.
 */
using System.Numerics;
using Downdraft.Desktop.Input;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>Writes what reaches the session as short lines: "press 1,2", "keyup Escape".</summary>
internal sealed class InputJournal : IFingerInput, IKeyInput
{
    public List<string> Lines { get; } = [];

    public void Press(Vector2? at) => Lines.Add($"press {At(at)}");

    public void Release(Vector2? at) => Lines.Add($"release {At(at)}");

    public void Move(Vector2 at) => Lines.Add($"move {At(at)}");

    public void KeyDown(Key key) => Lines.Add("keydown " + key);

    public void KeyUp(Key key) => Lines.Add("keyup " + key);

    /// <summary>
    /// A call without a position gives "-", which keeps it apart from one at 0,0.
    /// </summary>
    private static string At(Vector2? at) => at is { } p ? $"{p.X},{p.Y}" : "-";
}
