/*
 * Builds the canvas a match lays over the soldier's HUD and returns a record with the labels and
 * components that the match code updates. Build makes each part in turn, mostly through one
 * private helper per part, and each helper attaches the component that drives its part with its
 * labels already set. The same scoreboard builder serves both the board held open during play and
 * the final board in the results, with different row counts. Parts that show only at times, such
 * as the clock or the reconnect notice, start inactive and are left for other code to switch on.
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
/// held open with Tab, the death screen with its countdown, the marks toward a shooter, the spawn
/// protection notice, the notices of joins, leaves and quick messages, the results in the middle
/// in the winner's colour, and above it the notice shown while a dropped connection comes back.
/// </summary>
public sealed record MatchHud(Label TeamAKills, Label TeamBKills, Label KillLimit, SceneObject GameOver, Label Winner, MyStats Stats,
    HitMarker HitMarker, KillFeed KillFeed, DeathScreen DeathScreen, Scoreboard Scoreboard, Label Reconnecting)
{
    /// <summary>The time left of a timed match, under the kill limit.</summary>
    public Label TimeLeft { get; private init; } = null!;

    /// <summary>The end of a match: winner, best player, final board, rematch or lobby.</summary>
    public MatchResults Results { get; private init; } = null!;

    /// <summary>Whom the view follows while the local soldier is dead.</summary>
    public Label Watching { get; private init; } = null!;

    /// <summary>The notice of the local soldier's spawn protection.</summary>
    public Label Protection { get; private init; } = null!;

    /// <summary>The joins, leaves and team mates' quick messages, under the kill feed.</summary>
    public MatchNotices Notices { get; private init; } = null!;

    /// <summary>
    /// Sets both the number of labels and the height of the feed: 5 lines of 40 units make 200.
    /// </summary>
    public const int FeedLines = 5;
    public const int RowsPerTeam = 8;
    /// <summary>
    /// One row fewer than the board in play, because the final board stands between other lines of
    /// the results panel. With 7 rows it is 510 high and starts 156 below the panel's top, just
    /// under the best player line, which ends at 150; an eighth row would move its top to 131 and
    /// cover that line.
    /// </summary>
    public const int ResultRowsPerTeam = 7;

    private static readonly Vector2 ScoreSize = new(200, 96);

    /// <summary>Builds the match HUD over the soldier's <paramref name="hud"/>, whose hit marker ring it takes over.</summary>
    public static MatchHud Build(Scene scene, PlayerHud hud)
    {
        // The ring belongs to the soldier's HUD, so that HUD must be built first and its HitMarker
        // object must carry an Image. The component is added to that object, not to the match
        // canvas.
        var hitMarker = hud.HitMarker.AddComponent(new HitMarker { marker = hud.HitMarker.GetComponent<Image>()! });
        var canvas = Ui.CreateCanvas(scene, "MatchHUD", sortOrder: 1);
        var root = canvas.Transform;

        // The chips are 200 wide and centred 130 to either side of the middle, so they cover -230
        // to -30 and 30 to 230 and leave a gap of 60.
        var teamA = Score(root, "TeamAScore", "TEAM A", TeamUniforms.TeamA, -130);
        var teamB = Score(root, "TeamBScore", "TEAM B", TeamUniforms.TeamB, 130);
        // First of three lines stacked under the chips, which end 126 below the top: the limit
        // runs from 134 to 170, the clock from 170 to 220 and the protection notice from 226 to
        // 276. Raising the height of one means moving those below it.
        var limit = Ui.CreateLabel(root, "KillLimit", "", new Vector2(400, 36), 22, TextAlign.Center);
        limit.Shadow = true;
        limit.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -134), new Vector2(400, 36), new Vector2(0.5f, 1));

        var statsPanel = Ui.CreatePanel(root, "MyStats", new Vector2(280, 150));
        statsPanel.Rect.SetAnchored(new Vector2(0, 1), new Vector2(40, -30), new Vector2(280, 150), new Vector2(0, 1));
        // The texts are placeholders until MyStats writes the first values; "--" marks a ping that
        // is not known yet, where a 0 would look like a measurement.
        var kills = StatLine(statsPanel.Transform, "Kills", "Kills: 0", 0);
        var deaths = StatLine(statsPanel.Transform, "Deaths", "Deaths: 0", 1);
        var ping = StatLine(statsPanel.Transform, "Ping", "Ping: --", 2);
        ping.Color = UiStyle.TextDim;
        var stats = statsPanel.SceneObject.AddComponent(new MyStats { textKills = kills, textDeaths = deaths, textPing = ping });

        var timeLeft = Ui.CreateLabel(root, "TimeLeft", "", new Vector2(400, 50), 40, TextAlign.Center);
        timeLeft.Bold = true;
        timeLeft.Shadow = true;
        timeLeft.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(400, 50), new Vector2(0.5f, 1));
        // Hidden from the start, so a match without a time limit shows no empty clock.
        timeLeft.SceneObject.SetActive(false);

        var leave = Ui.CreateLabel(root, "LeaveHint", "Esc  menu     1 2 3  messages", new Vector2(560, 40), UiStyle.SmallFontSize, TextAlign.Right);
        leave.Shadow = true;
        leave.Color = UiStyle.TextDim;
        leave.Rect.SetAnchored(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(560, 40), new Vector2(1, 1));

        // Starts 90 below the top, clear of the key hints above it, which end at 80.
        var feed = BuildKillFeed(root);
        var notices = BuildNotices(root);
        var death = BuildDeathScreen(root);
        // Uses the default of 8 rows and sits 20 units above the centre, since positive y goes up.
        var scoreboard = BuildScoreboard(root, Scoreboard.ObjectName, new Vector2(0, 20));
        BuildHitDirection(root);
        var protection = Ui.CreateLabel(root, "SpawnProtection", "", new Vector2(700, 50), UiStyle.BodyFontSize, TextAlign.Center);
        protection.Bold = true;
        protection.Shadow = true;
        protection.Color = new Color(0.55f, 0.9f, 1f);
        protection.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -226), new Vector2(700, 50), new Vector2(0.5f, 1)); // under the clock, clear of the soldier
        protection.SceneObject.SetActive(false);
        var watching = Ui.CreateLabel(root, "Watching", "", new Vector2(900, 50), UiStyle.BodyFontSize, TextAlign.Center);
        watching.Shadow = true;
        // This label names another player, and names are shown as typed.
        watching.Block.RichText = false;
        watching.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 50), new Vector2(0.5f, 0));


        // The text is fixed here, so showing or hiding the notice is only a matter of switching
        // its object.
        var reconnecting = Ui.CreateLabel(root, "Reconnecting", PlayersSpawner.ReconnectingText, new Vector2(900, 80), 48, TextAlign.Center);
        reconnecting.Bold = true;
        reconnecting.Shadow = true;
        reconnecting.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(900, 80));
        reconnecting.SceneObject.SetActive(false);

        var results = BuildResults(root);

        // The results panel and winner label are exposed twice, directly and through Results, and
        // both refer to the same objects. The properties in the initializer are declared with
        // null! and a private init, so they can be set only within this type; a further one must
        // be filled here or it stays null.
        return new MatchHud(teamA, teamB, limit, results.panel, results.textWinner, stats, hitMarker, feed, death, scoreboard, reconnecting)
        {
            TimeLeft = timeLeft,
            Results = results,
            Watching = watching,
            Protection = protection,
            Notices = notices,
        };
    }

    /// <summary>The results over everything: who won, the best player, the final board and the two ways on.</summary>
    private static MatchResults BuildResults(Transform root)
    {
        // Clear of the scores at the top and of the health and rounds at the bottom.
        var size = new Vector2(1300, 820);
        // Its colour is the winner's, set at game over; it stands clear of the scores at the top.
        var panel = Ui.CreateImage(root, "GameOver", PlayersSpawner.TeamAPanel, ImageShape.RoundedRect, size);
        // Centred, with 410 units above and below the middle. The winner and best player lines
        // hang from its top edge, while the status and the buttons stand on its bottom edge, so a
        // change in height opens or closes the space round the board.
        panel.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var winner = Ui.CreateLabel(panel.Transform, "Winner", "", new Vector2(1200, 90), 72, TextAlign.Center);
        winner.Bold = true;
        winner.Shadow = true;
        winner.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(1200, 90), new Vector2(0.5f, 1));
        var best = Ui.CreateLabel(panel.Transform, "BestPlayer", "", new Vector2(1200, 50), UiStyle.BodyFontSize, TextAlign.Center);
        best.Block.RichText = false;
        best.Shadow = true;
        best.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(1200, 46), new Vector2(0.5f, 1));
        var board = BuildScoreboard(panel.Transform, "FinalBoard", new Vector2(0, -1), ResultRowsPerTeam);
        // The shared builder makes a board that follows the Tab key, so this one is told not to,
        // or the key would also act on the final board.
        board.followsTab = false;
        var status = Ui.CreateLabel(panel.Transform, "Status", "", new Vector2(1200, 44), UiStyle.SmallFontSize, TextAlign.Center);
        status.Shadow = true;
        status.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(1200, 44), new Vector2(0.5f, 0));
        // Two buttons of 420 centred 230 to either side of the middle leave a gap of 40 between
        // them.
        var rematch = Ui.CreateButton(panel.Transform, "Rematch", "PLAY AGAIN", new Vector2(420, 76));
        rematch.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(-230, 26), new Vector2(420, 76), new Vector2(0.5f, 0));
        var lobby = Ui.CreateButton(panel.Transform, "Lobby", "BACK TO THE LOBBY", new Vector2(420, 76));
        lobby.Rect.SetAnchored(new Vector2(0.5f, 0), new Vector2(230, 26), new Vector2(420, 76), new Vector2(0.5f, 0));
        panel.SceneObject.SetActive(false);
        // Sits on the same object it is given as its panel, unlike the death screen and
        // scoreboard, whose components sit on a holder round the panel. Hiding the results
        // therefore makes this component's own object inactive as well.
        return panel.SceneObject.AddComponent(new MatchResults
        {
            panel = panel.SceneObject,
            textWinner = winner,
            textBest = best,
            textStatus = status,
            board = board,
            buttonRematch = rematch,
            buttonLobby = lobby,
        });
    }

    /// <summary>Four marks round the crosshair, ahead, right, behind and left, that flash toward the shooter of a hit.</summary>
    private static void BuildHitDirection(Transform root)
    {
        // A square of 240 centred on the crosshair. The marks are centred 110 from the middle and
        // 16 thick, so they reach 118 and stay just inside its half width of 120.
        var holder = Ui.CreateElement(root, HitDirection.ObjectName, new Vector2(240, 240));
        holder.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 240));
        var colour = new Color(0.95f, 0.15f, 0.1f, 0.85f);
        (string Name, Vector2 At, Vector2 Size)[] marks =
        [
            ("Ahead", new Vector2(0, 110), new Vector2(90, 16)),
            ("Right", new Vector2(110, 0), new Vector2(16, 90)),
            ("Behind", new Vector2(0, -110), new Vector2(90, 16)),
            ("Left", new Vector2(-110, 0), new Vector2(16, 90)),
        ];
        // HitDirection gets only this array and not the names, so the index carries the meaning: 0
        // ahead, 1 right, 2 behind, 3 left, clockwise in quarter turns. Reordering the marks would
        // make hits flash on the wrong side.
        var images = new Image[marks.Length];
        for (int i = 0; i < marks.Length; i++)
        {
            var mark = Ui.CreateImage(holder.Transform, marks[i].Name, colour, ImageShape.RoundedRect, marks[i].Size);
            // The marks lie round the middle of the screen and must not catch pointer hits meant
            // for what is beneath them.
            mark.RaycastTarget = false;
            mark.Rect.SetAnchored(new Vector2(0.5f, 0.5f), marks[i].At, marks[i].Size);
            images[i] = mark;
        }
        holder.SceneObject.AddComponent(new HitDirection { marks = images });
    }

    private static MatchNotices BuildNotices(Transform root)
    {
        const int lines = 4;
        var box = Ui.CreateElement(root, MatchNotices.ObjectName, new Vector2(620, lines * 40));
        // Anchored to the bottom-left corner, 40 in and 260 up, so the box grows upward from there
        // if lines are added.
        box.SetAnchored(new Vector2(0, 0), new Vector2(40, 260), new Vector2(620, lines * 40), new Vector2(0, 0));
        var labels = new Label[lines];
        for (int i = 0; i < lines; i++)
        {
            var line = Ui.CreateLabel(box.Transform, "Line" + (i + 1), "", new Vector2(620, 36), UiStyle.SmallFontSize);
            line.Shadow = true;
            line.Block.RichText = false;
            // Index 0 is the lowest line and each next one stands 40 higher, at 0, 40, 80 and 120.
            // This is the opposite of the kill feed, whose index 0 is at the top.
            line.Rect.SetAnchored(new Vector2(0, 0), new Vector2(0, i * 40), new Vector2(620, 36), new Vector2(0, 0));
            labels[i] = line;
        }
        return box.SceneObject.AddComponent(new MatchNotices { lines = labels });
    }

    private static KillFeed BuildKillFeed(Transform root)
    {
        var feed = Ui.CreateElement(root, KillFeed.ObjectName, new Vector2(520, FeedLines * 40));
        feed.SetAnchored(new Vector2(1, 1), new Vector2(-40, -90), new Vector2(520, FeedLines * 40), new Vector2(1, 1));
        var lines = new Label[FeedLines];
        for (int i = 0; i < FeedLines; i++)
        {
            var line = Ui.CreateLabel(feed.Transform, "Line" + (i + 1), "", new Vector2(520, 36), UiStyle.SmallFontSize, TextAlign.Right);
            line.Shadow = true;
            line.Block.RichText = false; // names are shown as the players wrote them
            // The lines hang from the top-right corner and go down by 40 each, so index 0 is the
            // top line and index 4 starts at -160.
            line.Rect.SetAnchored(new Vector2(1, 1), new Vector2(0, -i * 40), new Vector2(520, 36), new Vector2(1, 1));
            lines[i] = line;
        }
        return feed.SceneObject.AddComponent(new KillFeed { lines = lines });
    }

    private static DeathScreen BuildDeathScreen(Transform root)
    {
        // The holder stays in place as the home of the component, while the shade with all the
        // texts is its child and is what the component gets as its panel. Hiding the shade thus
        // leaves the component's own object active.
        var holder = Ui.CreateElement(root, DeathScreen.ObjectName, UiStyle.ReferenceResolution);
        holder.SetStretch();
        var shade = Ui.CreateImage(holder.Transform, "Shade", new Color(0.12f, 0f, 0f, 0.3f), ImageShape.Rect, UiStyle.ReferenceResolution);
        // The shade covers the whole screen, so as a raycast target it would take every click from
        // the widgets below it.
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
        var respawn = Ui.CreateLabel(shade.Transform, "Respawn", "", new Vector2(900, 50), UiStyle.BodyFontSize, TextAlign.Center);
        respawn.Shadow = true;
        respawn.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(900, 50));
        return holder.SceneObject.AddComponent(new DeathScreen { panel = shade.SceneObject, textKiller = killer, textRespawn = respawn });
    }

    private static Scoreboard BuildScoreboard(Transform root, string name, Vector2 at, int rowsPerTeam = RowsPerTeam)
    {
        // The height follows the rows: 8 give 560 and 7 give 510. The fixed 160 holds the heading,
        // the column captions and the margins.
        var size = new Vector2(1240, 160 + rowsPerTeam * 50);
        var holder = Ui.CreateElement(root, name, size);
        holder.SetAnchored(new Vector2(0.5f, 0.5f), at, size);
        var panel = Ui.CreatePanel(holder.Transform, "Board", size);
        panel.Rect.SetStretch();
        // Each column is 580 wide and centred 310 from the middle, so the two cover -600 to -20
        // and 20 to 600 of the 1240-wide board, with margins of 20 and a gap of 40.
        var teamA = TeamColumn(panel.Transform, "TEAM A", TeamUniforms.TeamA, -310, rowsPerTeam);
        var teamB = TeamColumn(panel.Transform, "TEAM B", TeamUniforms.TeamB, 310, rowsPerTeam);
        return holder.SceneObject.AddComponent(new Scoreboard { panel = panel.SceneObject, teamARows = teamA, teamBRows = teamB });
    }

    /// <summary>One team's half of the scoreboard: a heading in the team colour, the column captions and the rows.</summary>
    private static Label[][] TeamColumn(Transform board, string caption, Color colour, float x, int rowsPerTeam)
    {
        // 40 less than the board's height for the same number of rows, which leaves 20 above the
        // column, where it is placed, and 20 below it. The two formulas have to change together.
        var height = 120 + rowsPerTeam * 50;
        // The object name is the caption without its space, so "TEAM A" becomes "TEAMA".
        var column = Ui.CreateElement(board, caption.Replace(" ", ""), new Vector2(580, height));
        column.SetAnchored(new Vector2(0.5f, 1), new Vector2(x, -20), new Vector2(580, height), new Vector2(0.5f, 1));
        var heading = Ui.CreateImage(column.Transform, "Heading", colour.WithAlpha(0.92f), ImageShape.RoundedRect, new Vector2(580, 52));
        heading.Rect.SetAnchored(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(580, 52), new Vector2(0.5f, 1));
        var name = Ui.CreateLabel(heading.Transform, "Caption", caption, new Vector2(560, 44), UiStyle.SmallFontSize);
        name.Bold = true;
        name.Rect.SetAnchored(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(560, 44), new Vector2(0, 0.5f));
        // The captions go through the same Row helper as the players, so they line up with the
        // cells below; the returned labels are dropped because these texts stay fixed.
        Row(column.Transform, "Columns", -60, ["PLAYER", "K", "D", "PING"], UiStyle.TextDim);
        var rows = new Label[rowsPerTeam][];
        // The first row starts where the caption row ends, at -60 - 44 = -104. Rows are 44 high at
        // a step of 50, so 6 units stay free between them.
        for (int i = 0; i < rowsPerTeam; i++) rows[i] = Row(column.Transform, "Row" + (i + 1), -104 - i * 50, ["", "", "", ""], UiStyle.Text);
        return rows;
    }

    /// <summary>
    /// The left edge, width and alignment of name, kills, deaths and ping within a row. The last
    /// cell ends at 470 + 94 = 564, which leaves the same margin of 16 on the right of the 580-wide
    /// row as on the left.
    /// </summary>
    private static readonly (float X, float Width, TextAlign Align)[] Cells = [(16, 300, TextAlign.Left), (330, 60, TextAlign.Right), (400, 60, TextAlign.Right), (470, 94, TextAlign.Right)];

    /// <summary>
    /// Returns the labels in the order of Cells, so the scoreboard addresses a value by row and
    /// then by column. The texts need at least one entry per cell, or the loop fails with an index
    /// error.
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
            // Applies to all cells for simplicity of the loop, though it is the name cell that
            // holds text chosen by players.
            label.Block.RichText = false;
            label.Rect.SetAnchored(new Vector2(0, 0.5f), new Vector2(cx, 0), new Vector2(width, 44), new Vector2(0, 0.5f));
            labels[i] = label;
        }
        return labels;
    }

    /// <summary>
    /// Returns the number's label and not the chip, since only the number changes during a match.
    /// The caption hangs from the chip's top edge and the number stands on its bottom edge.
    /// </summary>
    private static Label Score(Transform root, string name, string caption, Color colour, float x)
    {
        var chip = Ui.CreateImage(root, name, colour.WithAlpha(0.92f), ImageShape.RoundedRect, ScoreSize);
        chip.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(x, -30), ScoreSize, new Vector2(0.5f, 1));
        var title = Ui.CreateLabel(chip.Transform, "Caption", caption, new Vector2(ScoreSize.X, 30), 20, TextAlign.Center);
        title.Bold = true;
        title.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(ScoreSize.X, 30), new Vector2(0.5f, 1));
        // The object name is derived from the chip's, so "TeamAScore" gives "TeamA_Kills"; a name
        // without "Score" would be used unchanged and match the chip's own.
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
