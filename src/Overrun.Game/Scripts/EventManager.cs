using Overrun.Engine.Core;

namespace Overrun.Game.Scripts;

/// <summary>Button operation that loads the single-player level at once.</summary>
public class EventManager : Component
{
    public const string LevelSceneName = "Level";

    public void GoToGameScene() => Engine.Scenes.LoadScene(LevelSceneName);
}
