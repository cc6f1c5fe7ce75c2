using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Net;

namespace Overrun.Game.Scripts.Bots;

/// <summary>
/// Bots played inside this game: each its own headless engine and client of the room service,
/// stepped once every frame of this game with its frame time, until its match is over and it quits.
/// It lives across scene changes, so the bots play on while this game moves between scenes.
/// </summary>
public sealed class BotClients : Component
{
    public const string ObjectName = "BotClients";

    private readonly List<HeadlessHost> hosts = new();

    /// <summary>Bots still playing.</summary>
    public IReadOnlyList<HeadlessHost> Hosts => hosts;

    /// <summary>The bot clients of <paramref name="engine"/>, made on first use.</summary>
    public static BotClients Of(GameEngine engine) =>
        engine.Scenes.Persistent.Find(ObjectName)?.GetComponent<BotClients>()
        ?? engine.Scenes.Persistent.CreateObject(ObjectName).AddComponent(new BotClients());

    /// <summary>Starts a bot that connects to the server of <paramref name="settings"/> and plays as <paramref name="bot"/>.</summary>
    public HeadlessHost Add(BotSettings bot, NetworkSettings settings)
    {
        var host = new HeadlessHost(Engine.Random.Range(0, int.MaxValue));
        hosts.Add(host);
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Module<NetworkClientModule>().Settings = settings;
        host.Engine.Scenes.LoadImmediately(LobbyManager.LobbyScene);
        BotPilot.Start(host.Engine, bot with { QuitAfterMatch = true });
        return host;
    }

    protected override void OnUpdate()
    {
        float dt = Math.Clamp(Engine.Time.UnscaledDeltaTime, 1f / 240f, 0.1f);
        for (int i = hosts.Count - 1; i >= 0; i--)
        {
            var host = hosts[i];
            if (host.Engine.Platform.QuitRequested)
            {
                host.Dispose();
                hosts.RemoveAt(i);
                continue;
            }
            host.DeltaTime = dt;
            host.Step();
        }
    }

    protected override void OnDestroy() => StopAll();

    /// <summary>Ends every bot at once: its client disconnects and its engine shuts down.</summary>
    public void StopAll()
    {
        foreach (var host in hosts) host.Dispose();
        hosts.Clear();
    }
}
