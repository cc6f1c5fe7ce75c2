using Overrun.Engine.Animation;
using Overrun.Engine.Audio;
using Overrun.Engine.Input;
using Overrun.Engine.Navigation;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Engine.Rendering.Cameras;
using Overrun.Engine.UI;

namespace Overrun.Engine.Core;

/// <summary>
/// The one place that says in which order the engine's modules run at every step of the frame:
/// each module has its own place in <see cref="Modules"/>, whichever was asked for first. What the
/// order guarantees, step by step:
/// <list type="bullet">
/// <item>frame start: the devices are read before the input actions and the pointer events see them;
/// the debug lines of the last frame are cleared; the network queue is drained last, after input;</item>
/// <item>after the frame updates: physics delivers contacts, then animation (its clip events may stop
/// an agent), then navigation moves the agents;</item>
/// <item>late frame: physics shows bodies between steps, the rig constraints pose the characters,
/// the network sends streams of the final pose, and the cameras follow last;</item>
/// <item>frame end: the frame's sounds are handed over.</item>
/// </list>
/// </summary>
public static class FrameOrder
{
    public static readonly IReadOnlyList<Type> Modules =
    [
        typeof(InputDevices),
        typeof(InputSystem),
        typeof(UIEventSystem),
        typeof(DebugDraw),
        typeof(PhysicsWorld),
        typeof(AudioSystem),
        typeof(AnimationSystem),
        typeof(NetworkClientModule),
        typeof(NavigationSystem),
        typeof(CameraSystem),
        typeof(Clipboard), // no frame steps of its own
    ];
}
