using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Content.Menu;

/// <summary>The menus' building blocks in one look: panels with a heading, stacked buttons, labelled rows.</summary>
public static class MenuWidgets
{
    public static readonly Vector2 ButtonSize = new(420, 76);
    public const float RowGap = 18;
    /// <summary>Width of a labelled row: the caption at its left, the widget at its right.</summary>
    public const float RowWidth = 700;

    /// <summary>A panel anchored at the top-left of the screen with a heading, its pivot at its top-left.</summary>
    public static Image Panel(Transform parent, string name, string heading, Vector2 size)
    {
        var panel = Ui.CreatePanel(parent, name, size);
        panel.Rect.SetAnchored(new Vector2(0, 1), Vector2.Zero, size, new Vector2(0, 1));
        var title = Ui.CreateLabel(panel.Transform, "Heading", heading, new Vector2(size.X - 60, 60), UiStyle.HeadingFontSize);
        title.Bold = true;
        title.Rect.SetAnchored(new Vector2(0, 1), new Vector2(30, -24), new Vector2(size.X - 60, 60), new Vector2(0, 1));
        return panel;
    }

    /// <summary>A button in a column: row 0 sits under the heading.</summary>
    public static Button ColumnButton(Transform parent, string name, string text, int row, float top = -110, float left = 30)
    {
        var button = Ui.CreateButton(parent, name, text, ButtonSize);
        button.Rect.SetAnchored(new Vector2(0, 1), new Vector2(left, top - row * (ButtonSize.Y + RowGap)), ButtonSize, new Vector2(0, 1));
        return button;
    }

    /// <summary>A caption on the left of a row and the row's widget on the right.</summary>
    public static void Row(Transform parent, string caption, RectTransform widget, int row, float top = -110, float width = RowWidth)
    {
        float y = top - row * 86;
        var label = Ui.CreateLabel(parent, caption + "Caption", caption, new Vector2(300, 60), UiStyle.BodyFontSize);
        label.Rect.SetAnchored(new Vector2(0, 1), new Vector2(30, y - 8), new Vector2(300, 60), new Vector2(0, 1));
        widget.SetAnchored(new Vector2(0, 1), new Vector2(width - 30 - widget.Size.X, y), widget.Size, new Vector2(0, 1));
    }
}
