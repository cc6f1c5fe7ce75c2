using Overrun.Engine.Animation;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Game.Scripts;

namespace MultiplayerPhoton;

/// <summary>
/// Decides when a networked character's rifle reloads and how firmly the hands hold it, on the
/// owner's copy only. The reload animation's magazine and slide events play on every copy, so the
/// reload looks and sounds the same wherever it is seen.
/// </summary>
public class ActionStateManager : Component
{
    public ActionBaseState? currentState;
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
    public NetworkView? photonView;

    protected override void OnStart()
    {
        photonView = GetComponent<NetworkView>();
        if (photonView is not { IsMine: true }) return;
        SwitchState(defaultState);
        rifle = weapon.GetComponent<Rifle>()!;
    }

    protected override void OnUpdate()
    {
        if (photonView is { IsMine: true }) currentState?.UpdateState(this);
    }

    public void SwitchState(ActionBaseState state)
    {
        currentState = state;
        state.EnterState(this);
    }

    public void MagOut() => ReloadEvents.MagOut(rifleClip, audioSource, magOut);

    public void MagIn() => ReloadEvents.MagIn(rifleClip, audioSource, magIn);

    public void Releaseslide() => audioSource.PlayOneShot(releasesSlide);
}
