using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.Save;

/// <summary>Carries a saved run from the menu into the town that continues it: kept across the scene change, taken by the town as it builds.</summary>
public class ContinueRun : Component
{
    public const string ObjectName = "ContinueRun";

    public SavedRun run = null!;

    /// <summary>The next town to build continues <paramref name="saved"/>.</summary>
    public static void Request(GameEngine engine, SavedRun saved)
    {
        Take(engine);
        var carrier = engine.Scenes.Active.CreateObject(ObjectName);
        carrier.AddComponent(new ContinueRun { run = saved });
        engine.Scenes.KeepAcrossLoads(carrier);
    }

    /// <summary>The run asked for, or null for a new one; either way no request is left behind.</summary>
    public static SavedRun? Take(GameEngine engine)
    {
        if (engine.Scenes.Persistent.Find(ObjectName) is not { } carrier) return null;
        var saved = carrier.GetComponent<ContinueRun>()?.run;
        carrier.DestroyNow();
        return saved;
    }
}
