using Overrun.Engine.Animation;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts;

/// <summary>
/// Decides when the rifle reloads and how firmly the hands hold it, and receives the reload
/// animation's magazine and slide events. (This folder shares the scripts' namespace because the
/// folder and its main class have the same name.)
/// </summary>
public class ActionStateManager : Component
{
    public ActionBaseState currentState = null!;
    public readonly DefaultState defaultState = new();
    public readonly ReloadState reloadState = new();
    public SceneObject weapon = null!;
    public Rifle rifle = null!;
    public Animator animator = null!;
    public MultiAimConstraint BodyAim = null!;
    public MultiAimConstraint HeadAim = null!;
    public MultiAimConstraint rHandAim = null!;
    public TwoBoneIKConstraint iKConstraint = null!;
    public SceneObject rifleClip = null!;
    public AudioSource audioSource = null!;
    public AudioClip magOut = null!;
    public AudioClip magIn = null!;
    public AudioClip releasesSlide = null!;

    public const float GripEaseRate = GripRules.GripEaseRate;

    protected override void OnStart()
    {
        SwitchState(defaultState);
        rifle = weapon.GetComponent<Rifle>()!;
    }

    protected override void OnUpdate() => currentState.UpdateState(this);

    public void SwitchState(ActionBaseState state)
    {
        currentState = state;
        state.EnterState(this);
    }

    /// <summary>One frame of easing a weight toward 1 at 10 per second.</summary>
    public float EaseTowardFull(float weight) => GripRules.EaseTowardFull(weight, Engine.Time.DeltaTime);

    public void MagOut() => ReloadEvents.MagOut(rifleClip, audioSource, magOut);

    public void MagIn() => ReloadEvents.MagIn(rifleClip, audioSource, magIn);

    public void Releaseslide() => audioSource.PlayOneShot(releasesSlide);
}
