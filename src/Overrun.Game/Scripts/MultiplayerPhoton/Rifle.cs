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
    private CharacterMover? shooterBody;
    /// <summary>What this copy last told the others about its flame; nothing at first, so that the first frame without fire puts it out everywhere.</summary>
    private bool? flameTold;
    /// <summary>Where and when this rifle last made sparks for everyone.</summary>
    private System.Numerics.Vector3 lastImpactPoint;
    private double lastImpactTime = double.NegativeInfinity;
    private const float ImpactMergeDistance = 0.3f;
    /// <summary>A little over the time between two rounds: only the round right after a networked one is kept local.</summary>
    private const double ImpactMergeSeconds = 1.5 / TeamMatch.RifleFireRate;
    /// <summary>On the other copies: the owner fires, and the flame flashes once a round until told otherwise.</summary>
    private bool flashing;
    private double nextFlash;

    protected override void OnCreate()
    {
        physics = Engine.Module<PhysicsWorld>();
        shooterBody = GetComponentInParent<CharacterMover>();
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
        if (!IsMine)
        {
            FlashWhileFiring();
            return;
        }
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
            if (flameTold != false) SendFlame(false);
            animator.SetBool("IsFiring", false);
        }
    }

    /// <summary>Nothing of the rifle is streamed.</summary>
    protected override void OnStreamState(NetworkStream stream) { }

    /// <summary>
    /// The flame on or off on every copy. The others are told once when the owner starts firing and
    /// once when it stops, not at every round: while it is on, their copies flash it at the fire rate.
    /// </summary>
    [RemoteCallable]
    public void ToggleFlame(bool isFiring)
    {
        flashing = isFiring;
        if (isFiring)
        {
            flame.Play();
            nextFlash = Engine.Time.GameTime + 1 / fireRate;
        }
        else
        {
            flame.Stop();
        }
    }

    private void FlashWhileFiring()
    {
        if (!flashing || Engine.Time.GameTime < nextFlash) return;
        flame.Play();
        nextFlash = Engine.Time.GameTime + 1 / fireRate;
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
        if (flameTold == true) flame.Play();
        else SendFlame(true);
        audioSource.PlayOneShot(gunshot);
        if (aim.aimPos is { } aimPos) barrelPos.LookAt(aimPos.Position);
        recoil.TriggerRecoil();

        SceneObject? struck = null;
        if (cam is not null && RifleRay.Cast(physics, cam.Transform, range, shooterBody, out var hit, hitMask))
        {
            var target = hit.SceneObject;
            struck = target;
            Engine.Log.Info(target.Name);
            // Any breakable scenery: the town's crates and barrels are the single-player kind.
            if (target.GetComponent<Overrun.Game.Scripts.ObjectDamage>() is { } scenery) scenery.TakeDamage(damage, hit.Point, hit.Normal);
            else if (target.GetComponent<Zombie>() is { } zombie) zombie.InflictDamage(damage, hit.Point, hit.Normal);
            else if (target.GetComponent<MovementStateManager>() is { } player) HitPlayer(player, hit);
            else SpawnImpact(hit);
        }

        RifleAmmo.Spend(ref currentBullets, textCurrentBullets);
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
        flameTold = on;
        View!.RPC(nameof(ToggleFlame), RemoteTarget.All, on);
    }

    /// <summary>
    /// Sparks where a round struck an ordinary surface, for everyone. A round that lands by the
    /// previous one's sparks right after them shows its own on this client only: the others still
    /// see that spot spark through the burst, and are spared two messages for every other round.
    /// </summary>
    private void SpawnImpact(RaycastHit hit)
    {
        double now = Engine.Time.GameTime;
        if (now - lastImpactTime < ImpactMergeSeconds && System.Numerics.Vector3.Distance(hit.Point, lastImpactPoint) < ImpactMergeDistance)
        {
            ImpactEffect.Spawn(Engine, hittingEffect, hit.Point, hit.Normal);
            return;
        }
        (lastImpactPoint, lastImpactTime) = (hit.Point, now);
        SpawnEffect(hittingEffect, hit);
    }

    private void SpawnEffect(Template effect, RaycastHit hit) =>
        Network.Instantiate(effect.Name, hit.Point, Rotations.LookRotation(hit.Normal, System.Numerics.Vector3.UnitY));

    private void RefreshLabels() => RifleAmmo.Show(textCurrentBullets, textMagazines, currentBullets, magazines);
}
