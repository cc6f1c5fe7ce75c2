using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>Largest room-list message: a page of the first list, or a part of an update, fits one datagram.</summary>
    private const int ListingMessageBytes = 900;

    /// <summary>The teams utility's player property, a team's code, which the listings count (<see cref="RoomListing.TeamCountKeyA"/>).</summary>
    private const string TeamPropertyKey = "_pt";

    private readonly List<ClientConnection> paging = new();
    private readonly WireWriter entries = new(1024);
    private double lastListingFlush;

    private void HandleJoinLobby(ClientConnection conn)
    {
        if (conn.Room is not null) { SendOperationFailed(conn, MessageType.JoinLobby, ErrorCode.InvalidOperation, "Leave the room before entering the lobby."); return; }
        // The whole room list answers this request, so it may not come more than once a second.
        double now = Now;
        if (now - conn.LastLobbyEntry < 1.0) { SendOperationFailed(conn, MessageType.JoinLobby, ErrorCode.TryAgainLater, "Entering the lobby again so soon."); return; }
        conn.LastLobbyEntry = now;
        conn.InLobby = true;
        conn.App.LobbyMembers.Add(conn);
        Send(conn, Message(new LobbyEnteredMessage()));
        // The rooms of the moment, sent a page at a time (SendListingPages); changes from now on reach the member with everyone's.
        var names = new List<string>();
        foreach (var room in conn.App.Rooms.Values)
            if (room.Options.IsVisible) names.Add(room.Name);
        foreach (var (name, listing) in conn.App.RemoteRooms)
            if (listing.Visible && !conn.App.Rooms.ContainsKey(name)) names.Add(name);
        bool wasPaging = conn.ListingsToSend is not null;
        conn.ListingsToSend = names.Count > 0 ? names : null;
        conn.ListingsSent = 0;
        if (conn.ListingsToSend is not null && !wasPaging) paging.Add(conn);
    }

    private void LeaveLobby(ClientConnection conn)
    {
        conn.InLobby = false;
        conn.App.LobbyMembers.Remove(conn);
        conn.ListingsToSend = null;
    }

    /// <summary>
    /// Sends each new lobby member the next page of the room list while its transport queue is
    /// short and its bulk rate allows, so that a long list neither piles up unsent nor lets one
    /// request draw more than its share.
    /// </summary>
    private void SendListingPages(double now)
    {
        for (int i = paging.Count - 1; i >= 0; i--)
        {
            var conn = paging[i];
            if (conn.ListingsToSend is not { } names || conn.Closed)
            {
                paging.RemoveAt(i);
                continue;
            }
            if (conn.Peer.GetPacketsCountInReliableQueue(0, ordered: true) > PagingQueueLimit || !conn.Bulk.HasTokens(now)) continue;
            entries.Reset();
            int count = 0;
            while (conn.ListingsSent < names.Count && count < ProtocolLimits.MaxRoomListEntries && entries.Length < ListingMessageBytes)
            {
                string name = names[conn.ListingsSent++];
                // A room closed since the member entered is left out; its removal went out with the updates.
                if (!IsListed(conn.App, name)) continue;
                WriteListing(entries, conn.App, name);
                count++;
            }
            if (count > 0)
            {
                writer.Reset();
                RoomListMessage.Write(writer, count, entries.Span);
                Send(conn, writer);
                conn.Bulk.Take(writer.Length, now);
            }
            if (conn.ListingsSent >= names.Count)
            {
                conn.ListingsToSend = null;
                paging.RemoveAt(i);
            }
        }
    }

    private void MarkListing(ServerRoom room)
    {
        foreach (var app in applications.Values)
            if (app.Rooms.TryGetValue(room.Name, out var r) && r == room)
            {
                if (room.Options.IsVisible) app.DirtyListings.Add(room.Name);
                if (directory is not null) app.DirectoryDirty.Add(room.Name);
                return;
            }
    }

    /// <summary>Whether the lobby shows a room of this name: a visible room here, or one another server lists.</summary>
    private static bool IsListed(ServerApplication app, string name) =>
        app.Rooms.TryGetValue(name, out var room) ? room.Options.IsVisible : app.RemoteRooms.TryGetValue(name, out var listing) && listing.Visible;

    /// <summary>Writes the lobby's entry for a room name: this server's room, another server's, or a removal notice.</summary>
    private static void WriteListing(WireWriter w, ServerApplication app, string name)
    {
        if (app.Rooms.TryGetValue(name, out var room) && room.Options.IsVisible)
            RoomListMessage.WriteEntry(w, name, room.Options.IsOpen, room.ActiveCount, room.Options.MaxPlayers, ListedWithTeams(room));
        else if (!app.Rooms.ContainsKey(name) && app.RemoteRooms.TryGetValue(name, out var listing) && listing.Visible && listing.ListedProperties() is { } listed)
            RoomListMessage.WriteEntry(w, name, listing.Open, listing.Players, listing.MaxPlayers, listed);
        else
            RoomListMessage.WriteRemoved(w, name);
    }

    /// <summary>What the lobby shows of a room's properties: its lobby-listed keys, and how many of its players are in each team when any has one.</summary>
    private static PropertyTable ListedWithTeams(ServerRoom room)
    {
        var listed = Listed(room.Properties, room.Options);
        int a = 0, b = 0;
        foreach (var member in room.Members)
            switch (member.Actor?.Properties[TeamPropertyKey])
            {
                case (byte)1: a++; break;
                case (byte)2: b++; break;
            }
        if (a + b > 0)
        {
            listed[RoomListing.TeamCountKeyA] = a;
            listed[RoomListing.TeamCountKeyB] = b;
        }
        return listed;
    }

    /// <summary>A player's team changed: the room's listing, which counts the teams, changed with it.</summary>
    private void TeamsChanged(ServerRoom room, PropertyTable change)
    {
        if (change.ContainsKey(TeamPropertyKey)) MarkListing(room);
    }

    /// <summary>Sends the changed room listings to lobby members (ten times a second), and the room and player counts when they moved (four times a second).</summary>
    private void FlushLobbies(double now)
    {
        bool statsDue = now - lastStatsFlush >= 0.25;
        bool listingsDue = now - lastListingFlush >= 0.1;
        if (listingsDue) lastListingFlush = now;
        foreach (var app in applications.Values)
        {
            if (listingsDue && app.DirtyListings.Count > 0)
            {
                if (app.LobbyMembers.Count > 0)
                {
                    int count = 0;
                    entries.Reset();
                    foreach (var name in app.DirtyListings)
                    {
                        WriteListing(entries, app, name);
                        if (++count == ProtocolLimits.MaxRoomListEntries || entries.Length >= ListingMessageBytes)
                        {
                            SendListings(app, count);
                            count = 0;
                        }
                    }
                    if (count > 0) SendListings(app, count);
                }
                app.DirtyListings.Clear();
            }
            if (statsDue && app.StatsDirty)
            {
                app.StatsDirty = false;
                var w = Message(new AppStatsMessage(app.TotalRooms, app.TotalPlayers));
                foreach (var c in app.Connections) Send(c, w);
            }
        }
        if (statsDue) lastStatsFlush = now;
    }

    /// <summary>Sends the <paramref name="count"/> listings written into <see cref="entries"/> to every lobby member, then empties it.</summary>
    private void SendListings(ServerApplication app, int count)
    {
        writer.Reset();
        RoomListMessage.Write(writer, count, entries.Span);
        foreach (var member in app.LobbyMembers) Send(member, writer);
        entries.Reset();
    }
}
