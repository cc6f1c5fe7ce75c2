/*
 * Builds an input asset from a JSON text and hands out its actions as typed members, so callers
 * need no lookups by name. The constructor loads the asset, applies the overrides, resolves the
 * map and its actions, then scales mouse look. Callers read actions through the PlayerMain view or
 * register a receiver there for phase callbacks; the receiver list sits in the wrapper, so its
 * views share it. An owner constructs, enables, disables and finally disposes. A new action needs
 * matching changes in the text, field, lookup, property, interface, and both the subscribing and
 * unsubscribing lists.
 */
using System.Collections;
using Overrun.Engine.Core;
using Overrun.Engine.Input;

namespace Overrun.Game.Scripts;

/// <summary>
/// Typed access to the "MobileControls" input actions: one map, PlayerMain, of nine actions bound to
/// keyboard, mouse and gamepad (the on-screen touch controls act on those same bindings). Each
/// instance builds its own copy of the asset from the text below, so two components reading Fire
/// read two different actions driven by the same devices. The actions start disabled; the owner
/// enables and disables them with itself. Saved binding overrides (from the options menu) are
/// applied at construction.
/// </summary>
public class MobileControls : IEnumerable<InputAction>, IDisposable
{
    /// <summary>
    /// Built by the constructor for this instance alone and retired by Dispose, so a reference
    /// taken from here should not outlive the wrapper. The map and action fields below are objects
    /// found inside this asset, not separate copies.
    /// </summary>
    public InputActionAsset asset { get; }

    /// <summary>
    /// The map, looked up once. PlayerMainActions hands out this object, so enabling the map
    /// through the view and enabling the whole asset reach the same actions.
    /// </summary>
    private readonly InputActionMap m_PlayerMain;
    /// <summary>
    /// Receivers now subscribed, in the order they were added. The list lives here and not in
    /// PlayerMainActions because that struct is made anew at each access and would forget it.
    /// Invariant: a receiver is listed exactly while its 27 subscriptions are in place;
    /// AddCallbacks uses this to refuse duplicates, and the removing methods to know what to
    /// detach.
    /// </summary>
    private readonly List<IPlayerMainActions> m_PlayerMainActionsCallbackInterfaces = new();
    /// <summary>
    /// Two-axis value. The text gives it three sources: a composite of W, S, A and D, a composite
    /// of the four d-pad directions, and the gamepad's left stick bound directly. Sources listed on
    /// these fields are the ones in the text, before saved overrides.
    /// </summary>
    private readonly InputAction m_PlayerMain_Move;
    /// <summary>
    /// Button, from the space bar or the gamepad's south button.
    /// </summary>
    private readonly InputAction m_PlayerMain_Jump;
    /// <summary>
    /// Two-axis value from the right stick and from mouse motion. The two report in different
    /// units, which is why the mouse binding gets its own scale at construction and why
    /// SeparateStickLook can silence the stick without touching the mouse.
    /// </summary>
    private readonly InputAction m_PlayerMain_LookAround;
    /// <summary>
    /// Button with three sources: the F key, the left mouse button and the right trigger.
    /// </summary>
    private readonly InputAction m_PlayerMain_Fire;
    /// <summary>
    /// Button, from the Q key or the left trigger; the text binds no mouse button to it.
    /// </summary>
    private readonly InputAction m_PlayerMain_Aim;
    /// <summary>
    /// Button, from the R key or the gamepad's west button.
    /// </summary>
    private readonly InputAction m_PlayerMain_Reload;
    /// <summary>
    /// Button, from the C key or the gamepad's east button.
    /// </summary>
    private readonly InputAction m_PlayerMain_Crouch;
    /// <summary>
    /// Button, from the left shift key or a press on the left stick, the same stick that drives
    /// Move when tilted.
    /// </summary>
    private readonly InputAction m_PlayerMain_Run;
    /// <summary>
    /// Two-axis value despite its name. It reads the same W, S, A and D keys as Move through a
    /// composite of its own, so by the text holding W drives both actions. It has no gamepad
    /// binding: the left stick and the d-pad reach Move only.
    /// </summary>
    private readonly InputAction m_PlayerMain_AllowTouch;

    /// <param name="engine">The engine whose devices drive the actions and whose preferences hold the binding overrides.</param>
    public MobileControls(GameEngine engine)
    {
        // Parses the text anew for each wrapper, so masks, device lists, scales and the enabled
        // state set on one wrapper belong to its own asset. The engine must already have its
        // InputSystem module, since the asset comes from there.
        asset = engine.Module<InputSystem>().LoadAsset(AssetText);
        // Works on the asset just loaded, so it has to follow LoadAsset. This class reads the
        // overrides only here; it does not load them again when Enable is called.
        asset.LoadBindingOverrides();
        // The lookups are strict: a name missing from the text is a build fault, never an empty action.
        m_PlayerMain = asset.FindActionMap("PlayerMain", throwIfNotFound: true)!;
        // The names are searched within the map found above, so that lookup must come first. Each
        // string must match an action name in AssetText; renaming an action there without changing
        // it here makes the constructor throw. Because a failed lookup throws, the null-forgiving
        // mark does not let a null into the field.
        m_PlayerMain_Move = m_PlayerMain.FindAction("Move", throwIfNotFound: true)!;
        m_PlayerMain_Jump = m_PlayerMain.FindAction("Jump", throwIfNotFound: true)!;
        m_PlayerMain_LookAround = m_PlayerMain.FindAction("LookAround", throwIfNotFound: true)!;
        m_PlayerMain_Fire = m_PlayerMain.FindAction("Fire", throwIfNotFound: true)!;
        m_PlayerMain_Aim = m_PlayerMain.FindAction("Aim", throwIfNotFound: true)!;
        m_PlayerMain_Reload = m_PlayerMain.FindAction("Reload", throwIfNotFound: true)!;
        m_PlayerMain_Crouch = m_PlayerMain.FindAction("Crouch", throwIfNotFound: true)!;
        m_PlayerMain_Run = m_PlayerMain.FindAction("Run", throwIfNotFound: true)!;
        m_PlayerMain_AllowTouch = m_PlayerMain.FindAction("AllowTouch", throwIfNotFound: true)!;
        // Comes last because it needs the resolved LookAround action. It runs for each new
        // wrapper, as the scale is set on that wrapper's action and is not written in the text.
        ScaleMouseLook(m_PlayerMain_LookAround);
    }

    /// <summary>
    /// Degrees of look per pixel of mouse motion at look sensitivity 1: 1,920 pixels turn the soldier
    /// once around. The look components turn by "degrees per unit of look input", which suits a stick
    /// (one unit a frame at full tilt); a mouse reports pixels, and one degree a pixel is far too quick.
    /// </summary>
    public const float MouseLookScale = 0.1875f;

    /// <summary>
    /// Sets the scale on the mouse binding alone, not on the whole action; otherwise the stick
    /// would be slowed to 0.1875 of its value too. At sensitivity 1, a mouse move of 400 pixels
    /// becomes 400 × 0.1875 = 75 degrees, while a stick at full tilt still gives one unit.
    /// </summary>
    private static void ScaleMouseLook(InputAction look)
    {
        // These are the bindings of this one action, so the index passed to SetBindingScale counts
        // within LookAround and not within the whole asset. Searching by path keeps the code
        // independent of their order: the text now has the stick first and the mouse second.
        var bindings = look.Bindings;
        // The path is compared as an exact, case-sensitive string. If no binding matches, the loop
        // ends without an error and the mouse keeps reporting plain pixels, so this literal must
        // be kept in step with the path in AssetText.
        for (int i = 0; i < bindings.Count; i++)
            if (bindings[i].Path == "<Mouse>/delta") look.SetBindingScale(i, MouseLookScale);
    }

    /// <summary>
    /// Leaves the gamepad stick out of <c>LookAround</c>: a reader that turns the view by the stick
    /// itself, at a speed in degrees a second (see the aim managers), must not also get it from the action.
    /// </summary>
    public void SeparateStickLook()
    {
        // Acts on this wrapper's action only; another component with its own MobileControls still
        // gets the stick through LookAround. Nothing in this class sets the scale back, so call it
        // on a wrapper whose reader handles the stick itself for as long as it lives. Calling it
        // twice changes nothing more.
        var look = m_PlayerMain_LookAround;
        var bindings = look.Bindings;
        // A scale of 0 turns each stick reading into zero while the binding stays in the list, so
        // the indexes of the other bindings do not shift. The mouse has a different path and keeps
        // its 0.1875. As with the mouse, the path must match the text exactly or the stick goes on
        // feeding the action.
        for (int i = 0; i < bindings.Count; i++)
            if (bindings[i].Path == "<Gamepad>/rightStick") look.SetBindingScale(i, 0f);
    }

    /// <summary>
    /// Kept on the asset, not here, so it covers the whole asset of this wrapper and leaves other
    /// wrappers as they are. It may be null, for no mask.
    /// </summary>
    public InputBinding? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    /// <summary>
    /// Forwarded to the asset in the same way: the device list holds for this wrapper's asset and
    /// may be null. It is separate from bindingMask, and setting one leaves the other property
    /// alone.
    /// </summary>
    public IReadOnlyList<InputDeviceKind>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    /// <summary>
    /// Comes from the text, whose list of schemes is empty, so code that picks bindings by scheme
    /// has none to choose from here.
    /// </summary>
    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;

    /// <summary>
    /// Spans all actions in the asset, unlike the Bindings of a single action used above. A
    /// position in this sequence is therefore not an index that SetBindingScale on one action would
    /// accept as the same binding.
    /// </summary>
    public IEnumerable<InputBinding> bindings => asset.Bindings;

    /// <summary>
    /// Makes a new struct at each read, which costs no heap allocation and copies only the wrapper
    /// reference. Views taken at different times are interchangeable: a receiver added through one
    /// can be removed through another.
    /// </summary>
    public PlayerMainActions @PlayerMain => new(this);

    /// <summary>Retires the asset: its actions are disabled and cannot be enabled again.</summary>
    public void Dispose() => asset.Dispose();

    /// <summary>
    /// Asks this wrapper's own asset. Since each wrapper loads its own copy, the Fire of another
    /// MobileControls is a different object from the Fire held here.
    /// </summary>
    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>
    /// Lets a foreach over the wrapper visit the asset's actions directly, without going through
    /// the map.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    /// <summary>
    /// Needed for the non-generic IEnumerable. The call inside binds to the public generic method
    /// above, not to this explicit one, so it does not recurse.
    /// </summary>
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Turns on the whole asset. As the text has a single map, this covers the same nine actions as
    /// PlayerMain.Enable. It has to be called before the actions report anything, and not after
    /// Dispose.
    /// </summary>
    public void Enable() => asset.Enable();

    /// <summary>
    /// Counterpart of Enable, for an owner that is switched off for a time. It leaves the receiver
    /// list and the subscriptions alone, so callbacks need not be added again after the next
    /// Enable; Dispose is the final step instead.
    /// </summary>
    public void Disable() => asset.Disable();

    /// <summary>
    /// Looks up by name, such as "Fire", or by the id given in the text. Unlike the constructor's
    /// lookups it is lenient by default: the caller must be ready for null unless it passes true
    /// for throwIfNotFound.
    /// </summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>
    /// The parameter hides the property of the same name: the search uses the binding passed in,
    /// not the mask set on the asset. The action comes back through the out parameter and may be
    /// null, so check it before using the index.
    /// </summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    /// <summary>Typed access to the PlayerMain map of one wrapper.</summary>
    public readonly struct PlayerMainActions
    {
        /// <summary>
        /// The struct's only state. A default PlayerMainActions has null here and fails at the
        /// first member used, so take the view from the PlayerMain property or pass a wrapper to
        /// the constructor.
        /// </summary>
        private readonly MobileControls m_Wrapper;

        /// <summary>
        /// Only stores the reference; it neither enables the map nor subscribes anything.
        /// </summary>
        public PlayerMainActions(MobileControls wrapper) => m_Wrapper = wrapper;

        /// <summary>
        /// These properties return the action objects resolved at construction, so reading one each
        /// frame does no search by name. The object is the same at each read, which lets a caller
        /// subscribe to it through one view and unsubscribe through another. Subscriptions made
        /// directly on an action are not in the receiver list, and RemoveCallbacks and SetCallbacks
        /// do not drop them.
        /// </summary>
        public InputAction @Move => m_Wrapper.m_PlayerMain_Move;
        public InputAction @Jump => m_Wrapper.m_PlayerMain_Jump;
        public InputAction @LookAround => m_Wrapper.m_PlayerMain_LookAround;
        public InputAction @Fire => m_Wrapper.m_PlayerMain_Fire;
        public InputAction @Aim => m_Wrapper.m_PlayerMain_Aim;
        public InputAction @Reload => m_Wrapper.m_PlayerMain_Reload;
        public InputAction @Crouch => m_Wrapper.m_PlayerMain_Crouch;
        public InputAction @Run => m_Wrapper.m_PlayerMain_Run;
        public InputAction @AllowTouch => m_Wrapper.m_PlayerMain_AllowTouch;

        /// <summary>
        /// Reads the state of the map rather than a flag kept here, so it also reflects a call to
        /// Enable or Disable on the wrapper's asset.
        /// </summary>
        public bool enabled => Get().Enabled;

        /// <summary>
        /// Gives the map itself, for code that needs members this view does not offer. The other
        /// map-level members of the struct go through it.
        /// </summary>
        public InputActionMap Get() => m_Wrapper.m_PlayerMain;

        /// <summary>
        /// Enables the map only, where the wrapper's Enable acts on the asset. With one map the
        /// result is the same; a second map in the text would make the two differ.
        /// </summary>
        public void Enable() => Get().Enable();

        /// <summary>
        /// Stops the map's actions but keeps receivers listed and subscribed, as Disable on the
        /// wrapper does.
        /// </summary>
        public void Disable() => Get().Disable();

        /// <summary>
        /// Allows a view to be passed where an InputActionMap is expected. The result is the live
        /// map, not a copy, so changes made through it are seen by this wrapper.
        /// </summary>
        public static implicit operator InputActionMap(PlayerMainActions set) => set.Get();

        /// <summary>Subscribes the receiver's nine callbacks to started, performed and canceled of each action; nothing if null or already added.</summary>
        public void AddCallbacks(IPlayerMainActions? instance)
        {
            // The duplicate check matters because events accept the same handler twice: without it
            // a second call would make each phase reach the receiver two times, and one later
            // removal would take away just one set. Contains compares with Equals, so a receiver
            // type that overrides it can be taken for one already listed.
            if (instance == null || m_Wrapper.m_PlayerMainActionsCallbackInterfaces.Contains(instance)) return;
            // Recorded together with the subscriptions below; a receiver subscribed but not listed
            // could no longer be removed through RemoveCallbacks or SetCallbacks.
            m_Wrapper.m_PlayerMainActionsCallbackInterfaces.Add(instance);
            // Each action's three events go to one method of the receiver, so nine actions give 9
            // × 3 = 27 subscriptions. The block must mirror UnregisterCallbacks line for line: an
            // event added here and not removed there would keep calling a receiver after its
            // removal, and keep it reachable through the action.
            @Move.Started += instance.OnMove;
            @Move.Performed += instance.OnMove;
            @Move.Canceled += instance.OnMove;
            @Jump.Started += instance.OnJump;
            @Jump.Performed += instance.OnJump;
            @Jump.Canceled += instance.OnJump;
            // Mouse motion and the stick both arrive through this one callback, already scaled per
            // binding. After SeparateStickLook the stick's contribution is zero here as well.
            @LookAround.Started += instance.OnLookAround;
            @LookAround.Performed += instance.OnLookAround;
            @LookAround.Canceled += instance.OnLookAround;
            @Fire.Started += instance.OnFire;
            @Fire.Performed += instance.OnFire;
            @Fire.Canceled += instance.OnFire;
            @Aim.Started += instance.OnAim;
            @Aim.Performed += instance.OnAim;
            @Aim.Canceled += instance.OnAim;
            @Reload.Started += instance.OnReload;
            @Reload.Performed += instance.OnReload;
            @Reload.Canceled += instance.OnReload;
            @Crouch.Started += instance.OnCrouch;
            @Crouch.Performed += instance.OnCrouch;
            @Crouch.Canceled += instance.OnCrouch;
            @Run.Started += instance.OnRun;
            @Run.Performed += instance.OnRun;
            @Run.Canceled += instance.OnRun;
            // By the text, W, S, A and D also drive Move, so a receiver can get OnMove and
            // OnAllowTouch for the same key press.
            @AllowTouch.Started += instance.OnAllowTouch;
            @AllowTouch.Performed += instance.OnAllowTouch;
            @AllowTouch.Canceled += instance.OnAllowTouch;
        }

        /// <summary>Drops a listed receiver and its 27 subscriptions; nothing for one that is not listed.</summary>
        public void RemoveCallbacks(IPlayerMainActions instance)
        {
            // Remove reports whether the receiver was listed, and only then are its handlers
            // detached, which keeps list and subscriptions in step. A second call for the same
            // receiver finds nothing and does nothing.
            if (m_Wrapper.m_PlayerMainActionsCallbackInterfaces.Remove(instance))
                UnregisterCallbacks(instance);
        }

        /// <summary>Replaces every listed receiver by <paramref name="instance"/>; null just clears.</summary>
        public void SetCallbacks(IPlayerMainActions? instance)
        {
            // Calls UnregisterCallbacks and not RemoveCallbacks, because the latter would change
            // the list while foreach is walking it, and the enumerator would throw.
            foreach (var item in m_Wrapper.m_PlayerMainActionsCallbackInterfaces)
                UnregisterCallbacks(item);
            // Must come before AddCallbacks. Suppose A and B are listed and B is passed in: the
            // loop has detached both, and if B were still listed, AddCallbacks would take it for a
            // duplicate and return, leaving it without callbacks. With the list cleared, B gets
            // its 27 subscriptions afresh and A stays out.
            m_Wrapper.m_PlayerMainActionsCallbackInterfaces.Clear();
            // With null this returns at once, so the wrapper is left with no receivers.
            AddCallbacks(instance);
        }

        /// <summary>
        /// Detaches the handlers but leaves the list to the caller: RemoveCallbacks has already
        /// taken the receiver out, and SetCallbacks clears the list after its loop. Keep it private
        /// to that use, since calling it alone would leave a listed receiver that hears nothing and
        /// cannot be added again.
        /// </summary>
        private void UnregisterCallbacks(IPlayerMainActions instance)
        {
            // Each line creates a new delegate, yet it removes the one added earlier, because
            // delegates are equal when they have the same target object and method. Removing a
            // handler that is not attached has no effect.
            @Move.Started -= instance.OnMove;
            @Move.Performed -= instance.OnMove;
            @Move.Canceled -= instance.OnMove;
            @Jump.Started -= instance.OnJump;
            @Jump.Performed -= instance.OnJump;
            @Jump.Canceled -= instance.OnJump;
            @LookAround.Started -= instance.OnLookAround;
            @LookAround.Performed -= instance.OnLookAround;
            @LookAround.Canceled -= instance.OnLookAround;
            @Fire.Started -= instance.OnFire;
            @Fire.Performed -= instance.OnFire;
            @Fire.Canceled -= instance.OnFire;
            @Aim.Started -= instance.OnAim;
            @Aim.Performed -= instance.OnAim;
            @Aim.Canceled -= instance.OnAim;
            @Reload.Started -= instance.OnReload;
            @Reload.Performed -= instance.OnReload;
            @Reload.Canceled -= instance.OnReload;
            @Crouch.Started -= instance.OnCrouch;
            @Crouch.Performed -= instance.OnCrouch;
            @Crouch.Canceled -= instance.OnCrouch;
            @Run.Started -= instance.OnRun;
            @Run.Performed -= instance.OnRun;
            @Run.Canceled -= instance.OnRun;
            // Last of the nine groups. When an action is added, its three removals belong here and
            // its three subscriptions at the matching place in AddCallbacks.
            @AllowTouch.Started -= instance.OnAllowTouch;
            @AllowTouch.Performed -= instance.OnAllowTouch;
            @AllowTouch.Canceled -= instance.OnAllowTouch;
        }
    }

    /// <summary>Receiver of every phase change of the nine PlayerMain actions, in slot order.</summary>
    public interface IPlayerMainActions
    {
        /// <summary>
        /// Called for started, performed and canceled alike, as are the other methods, so a
        /// receiver that should act once per press has to tell the phases apart from the context.
        /// An action the receiver does not care about still needs a method, which may be empty.
        /// </summary>
        void OnMove(InputAction.CallbackContext context);
        void OnJump(InputAction.CallbackContext context);
        /// <summary>
        /// The value behind this callback mixes two kinds of source: mouse motion, scaled to
        /// degrees at sensitivity 1, and stick tilt, which the reader multiplies by its own turning
        /// rate.
        /// </summary>
        void OnLookAround(InputAction.CallbackContext context);
        /// <summary>
        /// Three sources feed this one action, so the receiver needs no separate handling for key,
        /// mouse and trigger.
        /// </summary>
        void OnFire(InputAction.CallbackContext context);
        void OnAim(InputAction.CallbackContext context);
        void OnReload(InputAction.CallbackContext context);
        void OnCrouch(InputAction.CallbackContext context);
        void OnRun(InputAction.CallbackContext context);
        /// <summary>
        /// Carries a two-axis value like OnMove and OnLookAround; the other six callbacks belong to
        /// button actions.
        /// </summary>
        void OnAllowTouch(InputAction.CallbackContext context);
    }

    /// <summary>The asset text: name, maps with their actions and bindings in order, and control schemes (none).</summary>
    internal const string AssetText = """
        {
            "name": "MobileControls",
            "maps": [
                {
                    "name": "PlayerMain",
                    "id": "d944c4c3-f45b-43e7-aa54-85d8aa2de5b6",
                    "actions": [
                        {
                            "name": "Move",
                            "type": "Value",
                            "id": "4d50c9ff-0b3d-488d-a3ea-cf143b4bff33",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Jump",
                            "type": "Button",
                            "id": "6921ab98-982e-4f0a-8c08-3c5ce1409ce9",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "LookAround",
                            "type": "Value",
                            "id": "baab218d-3611-4b83-a828-cb9b899c062b",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Fire",
                            "type": "Button",
                            "id": "2b284ef2-86c2-4f5f-b705-0e4605ceb113",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Aim",
                            "type": "Button",
                            "id": "7e78a244-2140-4aec-806a-ebb6e9446614",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Reload",
                            "type": "Button",
                            "id": "7f8c8812-0c46-4ab7-b464-4f7ae668ade1",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Crouch",
                            "type": "Button",
                            "id": "a5ce2f5d-9953-4477-b1cf-e145e42fe7db",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Run",
                            "type": "Button",
                            "id": "ac91e8cf-9e37-4ea2-907b-f173d29d9409",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "AllowTouch",
                            "type": "Value",
                            "id": "2a918148-7d1b-460f-9d75-ee0c47b0c27d",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        }
                    ],
                    "bindings": [
                        {
                            "name": "WASD",
                            "id": "3f740f78-5857-4093-86a0-b1698386eec3",
                            "path": "2DVector(mode=2)",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "a7dcab6d-03ce-468e-96d6-d863a2fda921",
                            "path": "<Keyboard>/w",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "88e30613-8de0-42af-990d-252f0d1468f3",
                            "path": "<Keyboard>/s",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "34d669ec-b89e-49b6-8844-34ac11b7dcb2",
                            "path": "<Keyboard>/a",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "224144e5-7ec7-4b8f-9873-367f4da56bfc",
                            "path": "<Keyboard>/d",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "2D Vector",
                            "id": "59ca1401-2c62-4a86-b6c1-88b2c31650ee",
                            "path": "2DVector(mode=2)",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "43a6e702-adbc-4437-8045-8919668c1f5d",
                            "path": "<Gamepad>/dpad/up",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "bab57369-f58c-40ca-b94d-53e06ee40063",
                            "path": "<Gamepad>/dpad/down",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "7882c3a1-09cf-419f-80e5-7c88946a954e",
                            "path": "<Gamepad>/dpad/left",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "a6cf054d-c4b9-48f5-a47f-083c658f7f82",
                            "path": "<Gamepad>/dpad/right",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "",
                            "id": "bf013773-3366-4320-970e-2131c13193fb",
                            "path": "<Keyboard>/space",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Jump",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "deb51f29-a99a-486e-85fc-a7488aaf95f2",
                            "path": "<Gamepad>/rightStick",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "LookAround",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "830d81ca-d135-4328-8b0e-a68d93dd154c",
                            "path": "<Mouse>/delta",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "LookAround",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "a50dd3e0-84ed-441d-a46e-74f7a841cefe",
                            "path": "<Keyboard>/f",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Fire",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "9653b884-ecf4-4a8e-8477-c4cf08beabad",
                            "path": "<Mouse>/leftButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Fire",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "9e09abb5-a393-4139-b589-3e3bedbc99e0",
                            "path": "<Keyboard>/q",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Aim",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "8d80e0ae-7a5b-4194-b4df-63b34aa1576d",
                            "path": "<Keyboard>/r",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Reload",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "29abc21c-b175-48d8-9e4a-29a545e8617e",
                            "path": "<Keyboard>/c",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Crouch",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "dbcefffe-4bdb-4502-8f65-2f0af6f34cf1",
                            "path": "<Keyboard>/leftShift",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Run",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "2D Vector",
                            "id": "e575f67a-0c90-4e65-9f20-8decbed3fcb1",
                            "path": "2DVector",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "AllowTouch",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "13f41934-1271-4d36-8539-a97d1c5c1183",
                            "path": "<Keyboard>/w",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "AllowTouch",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "9988e2fe-df9d-4789-b24e-7dc93ad0a216",
                            "path": "<Keyboard>/s",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "AllowTouch",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "8fdc7c42-02b7-475e-9f19-08db3ea64db2",
                            "path": "<Keyboard>/a",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "AllowTouch",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "90c27bed-7f27-479a-9aa9-a439c6546f3c",
                            "path": "<Keyboard>/d",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "AllowTouch",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "",
                            "id": "5d1c6a2e-0b7f-4c3e-9a41-7e2d8f6b1a01",
                            "path": "<Gamepad>/leftStick",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "5d1c6a2e-0b7f-4c3e-9a41-7e2d8f6b1a02",
                            "path": "<Gamepad>/buttonSouth",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Jump",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "5d1c6a2e-0b7f-4c3e-9a41-7e2d8f6b1a03",
                            "path": "<Gamepad>/rightTrigger",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Fire",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "5d1c6a2e-0b7f-4c3e-9a41-7e2d8f6b1a04",
                            "path": "<Gamepad>/leftTrigger",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Aim",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "5d1c6a2e-0b7f-4c3e-9a41-7e2d8f6b1a05",
                            "path": "<Gamepad>/buttonWest",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Reload",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "5d1c6a2e-0b7f-4c3e-9a41-7e2d8f6b1a06",
                            "path": "<Gamepad>/buttonEast",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Crouch",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "5d1c6a2e-0b7f-4c3e-9a41-7e2d8f6b1a07",
                            "path": "<Gamepad>/leftStickPress",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Run",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;
}
