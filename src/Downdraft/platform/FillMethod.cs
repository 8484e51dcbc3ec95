/*
 * Two-valued choice of axis; Horizontal is 0, hence the default.
 */
namespace Downdraft.Platform;

public enum FillMethod
{
    Horizontal,
    Vertical,
}
