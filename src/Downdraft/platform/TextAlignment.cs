/*
 * Names three horizontal alignments; Left is zero, so an unset field reads as Left.
 */
namespace Downdraft.Platform;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
