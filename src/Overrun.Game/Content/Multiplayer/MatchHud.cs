using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Content.Characters;

namespace Overrun.Game.Content.Multiplayer;

/// <summary>
/// The match's own HUD over the soldier's: the team scores at the top in the team colours with the
/// kill limit between them, the player's kills, deaths and ping ("MyStats") at the top left, the
/// way out at the top right, and the game-over panel in the middle.
/// </summary>
public sealed record MatchHud(Label TeamAKills, Label TeamBKills, Label KillLimit, SceneObject GameOver, Label Winner, MyStats Stats)
{
    private static readonly Vector2 ScoreSize = new(200, 96);

    public static MatchHud Build(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "MatchHUD", sortOrder: 1);
        var root = canvas.Transform;

        var teamA = Score(root, "TeamAScore", "TEAM A", TeamUniforms.TeamA, -130);
        var teamB = Score(root, "TeamBScore", "TEAM B", TeamUniforms.TeamB, 130);
        var limit = Ui.CreateLabel(root, "KillLimit", "", new Vector2(400, 36), 22, TextAlign.Center);
        limit.Shadow = true;
        limit.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -134), new Vector2(400, 36), new Vector2(0.5f, 1));

        var statsPanel = Ui.CreatePanel(root, "MyStats", new Vector2(280, 150));
        statsPanel.Rect.SetAnchored(new Vector2(0, 1), new Vector2(40, -30), new Vector2(280, 150), new Vector2(0, 1));
        var kills = StatLine(statsPanel.Transform, "Kills", "Kills: 0", 0);
        var deaths = StatLine(statsPanel.Transform, "Deaths", "Deaths: 0", 1);
        var ping = StatLine(statsPanel.Transform, "Ping", "Ping: 0 ms", 2);
        ping.Color = UiStyle.TextDim;
        var stats = statsPanel.SceneObject.AddComponent(new MyStats { textKills = kills, textDeaths = deaths, textPing = ping });

        var leave = Ui.CreateLabel(root, "LeaveHint", "Esc  leave the match", new Vector2(400, 40), UiStyle.SmallFontSize, TextAlign.Right);
        leave.Shadow = true;
        leave.Color = UiStyle.TextDim;
        leave.Rect.SetAnchored(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(400, 40), new Vector2(1, 1));

        var gameOver = Ui.CreateImage(root, "GameOver", PlayersSpawner.TeamAPanel, ImageShape.RoundedRect, new Vector2(1000, 300));
        gameOver.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1000, 300));
        var winner = Ui.CreateLabel(gameOver.Transform, "Winner", "", new Vector2(940, 130), 96, TextAlign.Center);
        winner.Bold = true;
        winner.Shadow = true;
        winner.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(940, 130));
        var back = Ui.CreateLabel(gameOver.Transform, "BackToLobby", "Back to the lobby in a moment", new Vector2(940, 50), UiStyle.BodyFontSize, TextAlign.Center);
        back.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(940, 50));
        gameOver.SceneObject.SetActive(false);

        return new MatchHud(teamA, teamB, limit, gameOver.SceneObject, winner, stats);
    }

    private static Label Score(Transform root, string name, string caption, Color colour, float x)
    {
        var chip = Ui.CreateImage(root, name, colour.WithAlpha(0.92f), ImageShape.RoundedRect, ScoreSize);
        chip.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(x, -30), ScoreSize, new Vector2(0.5f, 1));
        var title = Ui.CreateLabel(chip.Transform, "Caption", caption, new Vector2(ScoreSize.X, 30), 20, TextAlign.Center);
        title.Bold = true;
        title.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(ScoreSize.X, 30), new Vector2(0.5f, 1));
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
