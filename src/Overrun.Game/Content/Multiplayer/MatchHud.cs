/*
 * Builds the match's overlay canvas and returns the parts that other code has to drive. Build lays
 * out the scores, stats, feed, death screen, scoreboard and notices through private helpers, and
 * puts MyStats, KillFeed, DeathScreen and Scoreboard on the objects they control. It needs a
 * finished PlayerHud, since the hit marker is attached to that HUD's object instead of a new one.
 * MatchScene then passes the scores, kill limit, game-over panel, winner text and reconnecting
 * notice to PlayersSpawner, so Build has to run before the spawner is created.
 */
using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Player;

namespace Overrun.Game.Content.Multiplayer;

/// <summary>
/// The match's own HUD over the soldier's: the team scores at the top in the team colours with the
/// kill limit between them, the player's kills, deaths and ping ("MyStats") at the top left, the
/// way out and the kill feed at the top right, the soldier HUD's hit marker round the crosshair, the scoreboard
/// held open with Tab, the death screen, the game-over panel in the middle, and above it the
/// notice shown while a dropped connection comes back.
/// </summary>
public sealed record MatchHud(Label TeamAKills, Label TeamBKills, Label KillLimit, SceneObject GameOver, Label Winner, MyStats Stats,
    HitMarker HitMarker, KillFeed KillFeed, DeathScreen DeathScreen, Scoreboard Scoreboard, Label Reconnecting)
{
    /// <summary>
    /// The feed's height and its line array both follow this number; at 40 units a line, 5 lines
    /// take 200.
    /// </summary>
    public const int FeedLines = 5;
    /// <summary>
    /// Eight is what the column's height allows. The last row starts at -104 - 7 * 50 = -454 and
    /// ends at -498, inside 520; a ninth would end at -548, so raising this means making the board
    /// taller.
    /// </summary>
    public const int RowsPerTeam = 8;

    private static readonly Vector2 ScoreSize = new(200, 96);

    /// <summary>Builds the match HUD over the soldier's <paramref name="hud"/>, whose hit marker ring it takes over.</summary>
    public static MatchHud Build(Scene scene, PlayerHud hud)
    {
        // Requires the soldier HUD's hit marker object to carry an Image. The ! only quiets the
        // compiler: without an Image, marker would be null.
        var hitMarker = hud.HitMarker.AddComponent(new HitMarker { marker = hud.HitMarker.GetComponent<Image>()! });
        var canvas = Ui.CreateCanvas(scene, "MatchHUD", sortOrder: 1);
        var root = canvas.Transform;

        // The chips are 200 wide and centred at -130 and 130, so they cover -230 to -30 and 30 to
        // 230, with 60 units free in the middle.
        var teamA = Score(root, "TeamAScore", "TEAM A", TeamUniforms.TeamA, -130);
        var teamB = Score(root, "TeamBScore", "TEAM B", TeamUniforms.TeamB, 130);
        var limit = Ui.CreateLabel(root, "KillLimit", "", new Vector2(400, 36), 22, TextAlign.Center);
        limit.Shadow = true;
        // The chips end at 30 + 96 = 126 below the top edge, so the kill limit sits centred 8
        // units beneath them.
        limit.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -134), new Vector2(400, 36), new Vector2(0.5f, 1));

        var statsPanel = Ui.CreatePanel(root, "MyStats", new Vector2(280, 150));
        statsPanel.Rect.SetAnchored(new Vector2(0, 1), new Vector2(40, -30), new Vector2(280, 150), new Vector2(0, 1));
        var kills = StatLine(statsPanel.Transform, "Kills", "Kills: 0", 0);
        var deaths = StatLine(statsPanel.Transform, "Deaths", "Deaths: 0", 1);
        var ping = StatLine(statsPanel.Transform, "Ping", "Ping: --", 2);
        ping.Color = UiStyle.TextDim;
        var stats = statsPanel.SceneObject.AddComponent(new MyStats { textKills = kills, textDeaths = deaths, textPing = ping });

        var leave = Ui.CreateLabel(root, "LeaveHint", "Esc  leave the match", new Vector2(400, 40), UiStyle.SmallFontSize, TextAlign.Right);
        leave.Shadow = true;
        leave.Color = UiStyle.TextDim;
        leave.Rect.SetAnchored(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(400, 40), new Vector2(1, 1));

        var feed = BuildKillFeed(root);
        var death = BuildDeathScreen(root);
        var scoreboard = BuildScoreboard(root);

        var gameOver = Ui.CreateImage(root, "GameOver", PlayersSpawner.TeamAPanel, ImageShape.RoundedRect, new Vector2(1000, 300));
        gameOver.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1000, 300));
        var winner = Ui.CreateLabel(gameOver.Transform, "Winner", "", new Vector2(940, 130), 96, TextAlign.Center);
        winner.Bold = true;
        winner.Shadow = true;
        winner.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(940, 130));
        var back = Ui.CreateLabel(gameOver.Transform, "BackToLobby", "Back to the lobby in a moment", new Vector2(940, 50), UiStyle.BodyFontSize, TextAlign.Center);
        back.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(940, 50));
        // Hidden only after its texts are built, and returned as a SceneObject so that its holder
        // can switch the whole panel with one call.
        gameOver.SceneObject.SetActive(false);

        var reconnecting = Ui.CreateLabel(root, "Reconnecting", PlayersSpawner.ReconnectingText, new Vector2(900, 80), 48, TextAlign.Center);
        reconnecting.Bold = true;
        reconnecting.Shadow = true;
        // Centred 220 above the game-over panel's centre. Half of both heights is 150 + 40 = 190,
        // so the two can show together with 30 units between them.
        reconnecting.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(900, 80));
        reconnecting.SceneObject.SetActive(false);

        return new MatchHud(teamA, teamB, limit, gameOver.SceneObject, winner, stats, hitMarker, feed, death, scoreboard, reconnecting);
    }

    private static KillFeed BuildKillFeed(Transform root)
    {
        var feed = Ui.CreateElement(root, KillFeed.ObjectName, new Vector2(520, FeedLines * 40));
        // Starts 90 below the top, under the leave hint, which ends at 80.
        feed.SetAnchored(new Vector2(1, 1), new Vector2(-40, -90), new Vector2(520, FeedLines * 40), new Vector2(1, 1));
        var lines = new Label[FeedLines];
        for (int i = 0; i < FeedLines; i++)
        {
            var line = Ui.CreateLabel(feed.Transform, "Line" + (i + 1), "", new Vector2(520, 36), UiStyle.SmallFontSize, TextAlign.Right);
            line.Shadow = true;
            line.Block.RichText = false; // names are shown as the players wrote them
            // Lines hang from the top right, one every 40 units: index 0 at 0, index 4 at -160.
            // The array handed to KillFeed therefore runs from top to bottom.
            line.Rect.SetAnchored(new Vector2(1, 1), new Vector2(0, -i * 40), new Vector2(520, 36), new Vector2(1, 1));
            lines[i] = line;
        }
        return feed.SceneObject.AddComponent(new KillFeed { lines = lines });
    }

    private static DeathScreen BuildDeathScreen(Transform root)
    {
        // The component goes on this holder while the shade inside it is the panel it is given.
        // Switching the shade off hides the texts with it but leaves the component's own object
        // active.
        var holder = Ui.CreateElement(root, DeathScreen.ObjectName, UiStyle.ReferenceResolution);
        holder.SetStretch();
        var shade = Ui.CreateImage(holder.Transform, "Shade", new Color(0.12f, 0f, 0f, 0.55f), ImageShape.Rect, UiStyle.ReferenceResolution);
        // The shade covers the whole screen, so it has to let pointer hits through to what lies
        // beneath.
        shade.RaycastTarget = false;
        shade.Rect.SetStretch();
        var title = Ui.CreateLabel(shade.Transform, "YouDied", "YOU DIED", new Vector2(900, 120), 88, TextAlign.Center);
        title.Bold = true;
        title.Shadow = true;
        title.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(900, 120)); // below the crosshair and the game-over panel
        var killer = Ui.CreateLabel(shade.Transform, "Killer", "", new Vector2(900, 50), UiStyle.BodyFontSize, TextAlign.Center);
        killer.Shadow = true;
        killer.Block.RichText = false;
        killer.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, -270), new Vector2(900, 50));
        return holder.SceneObject.AddComponent(new DeathScreen { panel = shade.SceneObject, textKiller = killer });
    }

    private static Scoreboard BuildScoreboard(Transform root)
    {
        // As with the death screen, the component sits on an outer holder and controls an inner
        // panel. The two columns of 580 are centred at -310 and 310, giving 20 units of margin at
        // the sides and 40 between the teams.
        var holder = Ui.CreateElement(root, Scoreboard.ObjectName, new Vector2(1240, 560));
        holder.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1240, 560));
        var panel = Ui.CreatePanel(holder.Transform, "Board", new Vector2(1240, 560));
        panel.Rect.SetStretch();
        var teamA = TeamColumn(panel.Transform, "TEAM A", TeamUniforms.TeamA, -310);
        var teamB = TeamColumn(panel.Transform, "TEAM B", TeamUniforms.TeamB, 310);
        return holder.SceneObject.AddComponent(new Scoreboard { panel = panel.SceneObject, teamARows = teamA, teamBRows = teamB });
    }

    /// <summary>One team's half of the scoreboard: a heading in the team colour, the column captions and the rows.</summary>
    private static Label[][] TeamColumn(Transform board, string caption, Color colour, float x)
    {
        var column = Ui.CreateElement(board, caption.Replace(" ", ""), new Vector2(580, 520));
        column.SetAnchored(new Vector2(0.5f, 1), new Vector2(x, -20), new Vector2(580, 520), new Vector2(0.5f, 1));
        var heading = Ui.CreateImage(column.Transform, "Heading", colour.WithAlpha(0.92f), ImageShape.RoundedRect, new Vector2(580, 52));
        heading.Rect.SetAnchored(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(580, 52), new Vector2(0.5f, 1));
        var name = Ui.CreateLabel(heading.Transform, "Caption", caption, new Vector2(560, 44), UiStyle.SmallFontSize);
        name.Bold = true;
        name.Rect.SetAnchored(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(560, 44), new Vector2(0, 0.5f));
        // The caption row goes through the same helper as the player rows, which keeps the
        // captions above their figures. It is not part of the returned array, so index 0 is the
        // first player row.
        Row(column.Transform, "Columns", -60, ["PLAYER", "K", "D", "PING"], UiStyle.TextDim);
        var rows = new Label[RowsPerTeam][];
        for (int i = 0; i < RowsPerTeam; i++) rows[i] = Row(column.Transform, "Row" + (i + 1), -104 - i * 50, ["", "", "", ""], UiStyle.Text);
        return rows;
    }

    /// <summary>
    /// Left edge, width and alignment of the cells in a row 580 wide. The last one ends at 470 + 94
    /// = 564, which matches the 16 units free at the left.
    /// </summary>
    private static readonly (float X, float Width, TextAlign Align)[] Cells = [(16, 300, TextAlign.Left), (330, 60, TextAlign.Right), (400, 60, TextAlign.Right), (470, 94, TextAlign.Right)];

    /// <summary>
    /// Expects at least as many texts as there are Cells, four here; a shorter array would fail
    /// with an index out of range. The labels come back in cell order: player, K, D, ping.
    /// </summary>
    private static Label[] Row(Transform column, string name, float y, string[] texts, Color colour)
    {
        var row = Ui.CreateElement(column, name, new Vector2(580, 44));
        row.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(580, 44), new Vector2(0.5f, 1));
        var labels = new Label[Cells.Length];
        for (int i = 0; i < Cells.Length; i++)
        {
            var (cx, width, align) = Cells[i];
            var label = Ui.CreateLabel(row.Transform, "Cell" + (i + 1), texts[i], new Vector2(width, 44), UiStyle.SmallFontSize, align);
            label.Color = colour;
            // Player names end up in these cells, so markup is switched off for the whole row.
            label.Block.RichText = false;
            label.Rect.SetAnchored(new Vector2(0, 0.5f), new Vector2(cx, 0), new Vector2(width, 44), new Vector2(0, 0.5f));
            labels[i] = label;
        }
        return labels;
    }

    private static Label Score(Transform root, string name, string caption, Color colour, float x)
    {
        var chip = Ui.CreateImage(root, name, colour.WithAlpha(0.92f), ImageShape.RoundedRect, ScoreSize);
        chip.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(x, -30), ScoreSize, new Vector2(0.5f, 1));
        var title = Ui.CreateLabel(chip.Transform, "Caption", caption, new Vector2(ScoreSize.X, 30), 20, TextAlign.Center);
        title.Bold = true;
        title.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(ScoreSize.X, 30), new Vector2(0.5f, 1));
        // Only the number is returned, since the caption never changes. The object's name is
        // derived from the chip's: "TeamAScore" gives "TeamA_Kills".
        var score = Ui.CreateLabel(chip.Transform, name.Replace("Score", "_Kills"), "0", new Vector2(ScoreSize.X, 60), 52, TextAlign.Center);
        score.Bold = true;
        score.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(ScoreSize.X, 60), new Vector2(0.5f, 0));
        return score;
    }

    private static Label StatLine(Transform panel, string name, string text, int line)
    {
        var label = Ui.CreateLabel(panel, name, text, new Vector2(240, 40), UiStyle.SmallFontSize);
        label.Rect.SetAnchored(new Vector2(0, 1), new Vector2(22, -12 - line * 44), new Vector2(240, 40), new Vector2(0, 1));
        return label;
    }
}
