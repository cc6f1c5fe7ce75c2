using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Practice;
using Overrun.Game.Scripts.Menu;
using Overrun.Game.Scripts.Save;

namespace Overrun.Game.Content.Menu;

/// <summary>
/// "MainMenu", the first scene: the town at dusk behind the menu, the title, the main buttons,
/// the sliding panels of game choices and options, the option pages and the loading screen.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static SceneDefinition Definition => new(Name, Build);

    private static readonly Vector2 SidePanelSize = new(480, 840), OptionsPanelSize = new(480, 700);
    // The side panels start below the title, whose last letter reaches over their left edge.
    private static readonly Vector2 SideShown = new(620, -230), SideHidden = new(-600, -230);
    /// <summary>The play panel's buttons start under its difficulty picker.</summary>
    private const float PlayButtonsTop = -260;
    private static readonly Vector2 PagesShown = new(1120, -40), PagesHidden = new(2100, -40);

    private static void Build(Scene scene)
    {
        Backdrop(scene);
        var canvas = Ui.CreateCanvas(scene, "Menu");
        canvas.FitInside = true; // the pages stand at the right: a narrow window must not cut them off
        var root = canvas.Transform;
        var anim = canvas.SceneObject.AddComponent(new Animator { Controller = MenuAnimations.Controller() });

        // The sliding panels come first so the fixed column draws over them as they pass.
        var side = Ui.CreateElement(root, "SidePanels", SidePanelSize);
        side.SetAnchored(new Vector2(0, 1), SideHidden, SidePanelSize, new Vector2(0, 1));
        var start = MenuWidgets.Panel(side.Transform, "StartGameOptionsPanel", "Play", SidePanelSize);
        var options = MenuWidgets.Panel(side.Transform, "MainOptionsPanel", "Options", OptionsPanelSize);

        var pagesRoot = Ui.CreateElement(root, "OptionPages", OptionsBuilder.PageSize);
        pagesRoot.SetAnchored(new Vector2(0, 1), PagesHidden, OptionsBuilder.PageSize, new Vector2(0, 1));
        var pages = OptionsBuilder.Build(pagesRoot.Transform, canvas.SceneObject);
        var load = OptionsBuilder.Page(pagesRoot.Transform, "LoadGamePanel", "Continue");
        var slot = Ui.CreateLabel(load.Transform, "Slot", "", new Vector2(700, 60), UiStyle.BodyFontSize);
        slot.Rect.SetAnchored(new Vector2(0, 1), new Vector2(30, -110), new Vector2(700, 60), new Vector2(0, 1));
        slot.Color = UiStyle.TextDim;
        var saveText = Ui.CreateLabel(load.Transform, "SavedRun", "", new Vector2(700, 110), UiStyle.SmallFontSize);
        saveText.Wrap = true;
        saveText.Rect.SetAnchored(new Vector2(0, 1), new Vector2(30, -180), new Vector2(700, 110), new Vector2(0, 1));
        var continueButton = MenuWidgets.ColumnButton(load.Transform, "Continue", "CONTINUE", 2, top: -130);
        var sound = SoundPageBuilder.Build(pagesRoot.Transform, canvas.SceneObject);
        var scores = HighScoresPageBuilder.Build(pagesRoot.Transform, canvas.SceneObject);

        Title(root);
        var resume = MenuWidgets.ColumnButton(root, "Continue", "CONTINUE", 0, top: -380, left: 120);
        var play = MenuWidgets.ColumnButton(root, "Play", "PLAY", 1, top: -380, left: 120);
        var openOptions = MenuWidgets.ColumnButton(root, "Options", "OPTIONS", 2, top: -380, left: 120);
        var openScores = MenuWidgets.ColumnButton(root, "HighScores", "HIGH SCORES", 3, top: -380, left: 120);
        var quit = MenuWidgets.ColumnButton(root, "Quit", "QUIT", 4, top: -380, left: 120);

        DifficultyPickerBuilder.Build(start.Transform, canvas.SceneObject, new Vector2(30, -100), MenuWidgets.ButtonSize.X);
        var town = MenuWidgets.ColumnButton(start.Transform, "Town", "THE TOWN", 0, top: PlayButtonsTop);
        var survival = MenuWidgets.ColumnButton(start.Transform, "Survival", "SURVIVAL", 1, top: PlayButtonsTop);
        var practice = MenuWidgets.ColumnButton(start.Transform, "Practice", "PRACTICE YARD", 2, top: PlayButtonsTop);
        var online = MenuWidgets.ColumnButton(start.Transform, "Online", "ONLINE", 3, top: PlayButtonsTop);
        var continueRun = MenuWidgets.ColumnButton(start.Transform, "ContinueRun", "CONTINUE", 4, top: PlayButtonsTop);
        var startBack = MenuWidgets.ColumnButton(start.Transform, "Back", "BACK", 5, top: PlayButtonsTop);

        var game = MenuWidgets.ColumnButton(options.Transform, "Game", "GAME", 0);
        var controls = MenuWidgets.ColumnButton(options.Transform, "Controls", "CONTROLS", 1);
        var graphics = MenuWidgets.ColumnButton(options.Transform, "Graphics", "GRAPHICS", 2);
        var soundButton = MenuWidgets.ColumnButton(options.Transform, "Sound", "SOUND", 3);
        var continueLoad = MenuWidgets.ColumnButton(options.Transform, "ContinueLoad", "CONTINUE / LOAD", 4);
        var optionsBack = MenuWidgets.ColumnButton(options.Transform, "Back", "BACK", 5);

        ControlHints.Build(root, x: 120);

        var loader = Ui.CreatePanel(root, "LoaderUI", UiStyle.ReferenceResolution);
        loader.Color = new Color(0.09f, 0.10f, 0.12f, 1f);
        loader.CornerRadius = 0;
        loader.Rect.SetStretch();
        var loading = Ui.CreateLabel(loader.Transform, "Loading", "LOADING", new Vector2(900, 80), UiStyle.HeadingFontSize, TextAlign.Center);
        loading.Bold = true;
        loading.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(900, 80));
        var bar = Ui.CreateProgressBar(loader.Transform, "Progress", new Vector2(900, 22));
        bar.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 22));
        var tip = Ui.CreateLabel(loader.Transform, "Tip", "Headshots do not count extra. Reload behind cover.", new Vector2(1200, 50), UiStyle.SmallFontSize, TextAlign.Center);
        tip.Color = UiStyle.TextDim;
        tip.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(1200, 50));
        loader.SceneObject.SetActive(false);

        var menu = canvas.SceneObject.AddComponent(new MainMenuController
        {
            quickSaveSlotID = 1,
            MainOptionsPanel = options.SceneObject,
            StartGameOptionsPanel = start.SceneObject,
            GamePanel = pages.Game,
            ControlsPanel = pages.Controls,
            GfxPanel = pages.Graphics,
            LoadGamePanel = load.SceneObject,
            LoaderUI = loader.SceneObject,
            progressSlider = bar,
            extraPages = [sound.Page, scores.Page],
        });
        canvas.SceneObject.AddComponent(new MenuTween { animator = anim, layer = 0, onState = MainMenuController.ButtonsOn, offState = MainMenuController.ButtonsOff, target = side, shownPosition = SideShown, hiddenPosition = SideHidden });
        canvas.SceneObject.AddComponent(new MenuTween { animator = anim, layer = 1, onState = MainMenuController.PagesOn, offState = MainMenuController.PagesOff, target = pagesRoot, shownPosition = PagesShown, hiddenPosition = PagesHidden });
        slot.SceneObject.AddComponent(new QuickSaveLabel { label = slot });

        int levelIndex = scene.Engine.Scenes.IndexOf(LevelScene.Name);
        int practiceIndex = scene.Engine.Scenes.IndexOf(PracticeScene.Name);
        play.Clicked += menu.openStartGameOptions;
        openOptions.Clicked += menu.openOptions;
        quit.Clicked += menu.Quit;
        town.Clicked += () => { ContinueRun.Take(scene.Engine); menu.newGame(levelIndex); };
        practice.Clicked += () => menu.newGame(practiceIndex);
        int survivalIndex = scene.Engine.Scenes.IndexOf(SurvivalScene.Name);
        survival.Clicked += () => menu.newGame(survivalIndex);
        soundButton.Clicked += () => menu.openPage(sound.Page);
        openScores.Clicked += () => { menu.openPage(scores.Page); scores.Scores.Show(); };
        sound.Back.Clicked += menu.back_options_panels;
        scores.Back.Clicked += menu.back_options_panels;
        canvas.SceneObject.AddComponent(new ContinueOption { continueButtons = [resume, continueRun, continueButton], description = saveText, menu = menu, levelIndex = levelIndex });
        int lobbyIndex = scene.Engine.Scenes.IndexOf(Multiplayer.LobbyScene.Name);
        online.Clicked += () => menu.newGame(lobbyIndex);
        startBack.Clicked += menu.back_options;
        optionsBack.Clicked += menu.back_options;
        game.Clicked += menu.openOptions_Game;
        controls.Clicked += menu.openOptions_Controls;
        graphics.Clicked += menu.openOptions_Gfx;
        continueLoad.Clicked += menu.openContinue_Load;
        foreach (var back in pages.BackButtons) back.Clicked += menu.back_options_panels;
        OptionsBuilder.BackButton(load.Transform).Clicked += menu.back_options_panels;
        load.SceneObject.GetComponent<FocusScope>()!.FirstFocus = continueButton;

        // Escape (or the gamepad's east button) goes back out of a panel; the shoulder buttons step through the option pages.
        start.SceneObject.AddComponent(new FocusScope { BackButton = startBack });
        options.SceneObject.AddComponent(new FocusScope
        {
            BackButton = optionsBack,
            PageButtons = [game, controls, graphics, soundButton, continueLoad],
            Pages = [pages.Game, pages.Controls, pages.Graphics, sound.Page, load.SceneObject],
        });
    }

    private static void Title(Transform root)
    {
        var title = Ui.CreateLabel(root, "Title", "OVERRUN", new Vector2(1000, 130), 120);
        title.Bold = true;
        title.Shadow = true;
        title.Color = UiStyle.Accent;
        title.Rect.SetAnchored(new Vector2(0, 1), new Vector2(112, -110), new Vector2(1000, 130), new Vector2(0, 1));
        var subtitle = Ui.CreateLabel(root, "Subtitle", "Hold the town. Count your rounds.", new Vector2(1000, 50), UiStyle.BodyFontSize);
        subtitle.Shadow = true;
        subtitle.Rect.SetAnchored(new Vector2(0, 1), new Vector2(120, -250), new Vector2(1000, 50), new Vector2(0, 1));
    }

    /// <summary>
    /// The town at dusk, seen from the main street: a low orange sun throwing long shadows, a violet
    /// sky over the hills, the street lamps lit, and the dead waiting among the parked cars.
    /// </summary>
    internal static void Backdrop(Scene scene)
    {
        new TownBuilder(scene, null).Build();
        scene.CreateObject("Music").AddComponent(new Overrun.Engine.Audio.MusicBed { Clip = SoundBank.MenuBed, Level = 0.35f });
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(16, 58, 0);
        sun.AddComponent(new Light { Intensity = 0.85f, Color = new Color(1f, 0.66f, 0.42f) });
        scene.CreateObject("Lighting").AddComponent(new SceneLighting
        {
            Ambient = new Color(0.34f, 0.32f, 0.44f),
            GroundAmbient = new Color(0.24f, 0.2f, 0.2f),
            FogColor = new Color(0.5f, 0.41f, 0.44f),
            SkyHorizon = new Color(0.86f, 0.55f, 0.4f),
            SkyTop = new Color(0.2f, 0.2f, 0.36f),
            FogStart = 12,
            FogEnd = 95,
        });
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent(new Camera { FieldOfView = 50 });
        cameraObject.Transform.Position = new Vector3(1.8f, 1.6f, -45);
        cameraObject.Transform.EulerAngles = new Vector3(3, 10, 0);
        cameraObject.AddComponent(new Scripts.Menu.MenuCameraDrift());

        var kinds = new[] { ZombieKind.Walker, ZombieKind.Brute, ZombieKind.Runner, ZombieKind.Walker, ZombieKind.Runner, ZombieKind.Walker };
        var places = new[] { new Vector3(3.5f, 0, -33), new Vector3(6, 0, -28), new Vector3(1, 0, -24), new Vector3(-1.5f, 0, -30), new Vector3(-0.5f, 0, -19), new Vector3(4.5f, 0, -16) };
        for (int i = 0; i < kinds.Length; i++)
        {
            var zombie = scene.CreateObject("Zombie");
            zombie.Transform.Position = places[i];
            zombie.Transform.EulerAngles = new Vector3(0, 180 + i * 15 - 20, 0);
            ZombieCharacter.Build(zombie, kinds[i], variant: i);
        }
    }
}
