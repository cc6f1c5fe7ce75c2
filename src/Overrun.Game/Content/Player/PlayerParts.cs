using Overrun.Engine.Core;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.AimStates;
using Overrun.Game.Scripts.Menu;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Game.Content.Player;

/// <summary>What <see cref="PlayerBuilder"/> made, for the level and for tests.</summary>
public sealed class PlayerParts
{
    public required SceneObject Root { get; init; }
    public required PlayerBody Body { get; init; }
    public required PlayerHud Hud { get; init; }
    public required PlayerCameras Cameras { get; init; }
    public required Transform AimPos { get; init; }
    public required MovementStateManager Movement { get; init; }
    public required AimStateManager Aim { get; init; }
    public required ActionStateManager Action { get; init; }
    public required Rifle Rifle { get; init; }
    public required WeaponRecoil Recoil { get; init; }

    /// <summary>Applies the player's options: look and aiming sensitivity, the stick's look, inverted look and field of view.</summary>
    public void ApplySettings(GameSettings settings)
    {
        // A phone keeps its own touch sensitivity, which the aim component takes at start.
        if (!Aim.Engine.Platform.IsMobile) Aim.sensitivity = settings.LookSensitivity;
        Aim.invertLook = settings.InvertLook;
        Aim.lookResponse = LookResponse.From(settings);
        Root.GetComponent<HudFeedback>()?.SetVibration(settings.Vibration);
        Cameras.Full.FieldOfView = settings.FieldOfView;
        Cameras.Aim.FieldOfView = settings.FieldOfView * PlayerCameras.AimZoom;
    }
}
