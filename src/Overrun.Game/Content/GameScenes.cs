using Overrun.Engine.Core;
using Overrun.Game.Content.Showcase;

namespace Overrun.Game.Content;

/// <summary>The game's build list, in order: the first entry is the scene the game opens with.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(ShowcaseScene.Definition);
        scenes.Register(new SceneDefinition("MainMenu", _ => { }));
    }
}
