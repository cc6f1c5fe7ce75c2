/*
 * Builds the sound page from the same Page and BackButton helpers as the other option pages, so it
 * starts inactive and has its own FocusScope. Volume makes each slider with its value label, and
 * Build hands the three pairs to a SoundOptions component on the logic object.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.Menu;

namespace Overrun.Game.Content.Menu;

/// <summary>The options page of the sound: master, effects and music volume, each a slider with its value.</summary>
public static class SoundPageBuilder
{
    private static readonly Vector2 SliderSize = new(220, 40), ValueSize = new(110, 40);

    public sealed record SoundPage(SceneObject Page, Button Back, SoundOptions Options);

    /// <param name="logic">An object that stays active while the pages come and go; the page's component lives on it.</param>
    public static SoundPage Build(Transform parent, SceneObject logic)
    {
        var page = OptionsBuilder.Page(parent, "SoundPanel", "Sound");
        var (master, masterValue) = Volume(page.Transform, "MasterVolume", "Master volume", 0);
        var (effects, effectsValue) = Volume(page.Transform, "EffectsVolume", "Effects", 1);
        var (music, musicValue) = Volume(page.Transform, "MusicVolume", "Music", 2);
        // Lives on the logic object, since the page itself is inactive from the start.
        var options = logic.AddComponent(new SoundOptions
        {
            master = master,
            effects = effects,
            music = music,
            masterValue = masterValue,
            effectsValue = effectsValue,
            musicValue = musicValue,
        });
        return new SoundPage(page.SceneObject, OptionsBuilder.BackButton(page.Transform), options);
    }

    /// <summary>
    /// The value label starts empty and is filled in from outside this builder.
    /// </summary>
    private static (Slider, Label) Volume(Transform page, string name, string caption, int row)
    {
        var slider = Ui.CreateSlider(page, name, SliderSize);
        MenuWidgets.Row(page, caption, slider.Rect, row);
        var value = Ui.CreateLabel(page, name + "Value", "", ValueSize, UiStyle.SmallFontSize, TextAlign.Right);
        // Gives 700 - 30 - 220 - 20 - 110 = 320, so the right-aligned number ends at 430, 20
        // before the slider at 450.
        float x = MenuWidgets.RowWidth - 30 - SliderSize.X - 20 - ValueSize.X;
        value.Rect.SetAnchored(new Vector2(0, 1), new Vector2(x, -110 - row * 86), ValueSize, new Vector2(0, 1));
        return (slider, value);
    }
}
