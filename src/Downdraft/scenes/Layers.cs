namespace Downdraft.Scenes;

/// <summary>
/// Collision layers of the game scene. Only the pairs that matter meet, so a level-change block
/// answers the egg alone and the block remover sees only the blocks' own triggers.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Egg = 1;
    public const int Remover = 2;
    public const int BlockTrigger = 3;
    public const int Pickup = 4;
    public const int LevelGate = 5;

    public static void Configure(Downdraft.Platform.Physics2D physics)
    {
        for (var a = 0; a < Downdraft.Platform.Physics2D.LayerCount; a++)
        {
            for (var b = 0; b < Downdraft.Platform.Physics2D.LayerCount; b++)
            {
                physics.SetLayerCollision(a, b, false);
            }
        }

        physics.SetLayerCollision(Egg, Pickup, true);
        physics.SetLayerCollision(Egg, LevelGate, true);
        physics.SetLayerCollision(Remover, BlockTrigger, true);
    }
}
