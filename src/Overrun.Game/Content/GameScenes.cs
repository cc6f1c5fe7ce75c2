using Overrun.Engine.Core;

namespace Overrun.Game.Content;

/// <summary>The game's build list, in order: the first entry is the scene the game opens with.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(new SceneDefinition("MainMenu", _ => { }));
    }
}
