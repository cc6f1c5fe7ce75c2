using Overrun.Engine.Input;

namespace Overrun.Game.Scripts;

/// <summary>
/// The gamepad's rumble for the player's own soldier, in the town and online alike: a short buzz
/// for a round fired and a heavier one for a blow taken, only while the pad is the device in use
/// and the vibration option is on.
/// </summary>
public static class PadRumble
{
    public static void Shot(InputDevices devices, bool vibration) => Ask(devices, vibration, 0.15f, 0.45f, 0.07f);

    public static void Blow(InputDevices devices, bool vibration) => Ask(devices, vibration, 0.7f, 0.4f, 0.25f);

    private static void Ask(InputDevices devices, bool vibration, float low, float high, float seconds)
    {
        if (vibration && devices.LastUsed == InputDeviceKind.Gamepad) devices.Gamepad.Rumble(low, high, seconds);
    }
}
