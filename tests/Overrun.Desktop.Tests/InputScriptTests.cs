/*
 * Checks the text format for scripted input in both directions: parsing lines into events, playing
 * those events into devices, and recording frames back as text. Some tests use the parser, player
 * and recorder directly. Others run them through an InputPipeline against a headless engine, where
 * each pass calls Next for the coming frame and then Step, and reads the devices only after that.
 * Recorded files go to uniquely named temporary paths and are deleted once read.
 */
using System.Numerics;
using Overrun.Desktop.InputScript;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using ControlKind = Overrun.Desktop.InputScript.ControlKind;

namespace Overrun.Desktop.Tests;

public sealed class InputScriptTests
{
    /// <summary>
    /// One int stands for a Key, a MouseButton or a GamepadButton, so the kind decides how it is
    /// read; controls that need no index, such as the mouse delta, expect 0. The last assertion
    /// makes the path round-trip, which recordings rely on to be readable again.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/w", ControlKind.Key, (int)Key.W)]
    [InlineData("<Keyboard>/leftShift", ControlKind.Key, (int)Key.LeftShift)]
    [InlineData("<Keyboard>/digit1", ControlKind.Key, (int)Key.Digit1)]
    [InlineData("<Mouse>/leftButton", ControlKind.MouseButton, (int)MouseButton.Left)]
    [InlineData("<Mouse>/delta", ControlKind.MouseDelta, 0)]
    [InlineData("<Gamepad>/rightStick", ControlKind.RightStick, 0)]
    [InlineData("<Gamepad>/buttonSouth", ControlKind.PadButton, (int)GamepadButton.South)]
    [InlineData("<Gamepad>/dpad/up", ControlKind.PadButton, (int)GamepadButton.DpadUp)]
    [InlineData("<Gamepad>/rightTrigger", ControlKind.RightTrigger, 0)]
    public void ControlPathsNameTheControls(string path, ControlKind kind, int index)
    {
        Assert.True(Control.TryParse(path, out var control));
        Assert.Equal(new Control(kind, index), control);
        Assert.Equal(path, control.Path);
    }

    /// <summary>
    /// Each case breaks a different rule: a missing value, a bad frame number, an unknown control,
    /// or a value of the wrong shape or range. The text nan is refused for a stick just as a
    /// missing second component is.
    /// </summary>
    [Theory]
    [InlineData("1 <Keyboard>/w", "expected")]
    [InlineData("one <Keyboard>/w 1", "not a frame number")]
    [InlineData("1 <Keyboard>/dubbleyou 1", "unknown control")]
    [InlineData("1 <Keyboard>/w 2", "needs 1 or 0")]
    [InlineData("1 <Mouse>/delta 3", "needs x,y")]
    [InlineData("1 <Gamepad>/leftStick 1,nan", "needs x,y")]
    [InlineData("1 <Gamepad>/leftTrigger 1.5", "from 0 to 1")]
    public void BadLinesAreReportedWithTheirNumber(string line, string message)
    {
        var errors = new List<string>();
        var events = InputScriptFile.Parse("# header\n1 <Keyboard>/a 1\n" + line + "\n", errors);

        Assert.Single(events);
        var error = Assert.Single(errors);
        Assert.StartsWith("line 3: ", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void HeldButtonsStayDownUntilReleasedAndMotionLastsOneFrame()
    {
        using var host = new HeadlessHost();
        var devices = host.Engine.Module<InputDevices>();
        var errors = new List<string>();
        var events = InputScriptFile.Parse("2 <Keyboard>/w 1 # press\n2 <Mouse>/delta 4,-2\n5 <Keyboard>/w 0\n", errors);
        Assert.Empty(errors);
        using var input = new InputPipeline(new ScriptPlayer(events), null);
        var held = new List<bool>();
        var motion = new List<Vector2>();
        for (int i = 0; i < 6; i++)
        {
            // FrameCount + 1 names the frame that Step is about to run, so index i in the lists
            // holds script frame i + 1. The press on frame 2 shows at index 1 and the release on
            // frame 5 at index 4.
            input.Next(host.Engine.Time.FrameCount + 1, null, 720, devices);
            host.Step();
            held.Add(devices.Keyboard.IsDown(Key.W));
            motion.Add(devices.Mouse.Delta);
        }

        Assert.Equal(new[] { false, true, true, true, false, false }, held);
        Assert.Equal(new Vector2(4, -2), motion[1]);
        Assert.Equal(Vector2.Zero, motion[2]);
    }

    [Fact]
    public void ARecordingReadsBackAsTheSameInput()
    {
        string path = Path.Combine(Path.GetTempPath(), $"overrun-record-{Guid.NewGuid():N}.txt");
        var frames = new List<InputFrame>();
        // The recorder must be disposed before the file is read back, so the loop has a block of
        // its own.
        using (var recorder = new ScriptRecorder(path))
        {
            var f = new InputFrame();
            for (int i = 1; i <= 4; i++)
            {
                f.BeginFrame();
                // The key goes down on frame 2 and up on frame 4, while the stick returns to zero
                // after frame 3, so the recording has to carry releases as well as presses.
                f.Keys[(int)Key.LeftShift] = i is 2 or 3;
                f.MouseDelta = new Vector2(i * 0.5f, -i);
                f.RightStick = i == 3 ? new Vector2(0.25f, -1f) : Vector2.Zero;
                f.LeftTrigger = i == 4 ? 0.75f : 0f;
                recorder.Record(i, f);
                // The same frame object is refilled on each pass, so a copy is kept to compare
                // with later.
                var copy = new InputFrame();
                f.CopyTo(copy);
                frames.Add(copy);
            }
        }
        var errors = new List<string>();
        var player = new ScriptPlayer(InputScriptFile.Parse(File.ReadAllText(path), errors));
        Assert.Empty(errors);
        var replay = new InputFrame();
        for (int i = 1; i <= 4; i++)
        {
            replay.BeginFrame();
            player.Apply(i, replay);
            var want = frames[i - 1];
            Assert.Equal(want.Keys, replay.Keys);
            Assert.Equal(want.MouseDelta, replay.MouseDelta);
            Assert.Equal(want.RightStick, replay.RightStick);
            Assert.Equal(want.LeftTrigger, replay.LeftTrigger);
        }
        File.Delete(path);
    }

    [Fact]
    public void APressAndReleaseOnOneFrameIsATapThatClicksAndRecordsAsOne()
    {
        using var host = new HeadlessHost();
        host.Engine.Platform.ScreenWidth = 1920;
        host.Engine.Platform.ScreenHeight = 1080;
        var canvas = Engine.UI.Ui.CreateCanvas(host.Engine.Scenes.Active, "Canvas");
        var button = Engine.UI.Ui.CreateButton(canvas.Transform, "Play", "PLAY");
        button.Rect.SetAnchored(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        int clicks = 0;
        button.Clicked += () => clicks++;
        var devices = host.Engine.Module<InputDevices>();
        string path = Path.Combine(Path.GetTempPath(), $"overrun-tap-{Guid.NewGuid():N}.txt");
        var errors = new List<string>();
        // The pointer is placed on frame 1, two frames before the press and release that share
        // frame 3.
        var events = InputScriptFile.Parse("1 <Mouse>/position 150,150\n3 <Mouse>/leftButton 1\n3 <Mouse>/leftButton 0\n", errors);
        using (var input = new InputPipeline(new ScriptPlayer(events), new ScriptRecorder(path)))
        {
            var pressed = new List<(bool, bool, bool)>();
            for (int i = 0; i < 4; i++)
            {
                input.Next(host.Engine.Time.FrameCount + 1, null, 1080, devices);
                host.Step();
                var buttons = devices.Mouse;
                pressed.Add((buttons.WasPressedThisFrame(MouseButton.Left), buttons.WasReleasedThisFrame(MouseButton.Left), buttons.IsDown(MouseButton.Left)));
            }
            // Index 2 is frame 3: both edges are reported though the button ends up. One frame
            // later both edges are gone.
            Assert.Equal((true, true, false), pressed[2]);
            Assert.Equal((false, false, false), pressed[3]);
            Assert.Equal(1, clicks);
        }
        // The pipeline was given the recorder, so the file is read only after the pipeline's block
        // has ended.
        string recorded = File.ReadAllText(path);
        File.Delete(path);
        Assert.Contains("3 <Mouse>/leftButton 1\n3 <Mouse>/leftButton 0\n", recorded);
    }
}
