using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>What a session knows of finger 0 (up, down, or down but not the game's) and the keys it holds.</summary>
internal sealed record SessionInput(int FingerZero, Vector2 FingerZeroAt, IReadOnlyList<Key> HeldKeys);
