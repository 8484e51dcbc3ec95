using Downdraft.Platform;

namespace Downdraft.Tests.Level;

/// <summary>A collider with no shape: the tests hand it to triggers as the other side of a contact.</summary>
internal sealed class TouchCollider : Collider2D
{
}
