using System.Numerics;
using BenchmarkDotNet.Attributes;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Game.Scripts;

namespace Overrun.Bench.Micro;

/// <summary>
/// Cost of evaluating the input actions each frame: ten wrappers (90 actions), as a level with
/// several input readers has, beside the baseline of a frame with the devices and no actions.
/// Every frame the mouse moves and every other frame W and F change, so values, phases and
/// callbacks all run. The goal is under 50 µs above the baseline, with nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private const int Wrappers = 10;

    private HeadlessHost bare = null!;
    private HeadlessHost host = null!;
    private InputDevices devices = null!;
    private int frame;

    private sealed class Receiver : MobileControls.IPlayerMainActions
    {
        public int Calls;
        public void OnMove(InputAction.CallbackContext context) => Calls++;
        public void OnJump(InputAction.CallbackContext context) => Calls++;
        public void OnLookAround(InputAction.CallbackContext context) => Calls++;
        public void OnFire(InputAction.CallbackContext context) => Calls++;
        public void OnAim(InputAction.CallbackContext context) => Calls++;
        public void OnReload(InputAction.CallbackContext context) => Calls++;
        public void OnCrouch(InputAction.CallbackContext context) => Calls++;
        public void OnRun(InputAction.CallbackContext context) => Calls++;
        public void OnAllowTouch(InputAction.CallbackContext context) => Calls++;
    }

    [GlobalSetup]
    public void Setup()
    {
        bare = new HeadlessHost();
        bare.Engine.Module<InputDevices>();
        bare.Step(100);

        host = new HeadlessHost();
        devices = host.Engine.Module<InputDevices>();
        var receiver = new Receiver();
        for (int i = 0; i < Wrappers; i++)
        {
            var controls = new MobileControls(host.Engine);
            controls.PlayerMain.AddCallbacks(receiver);
            controls.Enable();
        }
        for (int i = 0; i < 300; i++) FrameWithActions();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutActions() => bare.Step();

    [Benchmark]
    public void FrameWithActions()
    {
        devices.Mouse.AddMotion(new Vector2(1 + (frame & 3), 0));
        bool down = (frame++ & 1) == 0;
        if (down) { devices.Keyboard.Press(Key.W); devices.Keyboard.Press(Key.F); }
        else { devices.Keyboard.Release(Key.W); devices.Keyboard.Release(Key.F); }
        host.Step();
    }
}
