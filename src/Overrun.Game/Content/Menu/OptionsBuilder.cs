/*
 * Creates the game, controls and graphics option pages and passes their widgets to the components
 * that work them. Build makes each page with Page, fills it mostly through MenuWidgets.Row and
 * SliderRow, then adds a KeyRebinder and an OptionsPages to the logic object. BackButton gives a
 * page its way out and its FocusScope. The pages come back inactive in a Pages record, so the
 * caller's side has to switch one on. Page and BackButton are public because the sound page is
 * built with them too.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.Menu;

namespace Overrun.Game.Content.Menu;

/// <summary>Builds the option pages (game, controls, graphics) under a parent, wired to the stored settings.</summary>
public static class OptionsBuilder
{
    /// <summary>
    /// Key rows and the notice take their right edge from this width, while labelled rows end at
    /// MenuWidgets.RowWidth less 30, so widening the page moves only the former.
    /// </summary>
    public static readonly Vector2 PageSize = new(760, 1000);
    private static readonly Vector2 SliderSize = new(220, 40), ValueSize = new(90, 40);

    /// <summary>
    /// BackButtons keeps the order of the page objects: game, controls, graphics. PauseBuilder
    /// spreads it into a longer array in that order, so keep the two in step.
    /// </summary>
    public sealed record Pages(SceneObject Game, SceneObject Controls, SceneObject Graphics, Button[] BackButtons, OptionsPages Options, KeyRebinder Rebinder);

    /// <param name="parent">Where the pages go.</param>
    /// <param name="logic">An object that stays active while the pages come and go; their components live on it.</param>
    public static Pages Build(Transform parent, SceneObject logic)
    {
        var game = Page(parent, "GamePanel", "Game");
        var (sensitivity, sensitivityValue) = SliderRow(game.Transform, "Sensitivity", "Look sensitivity", "1.00", 0);
        var (aiming, aimingValue) = SliderRow(game.Transform, "AimingSensitivity", "Aiming sensitivity", "×1.00", 1);
        var invert = Ui.CreateToggle(game.Transform, "InvertLook", "", false, new Vector2(80, UiStyle.FieldHeight));
        MenuWidgets.Row(game.Transform, "Invert vertical look", invert.Rect, 2);
        var (fov, fovValue) = SliderRow(game.Transform, "FieldOfView", "Field of view", "60°", 3);
        var (stickSpeed, stickSpeedValue) = SliderRow(game.Transform, "StickLookSpeed", "Gamepad look speed", "160°/s", 4);
        var (deadZone, deadZoneValue) = SliderRow(game.Transform, "StickDeadZone", "Stick dead zone", "15%", 5);
        var curve = Ui.CreateDropdown(game.Transform, "StickResponse", GameSettings.StickCurveNames, new Vector2(300, UiStyle.FieldHeight));
        MenuWidgets.Row(game.Transform, "Stick response", curve.Rect, 6);
        var vibration = Ui.CreateToggle(game.Transform, "Vibration", "", true, new Vector2(80, UiStyle.FieldHeight));
        MenuWidgets.Row(game.Transform, "Vibration", vibration.Rect, 7);
        // The picker starts where row 8 would: -110 - 8 * 86 = -798. From x = 30 its width of 640
        // ends at 670, the right edge Row gives its widgets. A labelled row added above it must
        // raise the 8 as well.
        DifficultyPickerBuilder.Build(game.Transform, logic, new Vector2(30, -110 - 8 * 86), MenuWidgets.RowWidth - 60);

        var controls = Page(parent, "ControlsPanel", "Controls");
        // One button for each entry of KeyRebinder.Rows, under the same index, since the caption
        // is read from Rows[i]. The button's own text starts empty.
        var rows = new Button[KeyRebinder.Rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = Ui.CreateButton(controls.Transform, "Key" + i, "", new Vector2(260, 58));
            rows[i].FontSize = UiStyle.SmallFontSize;
            var caption = Ui.CreateLabel(controls.Transform, "KeyCaption" + i, KeyRebinder.Rows[i].Caption, new Vector2(380, 50), UiStyle.SmallFontSize);
            // Key rows are 66 apart, tighter than the 86 of MenuWidgets.Row: row 0 starts at -100,
            // row 3 at -298.
            float y = -100 - i * 66;
            caption.Rect.SetAnchored(new Vector2(0, 1), new Vector2(30, y - 4), new Vector2(380, 50), new Vector2(0, 1));
            // The button starts at 760 - 290 = 470 and ends at 730, 30 short of the page's edge
            // and clear of the caption, which ends at 410.
            rows[i].Rect.SetAnchored(new Vector2(0, 1), new Vector2(PageSize.X - 290, y), new Vector2(260, 58), new Vector2(0, 1));
        }
        var reset = Ui.CreateButton(controls.Transform, "ResetKeys", "RESET TO DEFAULTS", new Vector2(340, 64));
        reset.Rect.SetAnchored(new Vector2(0, 0), new Vector2(30, 30), new Vector2(340, 64), new Vector2(0, 0));
        var notice = Ui.CreateLabel(controls.Transform, "RebindNotice", "", new Vector2(PageSize.X - 60, 70), UiStyle.SmallFontSize);
        notice.Wrap = true;
        notice.Color = UiStyle.Accent;
        // Takes the place of the next key row, so it moves down as keys are added. The reset
        // button's top edge lies at -906: with eleven rows the notice covers -826 to -896 and
        // fits, while a twelfth would run it into the button.
        notice.Rect.SetAnchored(new Vector2(0, 1), new Vector2(30, -100 - rows.Length * 66), new Vector2(PageSize.X - 60, 70), new Vector2(0, 1));
        var rebinder = logic.AddComponent(new KeyRebinder { rowButtons = rows, resetButton = reset, notice = notice });

        var graphics = Page(parent, "GfxPanel", "Graphics");
        // The list of choices starts empty here, as does the one for quality; both dropdowns are
        // handed to OptionsPages below.
        var windowSize = Ui.CreateDropdown(graphics.Transform, "WindowSize", [], new Vector2(300, UiStyle.FieldHeight));
        MenuWidgets.Row(graphics.Transform, "Window size", windowSize.Rect, 0);
        var fullscreen = Ui.CreateToggle(graphics.Transform, "Fullscreen", "", false, new Vector2(80, UiStyle.FieldHeight));
        MenuWidgets.Row(graphics.Transform, "Fullscreen", fullscreen.Rect, 1);
        var vsync = Ui.CreateToggle(graphics.Transform, "VSync", "", true, new Vector2(80, UiStyle.FieldHeight));
        MenuWidgets.Row(graphics.Transform, "Vertical sync", vsync.Rect, 2);
        var shadows = Ui.CreateToggle(graphics.Transform, "Shadows", "", true, new Vector2(80, UiStyle.FieldHeight));
        MenuWidgets.Row(graphics.Transform, "Shadows", shadows.Rect, 3);
        var quality = Ui.CreateDropdown(graphics.Transform, "Quality", [], new Vector2(300, UiStyle.FieldHeight));
        MenuWidgets.Row(graphics.Transform, "Quality", quality.Rect, 4);
        var (brightness, brightnessValue) = SliderRow(graphics.Transform, "Brightness", "Brightness", "100%", 5);

        // One component holds the widgets of both the game and the graphics page, so it can't
        // belong to either. The difficulty picker is absent because its builder was given the
        // logic object itself.
        var options = logic.AddComponent(new OptionsPages
        {
            sensitivity = sensitivity,
            sensitivityValue = sensitivityValue,
            aimingSensitivity = aiming,
            aimingSensitivityValue = aimingValue,
            invertLook = invert,
            fieldOfView = fov,
            fieldOfViewValue = fovValue,
            stickLookSpeed = stickSpeed,
            stickLookSpeedValue = stickSpeedValue,
            stickDeadZone = deadZone,
            stickDeadZoneValue = deadZoneValue,
            stickResponse = curve,
            vibration = vibration,
            brightness = brightness,
            brightnessValue = brightnessValue,
            windowSize = windowSize,
            fullscreen = fullscreen,
            vsync = vsync,
            shadows = shadows,
            quality = quality,
        });
        return new Pages(game.SceneObject, controls.SceneObject, graphics.SceneObject,
            [BackButton(game.Transform), BackButton(controls.Transform), BackButton(graphics.Transform)], options, rebinder);
    }

    /// <summary>A slider on a row with its caption and the number it stands at.</summary>
    private static (Slider Slider, Label Value) SliderRow(Transform page, string name, string caption, string value, int row)
    {
        // The slider needs its size before Row is called, because Row reads it to align the right
        // edge: 700 - 30 - 220 = 450.
        var slider = Ui.CreateSlider(page, name, SliderSize);
        MenuWidgets.Row(page, caption, slider.Rect, row);
        return (slider, ValueLabel(page, name + "Value", value, row));
    }

    /// <summary>The number a slider stands at, just left of the slider on its row, clear of the knob at either end.</summary>
    private static Label ValueLabel(Transform page, string name, string text, int row)
    {
        var label = Ui.CreateLabel(page, name, text, ValueSize, UiStyle.SmallFontSize, TextAlign.Right);
        // Counts back from the row's right edge: 700 - 30 - 220 - 20 - 90 = 340. The label covers
        // 340 to 430, 20 short of the slider and 10 past the caption's box. The first terms repeat
        // how Row places the slider, so a changed margin there must be changed here too.
        float x = MenuWidgets.RowWidth - 30 - SliderSize.X - 20 - ValueSize.X;
        label.Rect.SetAnchored(new Vector2(0, 1), new Vector2(x, -110 - row * 86), ValueSize, new Vector2(0, 1));
        return label;
    }

    /// <summary>
    /// Pages under one parent share its top-left corner and lie over each other, which is why each
    /// starts switched off.
    /// </summary>
    public static Image Page(Transform parent, string name, string heading)
    {
        var page = MenuWidgets.Panel(parent, name, heading, PageSize);
        page.SceneObject.SetActive(false);
        return page;
    }

    /// <summary>The page's back button, at its bottom right; Escape and the gamepad's east button press it.</summary>
    public static Button BackButton(Transform page)
    {
        var back = Ui.CreateButton(page, "Back", "BACK", new Vector2(200, 64));
        back.Rect.SetAnchored(new Vector2(1, 0), new Vector2(-30, 30), new Vector2(200, 64), new Vector2(1, 0));
        // The scope goes on the page's own object, so it is switched on and off together with the
        // page.
        page.SceneObject.AddComponent(new FocusScope { BackButton = back });
        return back;
    }
}
