using System.Globalization;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.ConnectionTest;
using Overrun.Net;

namespace MultiplayerPhoton.Coop;

/// <summary>
/// The co-op side of a player's soldier. At 0 health he is down instead of dead: he lies and crawls,
/// cannot fire, zombies leave him be, and every game sees it. A standing team mate who holds the
/// revive key beside him for <see cref="CoopRoom.ReviveSeconds"/> brings him back with part of his
/// health. Zombies' blows come to his own game as calls from the game that runs the horde, and a
/// team mate's shot does him no harm.
/// </summary>
public class CoopSoldier : NetworkBehaviour
{
    public const Key ReviveKey = Key.E;
    public const float FullHealth = 100;

    public MovementStateManager movement = null!;
    /// <summary>The hip bone, laid forward while he is down.</summary>
    public Transform? hips;
    /// <summary>The layer of a downed soldier: not one zombies look for.</summary>
    public int downLayer;
    public float crawlSpeed = 0.7f;
    /// <summary>What says how the revive goes on this player's screen, when set: the reviver's progress, or being revived.</summary>
    public Label? reviveLabel;
    /// <summary>Shown on this player's screen while he is down, when set.</summary>
    public SceneObject? downNotice;
    /// <summary>How high his name floats over him while he is down: over his body on the ground, not where his head stood.</summary>
    public float downTagHeight = 0.9f;

    /// <summary>Whether he is down (0 health, waiting for a team mate).</summary>
    public bool IsDown { get; private set; }

    /// <summary>Seconds the revive key has been held beside <see cref="Reviving"/>.</summary>
    public float ReviveProgress { get; private set; }

    /// <summary>The downed team mate this player is reviving now; null when none.</summary>
    public CoopSoldier? Reviving { get; private set; }

    /// <summary>How many team mates this player brought back.</summary>
    public int Revives { get; private set; }

    /// <summary>Whether the revive key is held as the key of a bot would be; a person's is read from the keyboard.</summary>
    public Func<bool>? reviveHeld;

    private int standingLayer;
    private float standingTagHeight;
    private (float Walk, float WalkBack, float Sprint, float SprintBack, float Crouch, float CrouchBack) speeds;

    protected override void OnStart()
    {
        if (!IsMine || Engine.Find(CoopRun.ObjectName)?.GetComponent<CoopRun>() is not { } run) return;
        reviveLabel ??= run.reviveLabel;
        downNotice ??= run.downNotice;
    }

    /// <summary>His health reached 0 on his own game: every game hears that he is down.</summary>
    public void GoDown()
    {
        if (IsDown || !IsMine) return;
        View!.RPC(nameof(Downed), RemoteTarget.AllBuffered);
    }

    /// <summary>A zombie's blow, sent by the game that runs the horde to his own game.</summary>
    [RemoteCallable]
    public void ZombieBlow(float damage, RemoteCallInfo info)
    {
        if (!IsMine || IsDown) return;
        int host = CoopRoom.HostActor(Network.Client);
        if (info.SenderActor != host || !(damage > 0 && damage <= CoopRoom.MaxZombieBlow))
        {
            Engine.Log.Error($"\"{nameof(ZombieBlow)}\" of {damage} on \"{SceneObject.Name}\" refused: sent by actor {info.SenderActor}; actor {host} runs the horde.");
            return;
        }
        movement.InflictDamage(damage, 0, null);
    }

    [RemoteCallable]
    private void Downed(RemoteCallInfo info)
    {
        if (info.SenderActor == View!.OwnerActor) SetDown(true);
    }

    [RemoteCallable]
    private void Revived(int reviver, RemoteCallInfo info)
    {
        if (info.SenderActor != View!.OwnerActor || !IsDown) return;
        SetDown(false);
        if (reviver == Network.Client.LocalPlayer.ActorNumber && Network.Client.InRoom) Engine.Log.Info($"You revived {Network.Client.CurrentRoom!.GetPlayer(View.OwnerActor)?.NickName}.");
    }

    /// <summary>A team mate held the key beside him long enough: on his own game he stands up with part of his health.</summary>
    [RemoteCallable]
    private void Revive(RemoteCallInfo info)
    {
        if (!IsMine || !IsDown) return;
        if (ReviverNear(info.SenderActor) is null)
        {
            Engine.Log.Error($"\"{nameof(Revive)}\" on \"{SceneObject.Name}\" refused: actor {info.SenderActor} has no standing soldier beside him.");
            return;
        }
        Heal(CoopRoom.ReviveHealth);
        View!.RPC(nameof(Revived), RemoteTarget.AllBuffered, info.SenderActor);
    }

    /// <summary>The soldier of <paramref name="actor"/> if it stands within reach of this one (a little more than the revive's, for the network's lag).</summary>
    private CoopSoldier? ReviverNear(int actor)
    {
        foreach (var o in Engine.Scenes.Active.RootObjects)
            if (!o.IsDestroyed && o.GetComponent<CoopSoldier>() is { IsDown: false } s && s.View?.OwnerActor == actor
                && Vector3.Distance(s.Transform.Position, Transform.Position) <= CoopRoom.ReviveReach * 2)
                return s;
        return null;
    }

    /// <summary>A pickup this player took: health to full, or a refill of the rifle.</summary>
    public void Take(bool health)
    {
        if (health) Heal(FullHealth);
        else movement.rifle.PickupAmmo();
    }

    private void Heal(float health)
    {
        movement.currentHealth = health;
        if (movement.textHealth is not null) movement.textHealth.Text = NumberText.General(health);
    }

    private void SetDown(bool down)
    {
        if (down == IsDown) return;
        IsDown = down;
        Engine.Log.Info($"{NameOf(this)} (view {View?.ViewId}) is {(down ? "down" : "back on his feet")}.");
        if (down)
        {
            standingLayer = SceneObject.Layer;
            SceneObject.Layer = downLayer;
        }
        else
        {
            SceneObject.Layer = standingLayer;
        }
        if (GetComponent<PlayerNameTag>() is { } tag)
        {
            if (down) (standingTagHeight, tag.height) = (tag.height, downTagHeight);
            else tag.height = standingTagHeight;
        }
        if (!IsMine) return;
        var m = movement;
        if (down)
        {
            speeds = (m.walkingSpeed, m.walkBackSpeed, m.sprintSpeed, m.sprintBackSpeed, m.crouchSpeed, m.crouchingBackSpeed);
            m.walkingSpeed = m.walkBackSpeed = m.sprintSpeed = m.sprintBackSpeed = m.crouchSpeed = m.crouchingBackSpeed = crawlSpeed;
            m.currentHealth = 0;
        }
        else
        {
            (m.walkingSpeed, m.walkBackSpeed, m.sprintSpeed, m.sprintBackSpeed, m.crouchSpeed, m.crouchingBackSpeed) = speeds;
        }
        m.rifle.Enabled = !down;
        downNotice?.SetActive(down);
        StopReviving();
    }

    protected override void OnUpdate()
    {
        if (!IsMine) return;
        if (IsDown)
        {
            if (reviveLabel is not null) reviveLabel.Text = BeingRevivedText();
            return;
        }
        var mate = DownedMateNear();
        bool held = reviveHeld?.Invoke() ?? Engine.Module<InputDevices>().Keyboard.IsDown(ReviveKey);
        if (mate is null || !held)
        {
            StopReviving();
            if (reviveLabel is not null) reviveLabel.Text = mate is null ? "" : $"Hold {ReviveKey} to revive {NameOf(mate)}";
            return;
        }
        if (mate != Reviving) ReviveProgress = 0;
        Reviving = mate;
        ReviveProgress += Engine.Time.DeltaTime;
        if (reviveLabel is not null) reviveLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Reviving {NameOf(mate)}  {Math.Min(100, ReviveProgress / CoopRoom.ReviveSeconds * 100):0} %");
        if (ReviveProgress < CoopRoom.ReviveSeconds) return;
        mate.View!.RPC(nameof(Revive), RemoteTarget.Others);
        Revives++;
        StopReviving();
    }

    /// <summary>
    /// Lays the hips forward after the animation has set the pose: a downed soldier lies on his front.
    /// The pose the animation gave is kept, so that a frame in which it leaves the hips alone lays them
    /// down from that pose again rather than turning them further, and getting up gives it back.
    /// </summary>
    protected override void OnAfterUpdate()
    {
        if (hips is null) return;
        // The animation may set the hips' place, their turn, both or neither in a frame: each is taken apart.
        bool turnKept = lying && MathF.Abs(Quaternion.Dot(hips.LocalRotation, laidRotation)) > 0.99999f;
        bool placeKept = lying && Vector3.DistanceSquared(hips.LocalPosition, laidPosition) < 1e-8f;
        if (!IsDown)
        {
            if (turnKept) hips.LocalRotation = poseRotation;
            if (placeKept) hips.LocalPosition = posePosition;
            lying = false;
            return;
        }
        if (!turnKept) poseRotation = hips.LocalRotation;
        if (!placeKept) posePosition = hips.LocalPosition;
        lying = true;
        laidRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.35f) * poseRotation;
        laidPosition = posePosition with { Y = 0.3f };
        (hips.LocalPosition, hips.LocalRotation) = (laidPosition, laidRotation);
    }

    private bool lying;
    private Quaternion poseRotation, laidRotation;
    private Vector3 posePosition, laidPosition;

    /// <summary>The nearest downed team mate within reach of this soldier; null when none.</summary>
    public CoopSoldier? DownedMateNear()
    {
        CoopSoldier? best = null;
        float bestDistance = CoopRoom.ReviveReach;
        foreach (var o in Engine.Scenes.Active.RootObjects)
        {
            if (o.IsDestroyed || o.GetComponent<CoopSoldier>() is not { IsDown: true } s || s == this) continue;
            float d = Vector3.Distance(s.Transform.Position, Transform.Position);
            if (d <= bestDistance) (best, bestDistance) = (s, d);
        }
        return best;
    }

    private void StopReviving()
    {
        Reviving = null;
        ReviveProgress = 0;
    }

    private string BeingRevivedText()
    {
        foreach (var o in Engine.Scenes.Active.RootObjects)
            if (!o.IsDestroyed && o.GetComponent<CoopSoldier>() is { IsDown: false } s && s != this && Vector3.Distance(s.Transform.Position, Transform.Position) <= CoopRoom.ReviveReach)
                return $"{NameOf(s)} is beside you";
        return "";
    }

    private string NameOf(CoopSoldier soldier) =>
        Network.Client.CurrentRoom?.GetPlayer(soldier.View?.OwnerActor ?? 0)?.NickName ?? "your team mate";
}
