using System.Collections;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Menu;

/// <summary>
/// The main menu: shows and hides its panels with short animations, loads a level in the background
/// behind a loading screen whose bar rises at most one unit per second, and quits.
/// </summary>
public class MainMenuController : Component
{
    public Animator anim = null!;
    /// <summary>Kept with the menu for designers; nothing reads it.</summary>
    public string newGameSceneName = "";
    public int quickSaveSlotID;
    public SceneObject MainOptionsPanel = null!;
    public SceneObject StartGameOptionsPanel = null!;
    public SceneObject GamePanel = null!;
    public SceneObject ControlsPanel = null!;
    public SceneObject GfxPanel = null!;
    public SceneObject LoadGamePanel = null!;
    public SceneObject LoaderUI = null!;
    public Slider progressSlider = null!;
    /// <summary>Further pages beside the option pages (sound, high scores): one page shows at a time.</summary>
    public SceneObject[] extraPages = [];

    public const string QuickSaveSlotKey = "quickSaveSlot";
    public const string ButtonsOn = "buttonTweenAnims_on", ButtonsOff = "buttonTweenAnims_off";
    public const string PagesOn = "OptTweenAnim_on", PagesOff = "OptTweenAnim_off";
    private const float ActivationProgress = 0.9f;

    protected override void OnStart()
    {
        anim = GetComponent<Animator>()!;
        Engine.Preferences.SetInt(QuickSaveSlotKey, quickSaveSlotID);
        // A level left behind may have locked the cursor, and the menu is worked with the pointer.
        Engine.Platform.CursorLock = CursorLockMode.None;
        Engine.Platform.CursorVisible = true;
    }

    public void openOptions()
    {
        MainOptionsPanel.SetActive(true);
        StartGameOptionsPanel.SetActive(false);
        anim.Play(ButtonsOn);
    }

    public void openStartGameOptions()
    {
        MainOptionsPanel.SetActive(false);
        StartGameOptionsPanel.SetActive(true);
        anim.Play(ButtonsOn);
    }

    public void openOptions_Game() => ShowPage(GamePanel);

    public void openOptions_Controls() => ShowPage(ControlsPanel);

    public void openOptions_Gfx() => ShowPage(GfxPanel);

    public void openContinue_Load() => ShowPage(LoadGamePanel);

    /// <summary>Shows one of <see cref="extraPages"/> (or any option page), hiding the others.</summary>
    public void openPage(SceneObject page) => ShowPage(page);

    public void back_options() => anim.Play(ButtonsOff);

    public void back_options_panels() => anim.Play(PagesOff);

    public void newGame(int index) => StartRoutine(Load(index));

    public void Quit() => Engine.Platform.Quit();

    private void ShowPage(SceneObject page)
    {
        GamePanel.SetActive(page == GamePanel);
        ControlsPanel.SetActive(page == ControlsPanel);
        GfxPanel.SetActive(page == GfxPanel);
        LoadGamePanel.SetActive(page == LoadGamePanel);
        foreach (var extra in extraPages) extra.SetActive(page == extra);
        anim.Play(PagesOn);
    }

    private IEnumerator Load(int index)
    {
        progressSlider.Value = 0;
        LoaderUI.SetActive(true);
        var load = Engine.Scenes.LoadSceneInBackground(index);
        if (load is null) yield break; // no such scene: the loading screen stays
        load.AllowActivation = false;
        float displayed = 0;
        while (true)
        {
            if (load.IsDone) yield break;
            float target = load.Progress;
            float dt = Engine.Time.UnscaledDeltaTime;
            displayed = MathF.Abs(target - displayed) <= dt ? target : displayed + MathF.Sign(target - displayed) * dt;
            progressSlider.Value = displayed;
            if (displayed >= ActivationProgress)
            {
                progressSlider.Value = 1;
                load.AllowActivation = true;
            }
            yield return null;
        }
    }
}
