using System.Globalization;
using System.Numerics;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.Menu;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Game.Scripts;

/// <summary>
/// What the HUD tells the player besides the numbers: a hit marker when a shot damages a zombie or
/// breakable scenery, a kill marker of another shape and a sound when it kills, a short notice on a
/// pickup, a marker on the side a blow came from, and a hint when the magazine is empty that names
/// the reload control of the device used last. It watches the rifle and the soldier and changes
/// neither; a gamepad rumbles on shots and blows where the player keeps vibration on.
/// </summary>
public class HudFeedback : Component
{
    public Rifle rifle = null!;
    public MovementStateManager player = null!;
    /// <summary>The view the damage marker is placed relative to.</summary>
    public Transform view = null!;
    public SceneObject hitMarker = null!;
    /// <summary>Shown instead of the hit marker when the shot killed.</summary>
    public SceneObject killMarker = null!;
    public AudioClip? killSound;
    public AudioSource? audioSource;
    public Label notice = null!;
    /// <summary>What shows and hides with the notice: its backing.</summary>
    public SceneObject noticePanel = null!;
    /// <summary>Placed on a circle around the screen's centre, on the side the blow came from.</summary>
    public RectTransform damageMarker = null!;
    public Label emptyHint = null!;
    public SceneObject emptyHintPanel = null!;
    public float hitMarkerSeconds = 0.15f;
    public float killMarkerSeconds = 0.45f;
    public float noticeSeconds = 2f;
    public float damageMarkerSeconds = 1f;
    /// <summary>Radius of the damage marker's circle, in canvas units.</summary>
    public float damageMarkerRadius = 220f;

    private float hitMarkerLeft, killMarkerLeft, noticeLeft, damageMarkerLeft;
    private int lastRounds, lastMagazine;
    private float lastHealth;
    private string reloadKey = "R", reloadButton = "(X)";
    private InputDevices devices = null!;
    private bool vibration;

    protected override void OnStart()
    {
        rifle.DamagingHit += OnDamagingHit;
        lastRounds = Rounds;
        lastMagazine = rifle.currentBullets;
        lastHealth = player.currentHealth;
        devices = Engine.Module<InputDevices>();
        vibration = new GameSettings(Engine.Preferences).Vibration;
        using (var controls = new MobileControls(Engine))
        {
            reloadKey = ControlPrompt.For(controls.PlayerMain.Reload, InputDeviceKind.Keyboard);
            reloadButton = ControlPrompt.For(controls.PlayerMain.Reload, InputDeviceKind.Gamepad);
        }
        hitMarker.SetActive(false);
        killMarker.SetActive(false);
        noticePanel.SetActive(false);
        damageMarker.SceneObject.SetActive(false);
        emptyHintPanel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Component.IsAlive(rifle)) rifle.DamagingHit -= OnDamagingHit;
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        int rounds = Rounds;
        if (rounds > lastRounds) Notify("+" + (rounds - lastRounds).ToString(CultureInfo.InvariantCulture) + " rounds");
        lastRounds = rounds;
        float health = player.currentHealth;
        if (health > lastHealth) Notify("Health restored");
        else if (health < lastHealth)
        {
            ShowBlowFrom(NearestZombie());
            PadRumble.Blow(devices, vibration);
        }
        lastHealth = health;
        if (rifle.currentBullets < lastMagazine && !rifle.IsReloading) PadRumble.Shot(devices, vibration);
        lastMagazine = rifle.currentBullets;

        Countdown(ref hitMarkerLeft, dt, hitMarker);
        Countdown(ref killMarkerLeft, dt, killMarker);
        Countdown(ref noticeLeft, dt, noticePanel);
        Countdown(ref damageMarkerLeft, dt, damageMarker.SceneObject);
        ShowEmptyHint();
    }

    /// <summary>The vibration option, read at start and changed from the pause's options.</summary>
    public void SetVibration(bool on) => vibration = on;

    /// <summary>Rounds in the magazine and in reserve: a reload moves them, only a pickup adds to them.</summary>
    private int Rounds => rifle.currentBullets + rifle.magazines;

    private void OnDamagingHit(SceneObject target, bool killed)
    {
        if (!killed)
        {
            hitMarkerLeft = hitMarkerSeconds;
            hitMarker.SetActive(true);
            return;
        }
        hitMarkerLeft = 0;
        hitMarker.SetActive(false);
        killMarkerLeft = killMarkerSeconds;
        killMarker.SetActive(true);
        audioSource?.PlayOneShot(killSound);
    }

    private void Notify(string text)
    {
        notice.Text = text;
        noticeLeft = noticeSeconds;
        noticePanel.SetActive(true);
    }

    /// <summary>The marker on the side of <paramref name="attacker"/> as the view sees it: ahead is up, behind is down.</summary>
    private void ShowBlowFrom(Vector3? attacker)
    {
        if (attacker is not { } from) return;
        var toAttacker = from - player.Transform.Position;
        var forward = view.Forward;
        float angle = MathF.Atan2(toAttacker.X, toAttacker.Z) - MathF.Atan2(forward.X, forward.Z);
        damageMarker.AnchoredPosition = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * damageMarkerRadius;
        damageMarkerLeft = damageMarkerSeconds;
        damageMarker.SceneObject.SetActive(true);
    }

    private Vector3? NearestZombie()
    {
        Vector3? nearest = null;
        float best = float.MaxValue;
        var at = player.Transform.Position;
        var roots = SceneObject.Scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var obj = roots[i];
            if (!obj.ActiveInHierarchy || obj.GetComponent<Zombie>() is not { IsDying: false } zombie) continue;
            float d = Vector3.DistanceSquared(zombie.Transform.Position, at);
            if (d < best) { best = d; nearest = zombie.Transform.Position; }
        }
        return nearest;
    }

    /// <summary>An empty magazine reloads by itself while there are rounds in reserve; with none, only a pickup helps.</summary>
    private void ShowEmptyHint()
    {
        bool empty = rifle.currentBullets <= 0;
        if (empty)
        {
            string text = rifle.magazines <= 0 ? "Out of ammunition: find a pickup"
                : rifle.IsReloading ? "Magazine empty: reloading"
                : $"Magazine empty: press {(devices.LastUsed == InputDeviceKind.Gamepad ? reloadButton : reloadKey)} to reload";
            if (emptyHint.Text != text) emptyHint.Text = text;
        }
        if (emptyHintPanel.ActiveSelf != empty) emptyHintPanel.SetActive(empty);
    }

    private static void Countdown(ref float left, float dt, SceneObject shown)
    {
        if (left <= 0) return;
        left -= dt;
        if (left <= 0) shown.SetActive(false);
    }
}
