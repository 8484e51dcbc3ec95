using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>
/// Collider layers of the shaft. Block triggers overlap their neighbours and everything inside
/// them, and the level-change trigger reacts to any object, so each meets only what it is for:
/// block triggers only the remover at the top, hazards, stars and level-change triggers only the egg.
/// </summary>
public static class ShaftLayers
{
    /// <summary>Block triggers, which meet only the remover's layer.</summary>
    public const int BLOCK = 20;

    /// <summary>Hazards, stars and level-change triggers, which meet only the egg's layer.</summary>
    public const int SENSOR = 21;

    /// <summary>Sets the collision matrix for the shaft; the egg and the remover need layers of their own.</summary>
    public static void Configure(Physics2D physics, int eggLayer, int removerLayer)
    {
        ArgumentNullException.ThrowIfNull(physics);
        if (eggLayer == removerLayer || eggLayer is BLOCK or SENSOR || removerLayer is BLOCK or SENSOR)
        {
            throw new ArgumentException($"the egg ({eggLayer}) and the remover ({removerLayer}) need two different layers other than {BLOCK} and {SENSOR}");
        }

        for (var layer = 0; layer < Physics2D.LayerCount; layer++)
        {
            physics.SetLayerCollision(BLOCK, layer, layer == removerLayer);
            physics.SetLayerCollision(SENSOR, layer, layer == eggLayer);
        }
    }
}
