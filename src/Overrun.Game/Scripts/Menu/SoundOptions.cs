/*
 * Fills three volume sliders from the stored settings when the component starts, then listens to
 * them. A slider change is written to the settings first; Apply then hands the settings to the
 * audio module and redraws the percentages, which are read back from the settings, not from the
 * sliders.
 */
using System.Globalization;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Menu;

/// <summary>Binds the sound page's three volume sliders to the stored settings; a change is heard at once.</summary>
public class SoundOptions : Component
{
    public Slider master = null!;
    public Slider effects = null!;
    public Slider music = null!;
    public Label masterValue = null!;
    public Label effectsValue = null!;
    public Label musicValue = null!;

    private GameSettings settings = null!;

    protected override void OnStart()
    {
        settings = new GameSettings(Engine.Preferences);
        // The sliders are filled before the handlers below are attached, so loading does not write
        // the values back.
        master.SetValueWithoutNotify(settings.MasterVolume);
        effects.SetValueWithoutNotify(settings.EffectsVolume);
        music.SetValueWithoutNotify(settings.MusicVolume);
        ShowValues();
        master.ValueChanged += v => { settings.MasterVolume = v; Apply(); };
        effects.ValueChanged += v => { settings.EffectsVolume = v; Apply(); };
        music.ValueChanged += v => { settings.MusicVolume = v; Apply(); };
    }

    private void Apply()
    {
        settings.ApplyToAudio(Engine.Module<AudioSystem>());
        ShowValues();
    }

    private void ShowValues()
    {
        masterValue.Text = Percent(settings.MasterVolume);
        effectsValue.Text = Percent(settings.EffectsVolume);
        musicValue.Text = Percent(settings.MusicVolume);
    }

    /// <summary>
    /// Takes a fraction and rounds to whole percent: 0.756 gives "76 %".
    /// </summary>
    private static string Percent(float v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
}
