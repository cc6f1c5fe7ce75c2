using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>One row of the server-connect panel's list of servers: a server's name, address, rooms, players and ping; a click chooses it.</summary>
public class ServerListItem : Component
{
    public Button buttonSelect = null!;
    public Label nameText = null!;
    public Label addressText = null!;
    public Label roomsText = null!;
    public Label playersText = null!;
    public Label pingText = null!;
    /// <summary>"address:port" of the server; empty for the row of this machine.</summary>
    public string serverAddress = "";

    public static readonly Color RowColor = UiStyle.Field;
    public static readonly Color ChosenColor = new(0.93f, 0.62f, 0.16f, 0.42f);

    /// <summary>Whether this row is the server the next connection goes to.</summary>
    public bool IsChosen { get; private set; }

    public void Show(string name, string address, string rooms, string players, string ping)
    {
        nameText.Text = Fit(name, nameText);
        addressText.Text = Fit(address, addressText);
        roomsText.Text = rooms;
        playersText.Text = players;
        pingText.Text = ping;
    }

    /// <summary><paramref name="text"/> as it fits on <paramref name="cell"/>'s one line: cut, with an ellipsis, when it is too long.</summary>
    public static string Fit(string text, Label cell)
    {
        float width = cell.Rect.Size.X;
        if (TextMeasure.Width(text, cell.FontSize, cell.Bold) <= width) return text;
        for (int n = text.Length - 1; n > 0; n--)
        {
            string cut = text[..n].TrimEnd() + "…";
            if (TextMeasure.Width(cut, cell.FontSize, cell.Bold) <= width) return cut;
        }
        return "…";
    }

    public void SetChosen(bool chosen)
    {
        IsChosen = chosen;
        var colour = chosen ? ChosenColor : RowColor;
        buttonSelect.NormalColor = colour;
        buttonSelect.DisabledColor = colour; // while connecting the list stays as it was, only still
        buttonSelect.HoverColor = chosen ? ChosenColor : UiStyle.ListRowHover;
        buttonSelect.PressedColor = ChosenColor;
    }
}
