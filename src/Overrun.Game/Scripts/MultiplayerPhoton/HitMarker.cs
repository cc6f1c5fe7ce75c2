using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>The mark at the crosshair that flashes when the local player's shot hits another player.</summary>
public class HitMarker : Component
{
    public const string ObjectName = "HitMarker";
    public const float ShowSeconds = 0.15f;

    public Image marker = null!;

    /// <summary>Whether the mark is showing now.</summary>
    public bool IsShown => marker.Enabled;

    protected override void OnStart() => marker.Enabled = false;

    public void Show()
    {
        marker.Enabled = true;
        CancelCalls(nameof(Hide));
        CallLater(nameof(Hide), ShowSeconds);
    }

    private void Hide() => marker.Enabled = false;
}
