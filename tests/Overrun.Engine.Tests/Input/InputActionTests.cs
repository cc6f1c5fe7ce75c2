/*
 * Exercises input actions from asset text to the values and events a game sees. A test usually
 * loads an asset through Load, changes simulated devices, and calls host.Step, which evaluates the
 * bindings and raises Started, Performed and Canceled; the frame queries then describe that step.
 * Enabling and disabling can raise events at once, without a step. Other tests cover lookups,
 * malformed text, binding masks, and path overrides with their saving and loading.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Tests.Core;

namespace Overrun.Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so devices, log and assets are
    /// not shared between tests.
    /// </summary>
    private readonly HeadlessHost host = new();
    private InputDevices Devices => host.Engine.Module<InputDevices>();
    /// <summary>
    /// Inside this class the simple name System means this property, not the .NET namespace.
    /// </summary>
    private InputSystem System => host.Engine.Module<InputSystem>();

    /// <summary>
    /// Enables the asset straight away. Tests that need keys held, or overrides applied, before
    /// enabling call System.LoadAsset themselves.
    /// </summary>
    private InputActionAsset Load(string json)
    {
        var asset = System.LoadAsset(json);
        asset.Enable();
        return asset;
    }

    /// <summary>
    /// W and D together give (1, 1) in modes 1 and 2. Without a mode the diagonal is scaled to
    /// length 1, so each part is 1 / sqrt(2) = 0.7071. Opposite keys cancel to zero.
    /// </summary>
    [Theory]
    [InlineData("2DVector(mode=2)", new[] { Key.W, Key.D }, 1f, 1f)]
    [InlineData("2DVector(mode=1)", new[] { Key.W, Key.D }, 1f, 1f)]
    [InlineData("2DVector", new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData("2DVector(mode=0)", new[] { Key.S }, 0f, -1f)]
    [InlineData("2DVector", new[] { Key.A, Key.D }, 0f, 0f)]
    public void CompositeModesCombineTheParts(string path, Key[] keys, float x, float y)
    {
        var move = Load(TestAsset.Standard(path)).FindAction("Move", true)!;
        foreach (var k in keys) Devices.Keyboard.Press(k);
        host.Step();
        var v = move.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void AnalogueCompositeKeepsFractionalPartsWhileDigitalModesRoundThem()
    {
        string json = TestAsset.Json(
            new[] { ("Analog", "Value", "Vector2", true), ("Digital", "Value", "Vector2", true) },
            new[]
            {
                ("Analog", "Pad", "2DVector(mode=2)"), ("Analog", "up", "<Gamepad>/dpad/up"), ("Analog", "right", "<Gamepad>/dpad/right"),
                ("Digital", "Pad", "2DVector"), ("Digital", "up", "<Gamepad>/dpad/up"), ("Digital", "right", "<Gamepad>/dpad/right"),
            });
        var asset = Load(json);
        // Both actions read the same d-pad. Mode 2 passes (0.3, 0.6) through; the composite
        // without a mode turns 0.6 into 1 and 0.3 into 0, and with one part left there is no
        // diagonal to scale down.
        Devices.Gamepad.SetDpad(new Vector2(0.3f, 0.6f));
        host.Step();
        Assert.Equal(new Vector2(0.3f, 0.6f), asset.FindAction("Analog")!.ReadValue<Vector2>());
        Assert.Equal(new Vector2(0f, 1f), asset.FindAction("Digital")!.ReadValue<Vector2>()); // 0.3 is under the press point
    }

    [Fact]
    public void WithoutAnExpectedControlTheBindingsDecideTheValueType()
    {
        // The empty control type leaves the value type to the bindings: a composite or a stick
        // makes a Vector2, a trigger a float. ReadValue throws for the wrong type, so the reads
        // below check the type as well as the value.
        string json = TestAsset.Json(
            new[] { ("Pad", "Value", "", true), ("Stick", "Value", "", true), ("Trigger", "Value", "", true) },
            new[]
            {
                ("Pad", "Keys", "2DVector"), ("Pad", "up", "<Keyboard>/w"),
                ("Stick", "", "<Gamepad>/leftStick"),
                ("Trigger", "", "<Gamepad>/rightTrigger"),
            });
        var asset = Load(json);
        Devices.Keyboard.Press(Key.W);
        Devices.Gamepad.SetTriggers(0f, 0.25f);
        host.Step();
        Assert.Equal(new Vector2(0, 1), asset.FindAction("Pad")!.ReadValue<Vector2>());
        Assert.True(asset.FindAction("Stick")!.IsVector2);
        Assert.Equal(0.25f, asset.FindAction("Trigger")!.ReadValue<float>());
    }

    [Fact]
    public void TheStrongestBindingDrivesTheAction()
    {
        var move = Load(TestAsset.Standard()).FindAction("Move")!;
        Devices.Gamepad.SetSticks(new Vector2(0.2f, 0f), Vector2.Zero);
        host.Step();
        Assert.Equal(new Vector2(0.2f, 0f), move.ReadValue<Vector2>());
        // The stick stays at 0.2 while S contributes a vector of length 1. The larger one replaces
        // the other; adding them would have given (0.2, -1).
        Devices.Keyboard.Press(Key.S);
        host.Step();
        Assert.Equal(new Vector2(0f, -1f), move.ReadValue<Vector2>());
    }

    [Fact]
    public void ValueActionStartsPerformsOnEachChangeAndCancelsAtRest()
    {
        // Move uses mode 2, so W and D are expected as (1, 1) in the journal and not as a scaled
        // diagonal.
        var move = Load(TestAsset.Standard()).FindAction("Move")!;
        var journal = new List<string>();
        move.Started += c => journal.Add($"started {c.ReadValue<Vector2>()}");
        move.Performed += c => journal.Add($"performed {c.ReadValue<Vector2>()}");
        move.Canceled += c => journal.Add($"canceled {c.ReadValue<Vector2>()}");

        Devices.Keyboard.Press(Key.W);
        host.Step();
        host.Step(); // unchanged: nothing new
        Devices.Keyboard.Press(Key.D);
        host.Step();
        // Both releases fall before one step, so the action goes straight to rest: one Canceled
        // carrying zero, with no Performed for D alone in between.
        Devices.Keyboard.Release(Key.W);
        Devices.Keyboard.Release(Key.D);
        host.Step();

        Assert.Equal(new[]
        {
            $"started {new Vector2(0, 1)}", $"performed {new Vector2(0, 1)}", $"performed {new Vector2(1, 1)}", $"canceled {Vector2.Zero}",
        }, journal);
        // An enabled action at rest is Waiting; Disabled is kept for one that has been switched
        // off.
        Assert.Equal(InputActionPhase.Waiting, move.Phase);
    }

    [Fact]
    public void ButtonIsTriggeredOnlyInTheFrameOfThePressAndHeldUntilRelease()
    {
        var fire = Load(TestAsset.Standard()).FindAction("Fire")!;
        // Each callback notes the phase its context carries, so the list proves both the order of
        // the events and that the phase matches the event.
        var phases = new List<InputActionPhase>();
        fire.Started += c => phases.Add(c.Phase);
        fire.Performed += c => phases.Add(c.Phase);
        fire.Canceled += c => phases.Add(c.Phase);

        Devices.Keyboard.Press(Key.F);
        host.Step();
        Assert.True(fire.WasPerformedThisFrame());
        Assert.True(fire.Triggered);
        Assert.True(fire.IsPressed());
        // Nothing changes on the keyboard here: the press stops counting as performed while the
        // key still counts as held.
        host.Step();
        Assert.False(fire.WasPerformedThisFrame());
        Assert.True(fire.IsPressed());
        Devices.Keyboard.Release(Key.F);
        host.Step();
        Assert.False(fire.IsPressed());
        Assert.True(fire.WasReleasedThisFrame());
        Assert.Equal(new[] { InputActionPhase.Started, InputActionPhase.Performed, InputActionPhase.Canceled }, phases);
    }

    [Fact]
    public void ATapInsideOneFrameStillTriggersThatFrame()
    {
        var fire = Load(TestAsset.Standard()).FindAction("Fire")!;
        // Press and release both arrive before the step. The press has to survive for that frame
        // and the release show up in the next one, or a quick tap would be lost.
        Devices.Keyboard.Press(Key.F);
        Devices.Keyboard.Release(Key.F);
        host.Step();
        Assert.True(fire.WasPressedThisFrame());
        host.Step();
        Assert.False(fire.IsPressed());
        Assert.True(fire.WasReleasedThisFrame());
    }

    [Fact]
    public void InitialStateCheckReportsAHeldControlAtEnableAndOtherwiseWaitsForARelease()
    {
        // In the standard asset Move asks for the initial state check and Fire does not. The step
        // before Enable makes both keys already held, rather than newly pressed, when the actions
        // wake up.
        var asset = System.LoadAsset(TestAsset.Standard());
        Devices.Keyboard.Press(Key.W);
        Devices.Keyboard.Press(Key.F);
        host.Step();

        var move = asset.FindAction("Move")!;
        var fire = asset.FindAction("Fire")!;
        int movePerformed = 0;
        move.Performed += _ => movePerformed++;
        asset.Enable();
        Assert.Equal(1, movePerformed); // reported at once, not a frame later
        Assert.Equal(new Vector2(0, 1), move.ReadValue<Vector2>());
        Assert.False(fire.IsPressed()); // no check: the held F is ignored...

        host.Step();
        Assert.False(fire.IsPressed());
        // The release gets a step of its own so that Fire sees the key up once; only then does the
        // next press count.
        Devices.Keyboard.Release(Key.F);
        host.Step();
        Devices.Keyboard.Press(Key.F);
        host.Step();
        Assert.True(fire.WasPressedThisFrame()); // ...until pressed again
    }

    [Fact]
    public void DisablingCancelsAnActionInProgressAndStopsEvaluation()
    {
        var move = Load(TestAsset.Standard()).FindAction("Move")!;
        Devices.Keyboard.Press(Key.W);
        host.Step();
        int canceled = 0;
        move.Canceled += _ => canceled++;
        // Cancelling happens inside Disable, before any step, so a receiver is not left believing
        // that the movement continues.
        move.Disable();
        Assert.Equal(1, canceled);
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        Assert.Equal(InputActionPhase.Disabled, move.Phase);
        // W is still held and D is added, yet the disabled action keeps reading zero.
        Devices.Keyboard.Press(Key.D);
        host.Step();
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
    }

    [Fact]
    public void AFailingReceiverIsLoggedAndTheOthersStillRun()
    {
        var fire = Load(TestAsset.Standard()).FindAction("Fire")!;
        int reached = 0;
        // The throwing receiver is added first, so the second runs only if each receiver is called
        // under its own protection. The log line has to name both the exception's message and the
        // action as map/action.
        fire.Performed += _ => throw new InvalidOperationException("boom");
        fire.Performed += _ => reached++;
        Devices.Keyboard.Press(Key.F);
        host.Step();
        Assert.Equal(1, reached);
        Assert.Contains(host.MemoryLog.Lines, l => l.Contains("boom") && l.Contains("Test/Fire"));
    }

    [Fact]
    public void ComponentsReadTheValueOfTheFrameTheyRunIn()
    {
        var fire = Load(TestAsset.Standard()).FindAction("Fire")!;
        // The ??= in the probe keeps only the first reading after a reset, so later updates cannot
        // overwrite it.
        bool? seen = null;
        host.LoadFixture(scene => scene.CreateObject("reader").AddComponent(new Probe
        {
            Journal = new List<string>(),
            OnUpdateAction = _ => seen ??= fire.WasPressedThisFrame(),
        }));
        host.Step(); // the reader starts
        // Drops whatever was recorded while the reader started; otherwise ??= would hold on to
        // that reading and ignore the press.
        seen = null;
        Devices.Keyboard.Press(Key.F);
        host.Step();
        // A null fails here too, so the test also proves that the probe ran in this frame.
        Assert.True(seen);
    }

    [Fact]
    public void TwoAssetsFromOneTextAreIndependentCopiesOfTheSameDevices()
    {
        var a = Load(TestAsset.Standard());
        var b = Load(TestAsset.Standard());
        b.FindAction("Fire")!.Disable();
        Devices.Keyboard.Press(Key.F);
        host.Step();
        Assert.True(a.FindAction("Fire")!.IsPressed());
        Assert.False(b.FindAction("Fire")!.IsPressed());
        Assert.NotSame(a.FindAction("Fire"), b.FindAction("Fire"));
        // TestAsset numbers its ids the same way each time, so both copies share names and ids.
        // Contains therefore has to go by the action object itself.
        Assert.False(a.Contains(b.FindAction("Fire")!));
    }

    [Fact]
    public void StrictLookupsAndWrongValueTypesFailWithTheName()
    {
        var asset = Load(TestAsset.Standard());
        // A plain lookup returns null for an unknown name; with the throw flag the exception
        // quotes the name that was asked for.
        Assert.Null(asset.FindAction("Nope"));
        Assert.Contains("'Nope'", Assert.Throws<ArgumentException>(() => asset.FindAction("Nope", throwIfNotFound: true)).Message);
        Assert.Contains("'Other'", Assert.Throws<ArgumentException>(() => asset.FindActionMap("Other", true)).Message);
        // Lookup accepts a bare name, a map/action path in any case, or the action's id, and each
        // leads to the same object.
        Assert.Same(asset.FindAction("Move"), asset.FindAction("Test/move"));
        Assert.Same(asset.FindAction("Move"), asset.FindAction(asset.FindAction("Move")!.Id));
        Assert.Throws<InvalidOperationException>(() => asset.FindAction("Move")!.ReadValue<float>());
        Assert.Throws<InvalidOperationException>(() => asset.FindAction("Fire")!.ReadValue<Vector2>());
    }

    /// <summary>
    /// Each row breaks one rule: invalid JSON, a root that is not an object, an unknown action
    /// type, action names that differ only in case, maps that are not an array, a repeated
    /// property, a check that is not a boolean, and an empty map name.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"name":"X","maps":[{"name":"M","actions":[{"name":"A","type":"Sometimes"}]}]}""")]
    [InlineData("""{"name":"X","maps":[{"name":"M","actions":[{"name":"A"},{"name":"a"}]}]}""")]
    [InlineData("""{"name":"X","maps":{"name":"M"}}""")]
    [InlineData("""{"name":"X","name":"Y","maps":[]}""")]
    [InlineData("""{"name":"X","maps":[{"name":"M","actions":[{"name":"A","initialStateCheck":"yes"}]}]}""")]
    [InlineData("""{"name":"X","maps":[{"name":"","actions":[]}]}""")]
    public void MalformedAssetTextIsRejected(string json) =>
        Assert.Throws<FormatException>(() => System.LoadAsset(json));

    [Fact]
    public void ABindingToAnUnknownControlIsLoggedOnceAndIgnored()
    {
        // The unknown path comes first, so the working F binding after it shows that a bad binding
        // does not take the rest of the action with it.
        string json = TestAsset.Json(new[] { ("Fire", "Button", "Button", false) },
            new[] { ("Fire", "", "<Keyboard>/notAKey"), ("Fire", "", "<Keyboard>/f") });
        var fire = Load(json).FindAction("Fire")!;
        Devices.Keyboard.Press(Key.F);
        host.Step();
        Assert.True(fire.IsPressed());
        Assert.Single(host.MemoryLog.Lines, l => l.Contains("notAKey"));
    }

    [Fact]
    public void BindingMaskAndDevicesNarrowTheBindingsInUse()
    {
        var asset = Load(TestAsset.Standard());
        var move = asset.FindAction("Move")!;
        Devices.Gamepad.SetSticks(new Vector2(0.5f, 0f), Vector2.Zero);
        Devices.Keyboard.Press(Key.W);
        host.Step();
        // W outweighs the half-pushed stick until the mask leaves only bindings in the Gamepad
        // group; the keyboard bindings have an empty group.
        asset.BindingMask = InputBinding.MaskByGroup("Gamepad");
        host.Step();
        Assert.Equal(new Vector2(0.5f, 0f), move.ReadValue<Vector2>());
        asset.BindingMask = null;
        // With the mouse as the only device, Move has no usable binding left and falls to zero
        // although W and the stick are still held.
        asset.Devices = new[] { InputDeviceKind.Mouse };
        host.Step();
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());

        int index = asset.FindBinding(new InputBinding { Path = "<Mouse>/leftButton" }, out var action);
        Assert.Same(asset.FindAction("Fire"), action);
        // The index counts within the found action: the mouse button is Fire's second binding,
        // although it would be number 7 counted across the asset.
        Assert.Equal(1, index);
        Assert.Equal(-1, asset.FindBinding(new InputBinding { Path = "<Keyboard>/x" }, out action));
        Assert.Null(action);
        // Move has six bindings including the composite's own entry, Fire two and Look one. The
        // device restriction is still set, so it narrows use without removing entries.
        Assert.Equal(9, asset.Bindings.Count());
    }

    [Fact]
    public void BindingOverridesReplaceAPathUntilRemoved()
    {
        var fire = Load(TestAsset.Standard()).FindAction("Fire")!;
        fire.ApplyBindingOverride(0, "<Keyboard>/e");
        Devices.Keyboard.Press(Key.F);
        host.Step();
        Assert.False(fire.IsPressed());
        Devices.Keyboard.Press(Key.E);
        host.Step();
        Assert.True(fire.IsPressed());
        Assert.Equal("<Keyboard>/e", fire.Bindings[0].EffectivePath);

        // E stays down from here on. F has been down since the start and is bound again, so it
        // must be released before the action can come to rest.
        fire.RemoveAllBindingOverrides();
        Devices.Keyboard.Release(Key.F);
        host.Step();
        Assert.False(fire.IsPressed()); // E no longer bound, F released

        Assert.Throws<FormatException>(() => fire.ApplyBindingOverride(0, "<Keyboard>/nothing"));
        // Fire has two bindings, so index 7 is out of range even though the path is valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => fire.ApplyBindingOverride(7, "<Keyboard>/e"));
    }

    [Fact]
    public void OverridesKeptInThePreferencesSurviveARestart()
    {
        // A unique name keeps parallel or repeated runs from reading each other's preferences.
        string file = Path.Combine(Path.GetTempPath(), $"overrun-input-{Guid.NewGuid():N}.json");
        try
        {
            using (var first = new HeadlessHost(preferencesPath: file))
            {
                var asset = first.Engine.Module<InputSystem>().LoadAsset(TestAsset.Standard());
                // Index 0 is the composite itself and index 1 its "up" part.
                asset.FindAction("Move")!.ApplyBindingOverride(1, "<Keyboard>/upArrow");
                asset.SaveBindingOverrides();
                first.Step(); // preferences are written at the end of the frame
            }
            using var second = new HeadlessHost(preferencesPath: file);
            var again = second.Engine.Module<InputSystem>().LoadAsset(TestAsset.Standard());
            // Returns the number of overrides applied. They find their binding by id, which works
            // here because the same asset text is generated for both hosts.
            Assert.Equal(1, again.LoadBindingOverrides());
            again.Enable();
            second.Engine.Module<InputDevices>().Keyboard.Press(Key.UpArrow);
            second.Step();
            Assert.Equal(new Vector2(0, 1), again.FindAction("Move")!.ReadValue<Vector2>());
        }
        finally
        {
            // The second host is declared inside the try block, so it is disposed before the file
            // is deleted.
            File.Delete(file);
        }
    }

    [Fact]
    public void TamperedSavedOverridesAreSkippedAndLogged()
    {
        var asset = System.LoadAsset(TestAsset.Standard());
        string moveUp = asset.FindAction("Move")!.Bindings[1].Id;
        // Only the first entry is usable: the second has a path that does not parse and the third
        // an id that no binding has. The bad second entry must not undo the first, although both
        // name the same binding.
        string text = $$"""{"overrides":[{"id":"{{moveUp}}","path":"<Keyboard>/x"},{"id":"{{moveUp}}","path":"rm -rf"},{"id":"unknown","path":"<Keyboard>/e"}]}""";
        Assert.Equal(1, asset.LoadBindingOverridesFromJson(text));
        Assert.Equal("<Keyboard>/x", asset.FindAction("Move")!.Bindings[1].EffectivePath);
        Assert.Equal(0, asset.LoadBindingOverridesFromJson("{oops"));
        Assert.Equal(0, asset.LoadBindingOverridesFromJson("""{"overrides":[{"id":"a","id":"b"}]}"""));
        // Two skipped entries from the first text, plus one line each for the broken JSON and for
        // the repeated property.
        Assert.Equal(4, host.MemoryLog.Lines.Count(l => l.Contains("Ignoring")));
    }

    [Fact]
    public void ADisposedAssetCannotBeEnabledAgain()
    {
        var asset = Load(TestAsset.Standard());
        // Disposing also disables the actions, while lookups on the asset keep working.
        asset.Dispose();
        Assert.False(asset.FindAction("Move")!.Enabled);
        Assert.Throws<ObjectDisposedException>(() => asset.Enable());
    }
}
