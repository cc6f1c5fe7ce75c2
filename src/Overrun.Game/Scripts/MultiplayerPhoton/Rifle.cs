using Overrun.Engine.Animation;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;
using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>
/// A networked character's rifle. Only the owner's copy fires and reloads; the muzzle flame is
/// switched on every client by a remote call. A hit on another player's character asks that
/// character, on every client, to take 10 damage in this player's name; impact and blood effects
/// are created for everyone and remove themselves. No visible bullet is launched, and the rounds
/// are counted on the owner's client only.
/// </summary>
public class Rifle : NetworkBehaviour
{
    public MobileControls mControls = null!;
    public Camera? cam;
    public float damage = 1;
    public float range = 100;
    public float fireRate = TeamMatch.RifleFireRate;
    public float nextTimeToFire;
    public ParticleEffect flame = null!;
    public Template hittingEffect = null!;
    public Template bloodEffect = null!;
    public Transform barrelPos = null!;
    public AudioClip gunshot = null!;
    public AudioSource audioSource = null!;
    /// <summary>Kept with the template for designers; no bullet is launched online.</summary>
    public float bulletVelocity;
    public AimStateManager aim = null!;
    public Label? textMagazines;
    public Label? textCurrentBullets;
    public int maxBullets = 30;
    public int magazines = 60;
    public int currentBullets;
    public float reloadingTime = 2;
    public WeaponRecoil recoil = null!;
    public Animator animator = null!;
    /// <summary>What a shot's ray stops at; in co-op it passes through team mates.</summary>
    public LayerMask hitMask = LayerMask.DefaultRaycastLayers;

    /// <summary>The damage a hit on another player's character always sends.</summary>
    public const float PlayerDamage = TeamMatch.RifleDamage;
    public const string CurrentBulletsName = "CurrentBullets", MagazinesName = "Magazines";

    /// <summary>Each round fired by the owner's copy, with what its ray hit (null: nothing).</summary>
    public event Action<SceneObject?>? Fired;

    /// <summary>True from the start of a reload to its end; written only here.</summary>
    public bool IsReloading { get; private set; }

    private PhysicsWorld physics = null!;
    /// <summary>What this copy last told the others about its flame; on at first, so that the first frame without fire puts it out everywhere.</summary>
    private bool flameOn = true;

    protected override void OnCreate()
    {
        physics = Engine.Module<PhysicsWorld>();
        textCurrentBullets = Engine.Find(CurrentBulletsName)?.GetComponent<Label>();
        textMagazines = Engine.Find(MagazinesName)?.GetComponent<Label>();
        mControls = new MobileControls(Engine);
        currentBullets = maxBullets;
        // The labels are the local player's: another player's copy arriving must not show its rounds there.
        if (IsMine) RefreshLabels();
        cam = Camera.Main(Engine);
    }

    protected override void OnEnable() => mControls.Enable();

    protected override void OnDisable() => mControls.Disable();

    protected override void OnDestroy() => mControls.Dispose();

    protected override void OnUpdate()
    {
        if (!IsMine) return;
        if (mControls.PlayerMain.Fire.IsPressed())
        {
            if (Engine.Time.GameTime >= nextTimeToFire && !IsReloading)
            {
                animator.SetBool("IsFiring", true);
                Shoot();
            }
        }
        else
        {
            // The flame goes out on every client once, when the fire button is let go: a call in
            // every frame would cost each client 60 messages a second per player.
            if (flameOn) SendFlame(false);
            animator.SetBool("IsFiring", false);
        }
    }

    /// <summary>Nothing of the rifle is streamed.</summary>
    protected override void OnStreamState(NetworkStream stream) { }

    [RemoteCallable]
    public void ToggleFlame(bool isFiring)
    {
        if (isFiring) flame.Play();
        else flame.Stop();
    }

    public void StartReloading(ActionStateManager action)
    {
        SendFlame(false);
        IsReloading = true;
        // With an empty reserve nothing ends the reload: no pickup reaches the online rifle.
        if (magazines > 0) CallLater(nameof(EndReloading), reloadingTime);
    }

    /// <summary>Lets go of the rifle with both hands. Marked for remote calls, though nothing sends it.</summary>
    [RemoteCallable]
    public void DisableGrip(ActionStateManager action)
    {
        action.rHandAim.Weight = 0;
        action.iKConstraint.Weight = 0;
    }

    public void EndReloading()
    {
        (currentBullets, magazines) = RifleAmmo.Reloaded(currentBullets, magazines, maxBullets);
        RefreshLabels();
        IsReloading = false;
    }

    public void PickupAmmo()
    {
        (currentBullets, magazines) = RifleAmmo.PickedUp(currentBullets, magazines, maxBullets);
        if (IsReloading) EndReloading();
        RefreshLabels();
    }

    private void Shoot()
    {
        nextTimeToFire = (float)Engine.Time.GameTime + 1 / fireRate;
        SendFlame(true);
        audioSource.PlayOneShot(gunshot);
        if (aim.aimPos is { } aimPos) barrelPos.LookAt(aimPos.Position);
        recoil.TriggerRecoil();

        SceneObject? struck = null;
        if (cam is not null && physics.Raycast(cam.Transform.Position, cam.Transform.Forward, out var hit, range, hitMask))
        {
            var target = hit.SceneObject;
            struck = target;
            Engine.Log.Info(target.Name);
            // Any breakable scenery: the town's crates and barrels are the single-player kind.
            if (target.GetComponent<Overrun.Game.Scripts.ObjectDamage>() is { } scenery) scenery.TakeDamage(damage, hit.Point, hit.Normal);
            else if (target.GetComponent<Zombie>() is { } zombie) zombie.InflictDamage(damage, hit.Point, hit.Normal);
            else if (target.GetComponent<MovementStateManager>() is { } player) HitPlayer(player, hit);
            else SpawnEffect(hittingEffect, hit);
        }

        if (currentBullets > 0)
        {
            currentBullets -= 1;
            if (textCurrentBullets is not null) textCurrentBullets.Text = NumberText.Integer(currentBullets);
        }
        Fired?.Invoke(struck);
    }

    private void HitPlayer(MovementStateManager player, RaycastHit hit)
    {
        SpawnEffect(bloodEffect, hit);
        // A soldier under spawn protection takes nothing: no hit is sent, and no mark claims one; nor does a co-op team mate.
        if (player.IsProtected || player.GetComponent<Coop.CoopSoldier>() is not null) return;
        var client = Network.Client;
        if (client.LocalPlayer.GetTeam() is not { } team || player.View is not { } view) return;
        view.RPC(nameof(MovementStateManager.InflictDamage), RemoteTarget.All, PlayerDamage, (int)team.Code, client.UserId);
        Engine.Log.Info($"His current health: {NumberText.General(player.currentHealth)}");
        Engine.Find(HitMarker.ObjectName)?.GetComponent<HitMarker>()?.Show();
    }

    private void SendFlame(bool on)
    {
        flameOn = on;
        View!.RPC(nameof(ToggleFlame), RemoteTarget.All, on);
    }

    private void SpawnEffect(Template effect, RaycastHit hit) =>
        Network.Instantiate(effect.Name, hit.Point, Rotations.LookRotation(hit.Normal, System.Numerics.Vector3.UnitY));

    private void RefreshLabels()
    {
        if (textCurrentBullets is not null) textCurrentBullets.Text = NumberText.Integer(currentBullets);
        if (textMagazines is not null) textMagazines.Text = NumberText.Integer(magazines);
    }
}
