using System.Diagnostics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Net;
using Overrun.Net.Server;
using Overrun.TestSupport;

namespace Overrun.Engine.Tests.Networking;

/// <summary>A real room server on a free loopback port and headless game engines that talk to it.</summary>
internal sealed class NetHosts : IDisposable
{
    private readonly List<HeadlessHost> hosts = new();

    public NetHosts()
    {
        Server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey("engine-test", "1")] });
        Assert.True(Server.Start());
        Settings = new NetworkSettings { Address = "127.0.0.1", Port = Server.Port, AppId = "engine-test", AppVersion = "1" };
    }

    public RoomServer Server { get; }

    public NetworkSettings Settings { get; }

    /// <summary>A connected engine with the given scenes in its build list and <paramref name="templates"/> registered.</summary>
    public HeadlessHost Host(string nick, IEnumerable<SceneDefinition> scenes, params Template[] templates) => Host(nick, scenes, null, templates);

    /// <summary>As <see cref="Host(string, IEnumerable{SceneDefinition}, Template[])"/>, with <paramref name="prepare"/> run on the network module just before it connects.</summary>
    public HeadlessHost Host(string nick, IEnumerable<SceneDefinition> scenes, Action<NetworkClientModule>? prepare, params Template[] templates)
    {
        var host = new HeadlessHost();
        hosts.Add(host);
        foreach (var s in scenes) host.Engine.Scenes.Register(s);
        host.Engine.Scenes.LoadImmediately(host.Engine.Scenes.BuildList[0].Name);
        var net = host.Engine.Module<NetworkClientModule>();
        net.Settings = Settings;
        foreach (var t in templates) net.RegisterTemplate(t);
        net.Client.NickName = nick;
        prepare?.Invoke(net);
        Assert.True(net.Connect());
        Until(() => net.Client.IsReady, nick + " connects");
        return host;
    }

    /// <summary>Steps every engine a frame at a time until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of real time.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 5) => RealTime.Until(condition, what, StepAll, seconds);

    private void StepAll()
    {
        foreach (var h in hosts) h.Step();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            foreach (var h in hosts) h.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        Server.Dispose();
    }
}
