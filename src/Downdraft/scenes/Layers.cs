using Downdraft.Level;
using Downdraft.Platform;

namespace Downdraft.Scenes;

/// <summary>
/// Collision layers of the game scene. Only the pairs that matter meet: the egg meets hazards,
/// stars and level-change lines; the block remover meets only the blocks' own triggers.
/// </summary>
public static class Layers
{
    public const int Egg = 1;
    public const int Remover = 2;

    public static void Configure(Physics2D physics)
    {
        for (var a = 0; a < Physics2D.LayerCount; a++)
        {
            for (var b = 0; b < Physics2D.LayerCount; b++)
            {
                physics.SetLayerCollision(a, b, false);
            }
        }

        ShaftLayers.Configure(physics, Egg, Remover);
    }
}
