using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Net.Client;

namespace Overrun.Game.Scripts.Bots;

/// <summary>
/// Takes a bot through the lobby as a player goes: types its name and connects, picks its team,
/// joins its room from the list or creates it (with the kill limit) when the list lacks it, and
/// tries again when that fails; in the match it puts a <see cref="BotBrain"/> in charge of the
/// soldier. It lives across scenes, and its device is registered with the input devices.
/// </summary>
public sealed class BotPilot : Component
{
    public const string ObjectName = "BotPilot";

    /// <summary>Seconds in the room list before deciding, so the list has arrived.</summary>
    public const float ListWait = 1f;

    /// <summary>Seconds a request to enter a room may go unanswered before the bot cancels and tries again.</summary>
    public const float JoinPatience = 4f;

    public BotSettings Settings { get; set; } = new("Bot", 0, "Bots");

    public BotDevice Device { get; } = new();

    /// <summary>The bot's shots, hits and stillness over all its matches.</summary>
    public BotStats Stats { get; } = new();

    /// <summary>Whether the bot has been in a match since it started.</summary>
    public bool PlayedMatch { get; private set; }

    private float nextActionAt, listSince = -1f, joiningSince = -1f;

    /// <summary>Makes the game on <paramref name="engine"/> a bot: a pilot in the scenes that live across scene changes.</summary>
    public static BotPilot Start(GameEngine engine, BotSettings settings)
    {
        var pilot = engine.Scenes.Persistent.CreateObject(ObjectName).AddComponent(new BotPilot { Settings = settings });
        engine.Module<InputDevices>().AddFeed(pilot.Device);
        return pilot;
    }

    protected override void OnDestroy() => Engine.Module<InputDevices>().RemoveFeed(Device);

    protected override void OnUpdate()
    {
        var scene = Engine.Scenes.Active;
        float now = (float)Engine.Time.UnscaledTime;
        if (scene.Name == LobbyManager.MatchScene)
        {
            PlayedMatch = true;
            listSince = joiningSince = -1f;
            if (MultiplayerPhoton.Coop.CoopRoom.IsCoop(Engine.Module<NetworkClientModule>().Client))
            {
                if (scene.Find(CoopBotBrain.ObjectName) is null) scene.CreateObject(CoopBotBrain.ObjectName).AddComponent(new CoopBotBrain { Device = Device, Difficulty = Settings.Difficulty });
                // At the run's score a bot goes back to the lobby as soon as it may.
                if (scene.Find(MultiplayerPhoton.Coop.CoopRun.ObjectName)?.GetComponent<MultiplayerPhoton.Coop.CoopRun>() is { IsOver: true } run && run.lobbyButton.SceneObject.ActiveInHierarchy)
                    run.lobbyButton.Click();
                return;
            }
            if (scene.Find(BotBrain.ObjectName) is null) scene.CreateObject(BotBrain.ObjectName).AddComponent(new BotBrain { Device = Device, Difficulty = Settings.Difficulty, Stats = Stats });
            // At the results a bot goes back to the lobby as soon as it may.
            if (scene.Find(MovementStateManager.SpawnerName)?.GetComponent<PlayersSpawner>() is { IsOver: true, results: { } results } && results.buttonLobby.SceneObject.ActiveInHierarchy)
                results.buttonLobby.Click();
            return;
        }
        Device.Release();
        if (scene.Name != LobbyManager.LobbyScene || scene.Find("Lobby")?.GetComponent<LobbyManager>() is not { } lobby) return;
        if (PlayedMatch && Settings.QuitAfterMatch)
        {
            Engine.Platform.Quit();
            return;
        }
        if (now < nextActionAt) return;
        Pilot(lobby, now);
    }

    private void Pilot(LobbyManager lobby, float now)
    {
        var client = Engine.Module<NetworkClientModule>().Client;
        lobby.steerToSmallerTeam = false;
        if (lobby.serverConnectPanel.ActiveSelf)
        {
            if (!lobby.joinServerButton.Interactable) return;
            lobby.eTxtPlayerName.Text = Settings.Name;
            lobby.ConnectToServer();
            Wait(now, 1f);
        }
        else if (lobby.teamsPanel.ActiveSelf)
        {
            lobby.SetTeam(Settings.Team);
            listSince = now;
        }
        else if (lobby.roomsListPanel.ActiveSelf)
        {
            if (listSince < 0) listSince = now;
            if (now - listSince < ListWait) return;
            joiningSince = now;
            if (lobby.listRoomObjects.FirstOrDefault(r => r.roomName == Settings.Room) is { } row)
            {
                // A room whose match is over (or that is full) takes no one now: look again shortly.
                if (row.buttonJoin.Interactable) row.buttonJoin.Click();
                else Wait(now, 1f);
            }
            else
            {
                lobby.ToggleRoomCreationPanel();
                lobby.eTxtRoomrName.Text = Settings.Room;
                lobby.maxKills = Settings.Kills;
                lobby.SetMode(Settings.Coop);
                lobby.difficulty = Settings.RoomDifficulty;
                lobby.CreateRoom();
            }
        }
        else if (lobby.roomCreatePanel.ActiveSelf)
        {
            // The room could not be made (another bot made it first, say): back to the list, and again.
            lobby.ToggleRoomCreationPanel();
            listSince = now;
            Wait(now, Engine.Random.Range(0.2f, 1f));
        }
        else if (lobby.roomJoiningPanel.ActiveSelf && !client.InRoom && client.State != ClientState.Joining)
        {
            // The room was not entered (another bot made it first, say): back to the list, and again.
            if (joiningSince < 0) joiningSince = now;
            if (now - joiningSince < 0.5f && client.State == ClientState.Ready) return;
            lobby.CancelRoomJoining();
            listSince = now;
            Wait(now, Engine.Random.Range(0.2f, 1f));
        }
        else if (lobby.roomJoiningPanel.ActiveSelf && joiningSince >= 0 && now - joiningSince > JoinPatience)
        {
            lobby.CancelRoomJoining();
            listSince = now;
        }
    }

    private void Wait(float now, float seconds) => nextActionAt = now + seconds;
}
