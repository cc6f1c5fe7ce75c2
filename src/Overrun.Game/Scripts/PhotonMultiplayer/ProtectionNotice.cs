using System.Globalization;
using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>Shows, while the local soldier is under spawn protection, how long it lasts and that firing ends it.</summary>
public class ProtectionNotice : Component
{
    public Label label = null!;
    public PlayersSpawner spawner = null!;

    private int shownTenths = -1;

    protected override void OnUpdate()
    {
        var own = spawner.Soldiers().FirstOrDefault(s => s.IsMine);
        float left = own?.ProtectionLeft ?? 0;
        bool shown = left > 0;
        if (label.SceneObject.ActiveSelf != shown) label.SceneObject.SetActive(shown);
        int tenths = (int)MathF.Ceiling(left * 10);
        if (!shown || tenths == shownTenths) return;
        shownTenths = tenths;
        label.Text = "SPAWN PROTECTION  " + (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s  (firing ends it)";
    }
}
