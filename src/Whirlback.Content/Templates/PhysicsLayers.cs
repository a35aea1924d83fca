using Whirlback.Game;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Content.Templates;

/// <summary>
/// Which physics layers meet in the level scene, for every mode: the data a level would carry in its physics
/// settings. A mode adds the rules only it needs through its level set-up.
/// </summary>
/// <remarks>
/// Enemies, police, props, growth items, coins and catch volumes stay on "Default"; walls and obstacles are on
/// "Default" or "Obstacle"; the finish line is on "Ignore Raycast", which the flying boomerang passes through. The boomerang's three phase layers decide what its trigger volume can touch in
/// each phase. Halves of cut enemies ("Dead") and shards of props ("Broken") meet the floor, each other and the
/// rest of the course, but neither the thrower nor the boomerang: they are no longer enemies or props.
/// </remarks>
public static class PhysicsLayers
{
    /// <summary>The tutorial's tap spheres: found by the tap's sweep, met by no body or trigger.</summary>
    public const int TapTarget = Layers.TransparentFX;

    private static readonly int[] BoomerangLayers = [GameLayers.Boomerang, GameLayers.BoomerangReturning, GameLayers.BoomerangInactive];

    public static void Configure(LayerCollisionMatrix matrix)
    {
        GameLayers.Register();
        matrix.CollideAll();

        // The boomerang in the hand slices and collects nothing.
        matrix.SetCollisionMask(GameLayers.BoomerangInactive, 0);

        // In flight it meets enemies, props, items and walls, never its thrower, itself, the floor it skims over
        // or the halves and shards it has already made.
        foreach (int flying in (ReadOnlySpan<int>)[GameLayers.Boomerang, GameLayers.BoomerangReturning])
        {
            foreach (int layer in BoomerangLayers) matrix.IgnoreLayerCollision(flying, layer);
            matrix.IgnoreLayerCollision(flying, GameLayers.Player);
            matrix.IgnoreLayerCollision(flying, GameLayers.Floor);
            matrix.IgnoreLayerCollision(flying, GameLayers.Dead);
            matrix.IgnoreLayerCollision(flying, GameLayers.Broken);
            // Level triggers that are no walls to it, the finish line among them.
            matrix.IgnoreLayerCollision(flying, Layers.IgnoreRaycast);
        }

        // The thrower meets the floor, obstacles, enemies, items and the finish; tumbling halves and shards pass it by.
        matrix.IgnoreLayerCollision(GameLayers.Player, GameLayers.Dead);
        matrix.IgnoreLayerCollision(GameLayers.Player, GameLayers.Broken);

        matrix.SetCollisionMask(TapTarget, 0);
    }
}
