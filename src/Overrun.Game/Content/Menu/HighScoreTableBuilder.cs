using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.HighScores;

namespace Overrun.Game.Content.Menu;

/// <summary>The rows of a high-score table: place and name on the left, the score, the date on the right.</summary>
public static class HighScoreTableBuilder
{
    /// <summary>The colour of the row of the run just played.</summary>
    public static readonly Overrun.Engine.Rendering.Color Highlight = UiStyle.Accent;

    /// <param name="topLeft">The table's top-left corner from the parent's top-left.</param>
    public static HighScoreTableView Build(Transform parent, SceneObject logic, Vector2 topLeft, float width, float rowHeight = 40)
    {
        var names = new Label[HighScoreFile.TableSize];
        var scores = new Label[HighScoreFile.TableSize];
        var dates = new Label[HighScoreFile.TableSize];
        float dateWidth = 200, scoreWidth = 200, nameWidth = width - dateWidth - scoreWidth - 40;
        for (int i = 0; i < names.Length; i++)
        {
            float y = topLeft.Y - i * rowHeight;
            names[i] = Cell(parent, "ScoreName" + i, new Vector2(topLeft.X, y), nameWidth, rowHeight, TextAlign.Left);
            scores[i] = Cell(parent, "ScoreValue" + i, new Vector2(topLeft.X + nameWidth + 20, y), scoreWidth, rowHeight, TextAlign.Right);
            dates[i] = Cell(parent, "ScoreDate" + i, new Vector2(topLeft.X + width - dateWidth, y), dateWidth, rowHeight, TextAlign.Right);
        }
        var note = Ui.CreateLabel(parent, "ScoreNote", "", new Vector2(width, rowHeight * 2), UiStyle.SmallFontSize, TextAlign.Center);
        note.Wrap = true;
        note.Color = UiStyle.TextDim;
        note.Rect.SetAnchored(new Vector2(0, 1), topLeft, new Vector2(width, rowHeight * 2), new Vector2(0, 1));
        return logic.AddComponent(new HighScoreTableView
        {
            names = names,
            scores = scores,
            dates = dates,
            note = note,
            textColor = UiStyle.Text,
            highlightColor = Highlight,
            firstRow = topLeft,
            rowHeight = rowHeight,
        });
    }

    private static Label Cell(Transform parent, string name, Vector2 at, float width, float height, TextAlign align)
    {
        var label = Ui.CreateLabel(parent, name, "", new Vector2(width, height), UiStyle.SmallFontSize, align);
        label.Rect.SetAnchored(new Vector2(0, 1), at, new Vector2(width, height), new Vector2(0, 1));
        return label;
    }
}
