/*
 * Fills the given SceneManager with one Register call per scene definition, menu first and
 * survival last; it holds no state, so a scene's place comes only from where its call stands.
 */
using Overrun.Engine.Core;
using Overrun.Game.Content.ConnectionTest;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Menu;
using Overrun.Game.Content.Multiplayer;
using Overrun.Game.Content.Practice;
using Overrun.Game.Content.Showcase;

namespace Overrun.Game.Content;

/// <summary>The game's build list, in order: the first entry is the scene the game opens with.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        // A call placed above this one would make another scene the opening one.
        scenes.Register(MainMenuScene.Definition);
        scenes.Register(LevelScene.Definition);
        scenes.Register(PracticeScene.Definition);
        scenes.Register(ConnectionTestScenes.Start);
        scenes.Register(ConnectionTestScenes.Floor);
        scenes.Register(ShowcaseScene.Definition);
        scenes.Register(LobbyScene.Definition);
        scenes.Register(MatchScene.Definition);
        scenes.Register(SurvivalScene.Definition);
    }
}
