namespace Overrun.Engine.Input;

/// <summary>
/// A source of input that is not a physical device (a program playing the game, say): registered
/// with <see cref="InputDevices.AddFeed"/>, it writes its state into the devices at the start of
/// every frame, before they take the frame's state, so actions read it exactly like a player's.
/// </summary>
public interface IInputFeed
{
    void Feed(InputDevices devices);
}
