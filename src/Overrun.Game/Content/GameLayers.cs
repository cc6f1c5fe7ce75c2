using Overrun.Engine.Core;

namespace Overrun.Game.Content;

/// <summary>The physics layers the game gives names to.</summary>
public static class GameLayers
{
    public const int Default = Layers.Default;
    public const int IgnoreRaycast = Layers.IgnoreRaycast;
    public const int Player = 6;
    public const int Zombie = 7;
    public const int Ground = 8;
    public const int Props = 9;
    /// <summary>Pickups lie on the ignore-raycast layer: shots and the aim pass through their trigger spheres.</summary>
    public const int Pickups = IgnoreRaycast;
    public const int Water = 4;
    /// <summary>A downed co-op soldier: solid to shots and his own feet, but no layer a zombie looks for.</summary>
    public const int Downed = 10;

    /// <summary>What the player's feet stand on.</summary>
    public static LayerMask GroundMask => LayerMask.Of(Default, Ground, Props);

    /// <summary>What the aim ray stops at: everything solid but the player's own body.</summary>
    public static LayerMask AimMask => LayerMask.Of(Default, Ground, Props, Zombie);
}
