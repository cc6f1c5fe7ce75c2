using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering.Cameras;
using Overrun.Engine.UI;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>
/// The view while the local character is dead: first the killer's soldier over its shoulder for a
/// moment (the kill cam), then a living team mate's, until the next character comes.
/// </summary>
public class Spectator : Component
{
    public PlayersSpawner spawner = null!;
    public VirtualCamera fullCamera = null!;
    public VirtualCamera aimCamera = null!;
    /// <summary>Says whom the view follows, when set.</summary>
    public Label? textWatching;
    public float killCamSeconds = 1.5f;

    private string? killerID;
    private double killCamUntil;
    private bool active;

    /// <summary>The soldier the view follows now; null while it follows none.</summary>
    public MovementStateManager? Target { get; private set; }

    public bool IsActive => active;

    protected override void OnStart() => textWatching?.SceneObject.SetActive(false);

    /// <summary>The local character died; <paramref name="killer"/> is the killer's user id (null for a zombie).</summary>
    public void Begin(string? killer)
    {
        active = true;
        killerID = killer;
        killCamUntil = Engine.Time.GameTime + killCamSeconds;
        Target = null;
    }

    public void End()
    {
        active = false;
        Target = null;
        textWatching?.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!active) return;
        var soldiers = spawner.Soldiers().ToList();
        if (soldiers.Any(s => s.IsMine))
        {
            End();
            return;
        }
        var client = Engine.Module<NetworkClientModule>().Client;
        MovementStateManager? next = null;
        if (Engine.Time.GameTime < killCamUntil && MatchNames.ByUserId(client, killerID) is { } killer)
            next = soldiers.FirstOrDefault(s => s.View?.OwnerActor == killer.ActorNumber);
        if (next is null)
        {
            int? mine = client.LocalPlayer.GetTeam()?.Code;
            next = Target is not null && soldiers.Contains(Target) && spawner.OwnerTeam(Target) == mine && Engine.Time.GameTime >= killCamUntil
                ? Target
                : soldiers.Where(s => spawner.OwnerTeam(s) == mine).OrderBy(s => s.View?.OwnerActor ?? 0).FirstOrDefault();
        }
        if (next == Target) return;
        Target = next;
        if (next?.GetComponent<AimStateManager>() is not { } aim)
        {
            textWatching?.SceneObject.SetActive(false);
            return;
        }
        aimCamera.SceneObject.SetActive(false);
        fullCamera.SceneObject.SetActive(true);
        fullCamera.Follow = aim.camerasLookAt;
        fullCamera.LookAt = aim.camerasLookAt;
        if (textWatching is null) return;
        var owner = next.View is { } view ? client.CurrentRoom?.GetPlayer(view.OwnerActor) : null;
        textWatching.Text = (Engine.Time.GameTime < killCamUntil && owner is not null && owner.UserId == killerID ? "Your killer, " : "Watching ") + MatchNames.Of(owner);
        textWatching.SceneObject.SetActive(true);
    }
}
