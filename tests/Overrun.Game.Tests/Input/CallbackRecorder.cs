/*
 * Gives tests a receiver for the player action map whose handlers only pass their context to
 * Record, which appends a line to Calls in order of arrival. Calls grows until a test clears it.
 */
using System.Runtime.CompilerServices;
using Overrun.Engine.Input;

using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Input;
/// <summary>Records every callback it receives as "OnX phase".</summary>
internal sealed class CallbackRecorder : MobileControls.IPlayerMainActions
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// The compiler fills slot with the calling handler's name, so OnJump in the Started phase adds
    /// "OnJump Started"; a handler must call this directly and leave slot out.
    /// </summary>
    private void Record(InputAction.CallbackContext context, [CallerMemberName] string slot = "") => Calls.Add($"{slot} {context.Phase}");

    public void OnMove(InputAction.CallbackContext context) => Record(context);
    public void OnJump(InputAction.CallbackContext context) => Record(context);
    public void OnLookAround(InputAction.CallbackContext context) => Record(context);
    public void OnFire(InputAction.CallbackContext context) => Record(context);
    public void OnAim(InputAction.CallbackContext context) => Record(context);
    public void OnReload(InputAction.CallbackContext context) => Record(context);
    public void OnCrouch(InputAction.CallbackContext context) => Record(context);
    public void OnRun(InputAction.CallbackContext context) => Record(context);
    public void OnAllowTouch(InputAction.CallbackContext context) => Record(context);
}
