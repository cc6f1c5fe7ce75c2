using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.TouchControls;

namespace Overrun.Game.Content.Player;

/// <summary>
/// The single-player HUD: health at the bottom left, magazine and reserve at the bottom right, the
/// two crosshairs in the centre, the full-screen blood overlay and the touch controls' root.
/// </summary>
public sealed class PlayerHud
{
    public static readonly Color Blood = new(0.55f, 0.02f, 0.02f, 0.38f);
    private static readonly Vector2 CounterSize = new(520, 64);

    private PlayerHud(Canvas canvas, Label health, Label currentBullets, Label magazines, SceneObject fullCrosshair, SceneObject aimCrosshair, SceneObject bloodEffect, SceneObject mobileUI)
    {
        Canvas = canvas;
        Health = health;
        CurrentBullets = currentBullets;
        Magazines = magazines;
        FullCrosshair = fullCrosshair;
        AimCrosshair = aimCrosshair;
        BloodEffect = bloodEffect;
        MobileUI = mobileUI;
    }

    public Canvas Canvas { get; }
    public Label Health { get; }
    public Label CurrentBullets { get; }
    public Label Magazines { get; }
    public SceneObject FullCrosshair { get; }
    public SceneObject AimCrosshair { get; }
    public SceneObject BloodEffect { get; }
    public SceneObject MobileUI { get; }

    /// <summary>The count of zombies still standing, at the top of the screen; the level sets what fills it.</summary>
    public Label ZombiesLeft { get; private init; } = null!;

    /// <summary>The ring round the crosshair that flashes when a shot does damage.</summary>
    public SceneObject HitMarker { get; private init; } = null!;

    /// <summary>The mark over the crosshair when a shot kills: a bright cross, unlike the hit ring.</summary>
    public SceneObject KillMarker { get; private init; } = null!;

    /// <summary>A short notice low under the crosshair: what a pickup gave.</summary>
    public Label Notice { get; private init; } = null!;

    /// <summary>A red mark on a circle round the centre, on the side a blow came from.</summary>
    public RectTransform DamageMarker { get; private init; } = null!;

    /// <summary>The hint low under the crosshair when the magazine is empty.</summary>
    public Label EmptyHint { get; private init; } = null!;

    public static PlayerHud Build(Scene scene, GameEngine engine)
    {
        var canvas = Ui.CreateCanvas(scene, "HUD");
        var root = canvas.Transform;

        var blood = Ui.CreateImage(root, "BloodEffect", Blood, ImageShape.Rect, UiStyle.ReferenceResolution);
        blood.RaycastTarget = false;
        blood.Rect.SetStretch();
        blood.SceneObject.SetActive(false);

        var healthPanel = Ui.CreatePanel(root, "HealthPanel", new Vector2(260, 84));
        healthPanel.Rect.SetAnchored(new Vector2(0, 0), new Vector2(40, 40), new Vector2(260, 84), new Vector2(0, 0));
        Dim(Ui.CreateLabel(healthPanel.Transform, "HealthCaption", "HEALTH", new Vector2(110, 30), 22)).Rect
            .SetAnchored(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(110, 30), new Vector2(0, 0.5f));
        var health = Ui.CreateLabel(healthPanel.Transform, "Health", "100", new Vector2(110, 56), 46);
        health.Align = TextAlign.Right;
        health.Rect.SetAnchored(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(120, 56), new Vector2(1, 0.5f));

        var ammoPanel = Ui.CreatePanel(root, "AmmoPanel", new Vector2(300, 84));
        ammoPanel.Rect.SetAnchored(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(300, 84), new Vector2(1, 0));
        var current = Ui.CreateLabel(ammoPanel.Transform, "CurrentBullets", "30", new Vector2(120, 56), 46);
        current.Align = TextAlign.Right;
        current.Rect.SetAnchored(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(120, 56), new Vector2(0, 0.5f));
        Dim(Ui.CreateLabel(ammoPanel.Transform, "Slash", "/", new Vector2(30, 56), 40)).Rect
            .SetAnchored(new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(30, 56), new Vector2(0, 0.5f));
        var magazines = Dim(Ui.CreateLabel(ammoPanel.Transform, "Magazines", "60", new Vector2(100, 56), 32));
        magazines.Rect.SetAnchored(new Vector2(0, 0.5f), new Vector2(185, -4), new Vector2(100, 56), new Vector2(0, 0.5f));

        // The count stands on a panel of its own at the top: it must read against a bright sky.
        var counterPanel = Ui.CreatePanel(root, "ZombiesLeftPanel", CounterSize);
        counterPanel.RaycastTarget = false;
        counterPanel.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -28), CounterSize, new Vector2(0.5f, 1));
        var counter = Ui.CreateLabel(counterPanel.Transform, "ZombiesLeft", "", CounterSize, UiStyle.BodyFontSize, TextAlign.Center);
        counter.Bold = true;
        counter.Rect.SetStretch();

        var full = Crosshair(root, "CrosshairFull", 44, ImageShape.Cross);
        var aim = Crosshair(root, "CrosshairAim", 8, ImageShape.Circle);
        aim.SetActive(false);

        var hitMarker = Ui.CreateImage(root, "HitMarker", new Color(1f, 0.25f, 0.2f, 0.95f), ImageShape.Ring, new Vector2(64, 64));
        hitMarker.RaycastTarget = false;
        hitMarker.Thickness = 4;
        hitMarker.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var kill = Ui.CreateImage(root, "KillMarker", new Color(1f, 0.92f, 0.7f, 1f), ImageShape.Cross, new Vector2(76, 76));
        kill.RaycastTarget = false;
        kill.Thickness = 7;
        kill.CornerRadius = 22;
        kill.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76));
        var damage = Ui.CreateImage(root, "DamageMarker", new Color(0.9f, 0.08f, 0.05f, 0.85f), ImageShape.Circle, new Vector2(46, 46));
        damage.RaycastTarget = false;
        damage.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46));
        // The hints stand in the lower third, clear of the crosshair and of what it aims at.
        var notice = HintLabel(root, "Notice", -330, UiStyle.Accent);
        var emptyHint = HintLabel(root, "EmptyHint", -260, UiStyle.Text);

        var mobileUI = TouchControlsContent.Build(root, engine, engine.Platform.ScreenWidth, engine.Platform.ScreenHeight);
        return new PlayerHud(canvas, health, current, magazines, full, aim, blood.SceneObject, mobileUI)
        {
            ZombiesLeft = counter,
            HitMarker = hitMarker.SceneObject,
            KillMarker = kill.SceneObject,
            Notice = notice,
            DamageMarker = damage.Rect,
            EmptyHint = emptyHint,
        };
    }

    /// <summary>A line of bold text on a dark backing, its middle <paramref name="y"/> canvas units from the crosshair's (negative: below).</summary>
    private static Label HintLabel(Transform root, string name, float y, Color color)
    {
        var size = new Vector2(760, 52);
        var backing = Ui.CreatePanel(root, name + "Panel", size);
        backing.RaycastTarget = false;
        backing.Rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        var label = Ui.CreateLabel(backing.Transform, name, "", size, UiStyle.BodyFontSize, TextAlign.Center);
        label.Bold = true;
        label.Color = color;
        label.Rect.SetStretch();
        return label;
    }

    private static Label Dim(Label label)
    {
        label.Color = UiStyle.TextDim;
        return label;
    }

    private static SceneObject Crosshair(Transform parent, string name, float size, ImageShape shape)
    {
        var image = Ui.CreateImage(parent, name, new Color(1f, 1f, 1f, 0.85f), shape, new Vector2(size, size));
        image.RaycastTarget = false;
        image.Thickness = 3;
        image.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        return image.SceneObject;
    }
}
