/*
 * Carries object traffic between the room client and the scene: remote calls, networked creation
 * and destruction, and state streams. The handlers for incoming traffic are subscribed to client
 * events in OnAttached and find their target by view id; SendStreams runs at late frame and
 * gathers the state of owned objects. Reading and writing share one stream object, so each use
 * must begin with BeginRead or BeginWrite. Exceptions from game methods are reported per
 * component, so one failure does not stop the rest.
 */
using System.Reflection;
using Overrun.Engine.Core;
using Overrun.Net;
using Overrun.Net.Client;

namespace Overrun.Engine.Networking;

public sealed partial class NetworkClientModule
{
    private readonly List<Component> callTargets = new();
    /// <summary>
    /// Both stay null until their first line is written, which is why OnFrameStart flushes them
    /// with a null check.
    /// </summary>
    private LogThrottle? callRefusals, callsForNothing;

    /// <summary>Refused remote calls, a few lines a second: any player can send calls that fit no method, as many as it likes.</summary>
    private LogThrottle CallRefusals => callRefusals ??= new LogThrottle(line => Engine.Log.Error(line), "refused remote calls");

    private LogThrottle CallsForNothing => callsForNothing ??= new LogThrottle(line => Engine.Log.Info(line), "remote calls for objects that do not exist here");

    internal void SendRemoteCall(NetworkView view, string method, RemoteTarget target, object?[] args)
    {
        bool runsHere = target is RemoteTarget.All or RemoteTarget.AllBuffered;
        // Without a view id or a room the call never reaches the client: All and AllBuffered run
        // here with the unconverted arguments and the local player as sender, and other targets
        // are dropped silently.
        if (view.ViewId == 0 || !Client.InRoom)
        {
            if (runsHere) Run(view, method, args, new RemoteCallInfo(Client.LocalPlayer.ActorNumber, Client.UserId, Client.LocalPlayer, view));
            return;
        }
        try
        {
            Client.SendRemoteCall(view.ViewId, method, target, NetworkValues.ToWire(args));
        }
        catch (ArgumentException e)
        {
            Engine.Log.Error($"Remote call \"{method}\" on \"{view.SceneObject.Name}\" not sent: {e.Message}");
        }
    }

    private void OnRemoteCall(RemoteCall call)
    {
        if (FindView(call.ViewId) is not { } view)
        {
            CallsForNothing.Write($"Remote call \"{call.Method}\" for view {call.ViewId}, which does not exist here.");
            return;
        }
        Run(view, call.Method, call.Args, new RemoteCallInfo(call.SenderActor, call.SenderUserId, call.Sender, view));
    }

    /// <summary>
    /// Runs a remote call on the components that belong to the view and have a fitting
    /// remote-callable method: those of the view's object and of its children that have no nearer
    /// view of their own (a character's weapon is reached through the character's view).
    /// </summary>
    private void Run(NetworkView view, string method, object?[] args, RemoteCallInfo info)
    {
        var obj = view.SceneObject;
        bool named = false;
        callTargets.Clear();
        obj.GetComponentsInChildren(callTargets, includeInactive: true);
        // The loop needs its own copy, because an invoked method may send another call that runs
        // here at once and refills callTargets.
        var components = callTargets.ToArray();
        foreach (var c in components)
        {
            // Destruction is checked inside the loop since an earlier target's method may have
            // destroyed this one.
            if (c.IsDestroyed || (c.SceneObject != obj && c.GetComponentInParent<NetworkView>() != view)) continue;
            var candidates = RemoteMethods.Find(c.GetType(), method);
            if (candidates.Length == 0) continue;
            named = true;
            if (!candidates.Any(x => x.IsCallable))
            {
                CallRefusals.Write($"Remote call \"{method}\" refused on \"{obj.Name}\": {c.GetType().Name}.{method} is not marked [RemoteCallable].");
                continue;
            }
            bool ran = false;
            foreach (var candidate in candidates)
            {
                // The first callable overload whose arguments bind is the only one run on this
                // component, so the order from Find matters when several fit.
                if (!candidate.IsCallable || RemoteMethods.Bind(candidate, args, info) is not { } bound) continue;
                // Calls can nest: if A's method runs B locally, CurrentRemoteCall must name A's
                // sender again once B ends, even if B throws.
                var previous = CurrentRemoteCall;
                CurrentRemoteCall = info;
                try { candidate.Method.Invoke(c, bound); }
                catch (TargetInvocationException e) { Engine.ReportException(c, e.InnerException ?? e); }
                finally { CurrentRemoteCall = previous; }
                // Set even when the method threw, so a failing call is not also logged as having
                // unfitting arguments.
                ran = true;
                break;
            }
            if (!ran)
            {
                string given = string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
                CallRefusals.Write($"Remote call \"{method}\" refused on \"{obj.Name}\": the arguments ({given}) do not fit {c.GetType().Name}.{method}.");
            }
        }
        if (!named) CallRefusals.Write($"Remote call \"{method}\" found no method of that name on \"{obj.Name}\".");
    }

    private void OnInstantiated(NetInstantiation e)
    {
        if (!templates.TryGetValue(e.Template, out var template))
        {
            Engine.Log.Error($"Networked instantiation of \"{e.Template}\" (view {e.ViewId}) skipped: no template of that name is registered.");
            return;
        }
        var data = e.Data.Select(NetworkValues.FromWire).ToArray();
        var networked = new Template(template.Name, obj =>
        {
            template.Build(obj);
            var view = obj.GetComponent<NetworkView>() ?? obj.AddComponent<NetworkView>();
            view.ViewId = e.ViewId;
            view.OwnerActor = e.OwnerActor;
            view.TemplateName = template.Name;
            view.SpawnData = data;
            // Known before any component of the object runs, so calls from its creation steps find it.
            RegisterView(view);
        });
        // The module's Instantiate clears this field before asking the client and returns what it
        // finds here afterwards.
        lastInstantiated = Engine.Instantiate(networked, NetworkValues.ToEngine(e.Position), NetworkValues.ToEngine(e.Rotation));
    }

    private void OnDestroyed(int viewId, int byActor)
    {
        if (FindView(viewId) is { } view) view.SceneObject.Destroy();
    }

    private void OnStream(StreamUpdate update)
    {
        if (FindView(update.ViewId) is not { } view || view.IsMine) return;
        // Begun once for all observers, which read on from each other, so each must take exactly
        // the values its counterpart wrote, in the same order.
        stream.BeginRead(update.Values, update.SendTime);
        foreach (var observer in view.Observers())
        {
            try { observer.OnStreamState(stream); }
            catch (Exception e) { Engine.ReportException(observer, e); }
        }
    }

    private void SendStreams()
    {
        // A rate of zero or less turns streaming off and keeps the division below valid.
        if (!Client.InRoom || SendRate <= 0) return;
        double now = Engine.Time.UnscaledTime;
        if (now < nextStreamSend) return;
        // Keeps an even beat without catching up in a burst. At rate 20 with 10.00 due, a frame at
        // 10.01 sets 10.05; one at 10.30 sets 10.30, not 10.05.
        nextStreamSend = Math.Max(nextStreamSend + 1.0 / SendRate, now);
        streamEntries.Clear();
        foreach (var view in views.Values)
        {
            if (view.IsDestroyed || !view.IsActiveAndEnabled || !view.IsMine) continue;
            var observers = view.Observers();
            if (observers.Count == 0) continue;
            stream.BeginWrite(now);
            foreach (var observer in observers)
            {
                try { observer.OnStreamState(stream); }
                catch (Exception e) { Engine.ReportException(observer, e); }
            }
            // The values are taken out now because the next view restarts the same stream; a view
            // whose observers wrote nothing is left out.
            if (stream.Count > 0) streamEntries.Add((view.ViewId, stream.ToArray()));
        }
        if (streamEntries.Count == 0) return;
        try { Client.SendStream(streamEntries, now); }
        catch (ArgumentException e) { Engine.Log.Error("Object streams not sent: " + e.Message); }
    }
}
