using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;
using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>
/// The health, team and kill side of a networked character. The owner's copy looks up the match
/// HUD, shows its ping, health and team, and puts on the away uniform on every client when its
/// player is in team B. Damage counts only on the owner's copy; a lethal hit by the other team is
/// reported to every client ("PlayerIsDown"), each of which raises that team's score in the room.
/// A dead character is replaced by a new one at a spawn point and removed from every client.
/// </summary>
public partial class MovementStateManager
{
    public const string HealthName = "Health", BloodEffectName = "BloodEffect", MyStatsName = "MyStats", SpawnerName = "PlayersSpawner";
    public const string TeamAKey = "TeamA_Kills", TeamBKey = "TeamB_Kills";
    private const float BloodEffectSeconds = 2;
    private const float PingPeriod = 1;

    /// <summary>Who dealt the lethal hit (a user id; null for a zombie), for the death screen.</summary>
    private string? killedBy;

    private void StartOwnCopy()
    {
        if (!IsMine) return;
        SceneObject.Layer = Layers.IgnoreRaycast;
        textHealth = Engine.Find(HealthName)?.GetComponent<Label>();
        bloodEffect = Engine.Find(BloodEffectName)?.GetComponent<Image>();
        myStats = Engine.Find(MyStatsName)?.GetComponent<MyStats>();
        spawner = Engine.Find(SpawnerName)?.GetComponent<PlayersSpawner>();
        CallRepeating(nameof(UpdatePing), PingPeriod, PingPeriod);
        animator = GetComponent<Animator>()!;
        Engine.Platform.CursorLock = CursorLockMode.Locked;
        Engine.Platform.CursorVisible = false;
        SwitchState(Idle);
        ShowHealth();
        var team = Network.Client.LocalPlayer.GetTeam();
        Engine.Log.Info($"My team is {team}");
        if (team?.Code == 2) View!.RPC(nameof(AssignTeam), RemoteTarget.AllBuffered);
        rifle.Fired += _ => EndProtection();
        StartProtection(spawner?.protectionSeconds ?? 0);
    }

    private void UpdatePing() => myStats?.UpdatePing(Network.Client.RoundTripTimeMs);

    /// <summary>Puts the away uniform on this character; only its owner may ask.</summary>
    [RemoteCallable]
    private void AssignTeam(RemoteCallInfo info)
    {
        if (!SentByOwner(info, nameof(AssignTeam))) return;
        if (playerHead.GetComponent<MeshRenderer>() is { } head)
        {
            var current = head.Materials;
            head.Materials = current.Count > 1 ? [awayUniform, current[1]] : [awayUniform];
        }
        if (playerBody.GetComponent<MeshRenderer>() is { } body) body.Materials = [awayUniform];
        myTeam = Network.Client.LocalPlayer.GetTeam()?.Code ?? 0;
        Engine.Log.Info($"my team is {myTeam}");
    }

    /// <summary>
    /// A hit on this character: from another player's rifle as a remote call, or from a zombie
    /// directly (team code 0, no shooter). Only the owner's copy takes it; a remote call counts only
    /// when the shooter it names is the player who sent it.
    /// </summary>
    [RemoteCallable]
    public void InflictDamage(float damage, int teamCode, string? shooterID, RemoteCallInfo? info = null)
    {
        if (bloodEffect is null) return;
        if (info is not null && !string.Equals(shooterID, info.SenderUserId, StringComparison.Ordinal))
        {
            Engine.Log.Error($"\"InflictDamage\" on \"{SceneObject.Name}\" refused: it names the shooter \"{shooterID}\" but was sent by \"{info.SenderUserId}\".");
            return;
        }
        Engine.Log.Info($"his team code is {teamCode} and mine is {myTeam}");
        // In co-op the players are one team: only zombies hurt them, and at 0 health they are down, not dead.
        var coop = GetComponent<Coop.CoopSoldier>();
        if (coop is not null && (shooterID is not null || coop.IsDown)) return;
        // Two hits that arrive in one frame must not kill twice: the second would count a second
        // kill and destroy a soldier that is already gone.
        if (isDown) return;
        if (IsProtected)
        {
            Engine.Log.Info("The hit does nothing: the soldier is under spawn protection.");
            return;
        }
        if (shooterID is not null) Engine.Find(HitDirection.ObjectName)?.GetComponent<HitDirection>()?.ShowFrom(ShooterPosition(shooterID), this);
        bool lethal = damage > currentHealth;
        if (lethal && coop is not null)
        {
            currentHealth = 0;
            coop.GoDown();
        }
        else if (lethal)
        {
            isDown = true;
            if (teamCode != myTeam) View!.RPC(nameof(PlayerIsDown), RemoteTarget.AllBuffered, shooterID, teamCode);
            currentHealth = 0;
            killedBy = shooterID;
            Die();
        }
        else
        {
            CancelCalls(nameof(DisableBloodEffect));
            bloodEffect.Enabled = true;
            CallLater(nameof(DisableBloodEffect), BloodEffectSeconds);
            currentHealth -= damage;
        }
        ShowHealth();
    }

    /// <summary>Set by the lethal hit; the soldier is gone at the end of the frame.</summary>
    private bool isDown;

    /// <summary>Whether this soldier took its lethal hit and is on its way out.</summary>
    public bool IsDown => isDown;

    private void DisableBloodEffect()
    {
        if (bloodEffect is not null) bloodEffect.Enabled = false;
    }

    private void Die()
    {
        CancelCalls(nameof(DisableBloodEffect));
        DisableBloodEffect();
        myStats?.UpdateDeaths();
        Engine.Find(DeathScreen.ObjectName)?.GetComponent<DeathScreen>()?.Show(killedBy, spawner?.respawnSeconds ?? 0);
        spawner?.RespawnLater(killedBy);
        Network.Destroy(SceneObject);
    }

    /// <summary>The kill report: every client raises the killer team's score in its copy of the room's table and writes the whole table back; only the victim's owner may send it.</summary>
    [RemoteCallable]
    private void PlayerIsDown(string? killerID, int teamCode, RemoteCallInfo info)
    {
        if (!SentByOwner(info, nameof(PlayerIsDown))) return;
        if (myStats is null)
        {
            myStats = Engine.Find(MyStatsName)?.GetComponent<MyStats>();
            Engine.Log.Info("the textKills is null and now it's assigned");
        }
        var client = Network.Client;
        if (client.CurrentRoom is { } room)
        {
            string key = teamCode == 1 ? TeamAKey : TeamBKey;
            var table = room.Properties;
            table[key] = table.GetInt(key) + 1;
            Engine.Log.Info($"custom data = {table}");
            client.SetRoomProperties(table.Clone());
        }
        Engine.Log.Info("Player is down called and the killer was " + killerID + " and my id is " + client.UserId);
        if (string.Equals(killerID, client.UserId, StringComparison.Ordinal)) myStats?.UpdateKills();
        Engine.Find(KillFeed.ObjectName)?.GetComponent<KillFeed>()?.Report(killerID, View!.OwnerActor);
    }

    /// <summary>Whether a call that only the character's owner may make came from it; a refusal is logged.</summary>
    private bool SentByOwner(RemoteCallInfo info, string call)
    {
        if (info.SenderActor == View?.OwnerActor) return true;
        Engine.Log.Error($"\"{call}\" on \"{SceneObject.Name}\" refused: sent by actor {info.SenderActor}, but the character belongs to actor {View?.OwnerActor}.");
        return false;
    }

    private void ShowHealth()
    {
        if (textHealth is not null) textHealth.Text = NumberText.General(currentHealth);
    }
}
