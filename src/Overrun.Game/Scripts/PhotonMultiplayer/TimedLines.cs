using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>A few lines of text, newest first, each shown for a while on a fixed set of labels: the kill feed's and the notices'.</summary>
public sealed class TimedLines(double lineSeconds)
{
    private readonly List<(string Text, double Until)> entries = new();

    /// <summary>The lines now, newest first.</summary>
    public IEnumerable<string> Texts => entries.Select(e => e.Text);

    /// <summary>Puts <paramref name="text"/> first, for its time from <paramref name="now"/>, keeping at most as many lines as <paramref name="lines"/> has.</summary>
    public void Add(string text, double now, Label[] lines)
    {
        entries.Insert(0, (text, now + lineSeconds));
        if (entries.Count > lines.Length) entries.RemoveRange(lines.Length, entries.Count - lines.Length);
        Show(lines);
    }

    /// <summary>Drops the lines whose time is over.</summary>
    public void Expire(double now, Label[] lines)
    {
        if (entries.RemoveAll(e => e.Until <= now) > 0) Show(lines);
    }

    public void Show(Label[] lines)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            bool used = i < entries.Count;
            if (used) lines[i].Text = entries[i].Text;
            if (lines[i].SceneObject.ActiveSelf != used) lines[i].SceneObject.SetActive(used);
        }
    }
}
