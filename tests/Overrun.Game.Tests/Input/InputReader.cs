using System.Numerics;
using Overrun.Engine.Core;

using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Input;
/// <summary>A component that reads input the way game components do: its own wrapper, enabled and disabled with itself.</summary>
internal sealed class InputReader : Component
{
    public MobileControls mControls = null!;
    public Vector2? MoveAtEnable;

    protected override void OnCreate() => mControls = new MobileControls(Engine);

    protected override void OnEnable()
    {
        mControls.Enable();
        MoveAtEnable = mControls.PlayerMain.Move.ReadValue<Vector2>();
    }

    protected override void OnDisable() => mControls.Disable();
}
