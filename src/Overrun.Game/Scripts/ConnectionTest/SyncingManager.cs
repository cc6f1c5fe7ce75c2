using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.ConnectionTest;

/// <summary>Part of the connection test's scene set-up; it does nothing itself.</summary>
public class SyncingManager : Component
{
}
