/*
 * Times a frame in which ten sets of input actions are evaluated while mouse and keys change, and
 * subtracts a frame of a host that has the input devices but no actions. The local function Busy
 * feeds the devices and then steps the host; warm-up, timing and the allocation count all go
 * through it and share its frame counter.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Game.Scripts;

namespace Overrun.Bench;

/// <summary>Cost of evaluating the input actions each frame: ten wrappers (90 actions), as a level with several input readers has.</summary>
public sealed class InputBenchmark : Benchmark
{
    public override string Name => "input";

    private const int Wrappers = 10;

    private sealed class Receiver : MobileControls.IPlayerMainActions
    {
        /// <summary>
        /// One receiver is registered with all ten wrappers, so this is the sum of their callbacks.
        /// </summary>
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

    public override void Run()
    {
        using var bare = new HeadlessHost();
        // Asking for the module gives the baseline host its input devices as well, so the
        // difference measured below is down to the actions and their changing input.
        bare.Engine.Module<InputDevices>();
        bare.Step(100);

        using var host = new HeadlessHost();
        var devices = host.Engine.Module<InputDevices>();
        var receiver = new Receiver();
        for (int i = 0; i < Wrappers; i++)
        {
            var controls = new MobileControls(host.Engine);
            controls.PlayerMain.AddCallbacks(receiver);
            controls.Enable();
        }
        int frame = 0;
        // Every frame the mouse moves and every other frame W and F change, so values, phases and callbacks all run.
        void Busy()
        {
            // The motion runs 1, 2, 3, 4 and starts again, so it is never zero and differs from
            // the frame before.
            devices.Mouse.AddMotion(new Vector2(1 + (frame & 3), 0));
            // Even frames press and odd frames release: frame 0 moves the mouse by 1 and presses,
            // frame 1 moves it by 2 and releases.
            bool down = (frame++ & 1) == 0;
            if (down) { devices.Keyboard.Press(Key.W); devices.Keyboard.Press(Key.F); }
            else { devices.Keyboard.Release(Key.W); devices.Keyboard.Release(Key.F); }
            host.Step();
        }
        for (int i = 0; i < 300; i++) Busy();

        double empty = MedianSeconds(() => bare.Step(), 31, 200);
        double busy = MedianSeconds(Busy, 31, 200);
        Print("frame with no actions (baseline)", Micro(empty));
        Print($"frame with {Wrappers * 9} enabled actions, input changing", Micro(busy));
        Print("input evaluation per frame (goal under 50 µs)", Micro(busy - empty));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Busy();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Print("bytes allocated per frame (goal 0)", $"{(after - before) / 1000.0:0.0} B");
        // Counts from the warm-up on; a zero here would mean that the timed frames delivered no
        // callbacks.
        Print("callbacks delivered (sanity)", receiver.Calls.ToString());
    }
}
