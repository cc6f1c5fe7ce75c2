using System.Globalization;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.HighScores;

/// <summary>Shows a high-score table in its rows of labels (place, name, score, date), one row picked out in colour.</summary>
public class HighScoreTableView : Component
{
    public Label[] names = [];
    public Label[] scores = [];
    public Label[] dates = [];
    /// <summary>Shown when the table is empty, or the file's problem when it could not be read.</summary>
    public Label note = null!;
    public Color textColor = Color.White;
    public Color highlightColor = Color.White;
    /// <summary>Where the first row stands (the note's place when the table is empty) and how far apart the rows are.</summary>
    public Vector2 firstRow;
    public float rowHeight = 40;

    /// <summary>Fills the rows with <paramref name="table"/>; the row at <paramref name="highlight"/> (−1 for none) stands out.</summary>
    public void Show(IReadOnlyList<HighScore> table, int highlight = -1, string? problem = null)
    {
        for (int i = 0; i < names.Length; i++)
        {
            bool filled = i < table.Count;
            names[i].Text = filled ? (i + 1).ToString(CultureInfo.InvariantCulture) + ".  " + table[i].Name : "";
            scores[i].Text = filled ? table[i].Score.ToString("N0", CultureInfo.InvariantCulture) : "";
            dates[i].Text = filled ? table[i].Date : "";
            var color = i == highlight ? highlightColor : textColor;
            names[i].Color = scores[i].Color = dates[i].Color = color;
        }
        note.Text = problem ?? (table.Count == 0 ? "No scores yet: play a run to set one." : "");
        // Under the last score, so a report of an unreadable file never covers one.
        note.Rect.AnchoredPosition = firstRow - new Vector2(0, Math.Min(table.Count, names.Length) * rowHeight);
    }
}
