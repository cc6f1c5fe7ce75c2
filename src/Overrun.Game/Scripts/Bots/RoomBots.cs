using System.Globalization;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Bots;

/// <summary>
/// The "Bots for team A/B" choices of the room creation panel: when this game creates a room and
/// enters it, it starts that many bots in that room (see <see cref="BotClients"/>), one client each.
/// </summary>
public sealed class RoomBots : NetworkBehaviour
{
    public static readonly string[] Counts = ["0", "1", "2", "3", "4"];

    /// <summary>The bot difficulties, in the order of <see cref="BotDifficulty"/>.</summary>
    public static readonly string[] Skills = ["Easy", "Normal", "Hard"];

    public Dropdown botsTeamA = null!;
    public Dropdown botsTeamB = null!;
    public Dropdown maxKills = null!;
    public InputField roomName = null!;
    /// <summary>The bots' difficulty, when set; else they play as <see cref="BotDifficulty.Normal"/>.</summary>
    public Dropdown? skill;

    private (string Room, int A, int B, int Kills, BotDifficulty Skill, bool Coop)? requested;

    /// <summary>The room creation was asked for: remember what the panel shows for bots.</summary>
    public void RoomRequested()
    {
        var lobby = GetComponent<MultiplayerPhoton.LobbyManager>();
        bool coop = lobby?.coop ?? false;
        // A co-op party is at most four: its creator and up to three bots, all on one side.
        int a = coop ? Math.Min(Count(botsTeamA), MultiplayerPhoton.Coop.CoopRoom.MaxParty - 1) : Count(botsTeamA), b = coop ? 0 : Count(botsTeamB);
        var difficulty = skill is { } s && s.Value >= 0 && s.Value < Skills.Length ? (BotDifficulty)s.Value : BotDifficulty.Normal;
        requested = a + b > 0 && roomName.Text.Length > 0 ? (roomName.Text, a, b, Count(maxKills), difficulty, coop) : null;
        // The room takes its creator and every bot asked for, whatever player limit the panel shows.
        if (requested is not null && lobby is not null && lobby.maxPlayers < a + b + 1) lobby.maxPlayers = a + b + 1;
    }

    protected override void OnRoomEntered()
    {
        var client = Network.Client;
        if (requested is not { } r || client.CurrentRoom?.Name != r.Room || client.CurrentRoom.PlayerCount != 1) return;
        requested = null;
        var bots = BotClients.Of(Engine);
        for (int i = 1; i <= r.A; i++) bots.Add(new BotSettings(r.Coop ? $"Bot {i}" : $"Bot A{i}", 0, r.Room, r.Kills) { Difficulty = r.Skill, Coop = r.Coop }, Network.Settings);
        for (int i = 1; i <= r.B; i++) bots.Add(new BotSettings($"Bot B{i}", 1, r.Room, r.Kills) { Difficulty = r.Skill }, Network.Settings);
        Engine.Log.Info($"Started {r.A + r.B} bots in \"{r.Room}\".");
    }

    private static int Count(Dropdown dropdown) =>
        dropdown.Value >= 0 && dropdown.Value < dropdown.Options.Count && int.TryParse(dropdown.Options[dropdown.Value], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
}
