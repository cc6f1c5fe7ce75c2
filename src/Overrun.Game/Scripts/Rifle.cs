using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.AimStates;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Game.Scripts;

/// <summary>
/// The player's rifle: fires at its fire rate while Fire is held, hits with a ray from the camera,
/// counts the magazine and the reserve (<see cref="magazines"/> is a number of rounds) and runs the
/// timed part of a reload. When to reload is the weapon action states' decision.
/// </summary>
public class Rifle : Component
{
    public MobileControls mControls = null!;
    public Camera cam = null!;
    public float damage = 1;
    public float range = 100;
    public float fireRate = 15;
    public float nextTimeToFire;
    public ParticleEffect flame = null!;
    public Template hittingEffect = null!;
    public Template bullet = null!;
    public Transform barrelPos = null!;
    public AudioClip gunshot = null!;
    public AudioSource audioSource = null!;
    public float bulletVelocity;
    public AimStateManager aim = null!;
    public Label textMagazines = null!;
    public Label textCurrentBullets = null!;
    public int maxBullets = 30;
    public int magazines = 60;
    public int currentBullets;
    public float reloadingTime = 2;
    public WeaponRecoil recoil = null!;
    public Animator animator = null!;

    /// <summary>True from the start of a reload to its end; written only here.</summary>
    public bool IsReloading { get; private set; }

    /// <summary>
    /// Raised when a shot hits something it damages (a zombie or breakable scenery), for the HUD's
    /// hit marker; the flag is true when that shot killed a zombie.
    /// </summary>
    public event Action<SceneObject, bool>? DamagingHit;

    /// <summary>Shots fired since the rifle was made, and of them those that hit a zombie: the run's accuracy.</summary>
    public int ShotsFired { get; private set; }

    public int ZombieHits { get; private set; }

    public const string PlayerTag = "Player";

    private PhysicsWorld physics = null!;
    private CharacterMover? shooterBody;
    private MovementStateManager? holder;

    protected override void OnCreate()
    {
        mControls = new MobileControls(Engine);
        physics = Engine.Module<PhysicsWorld>();
        shooterBody = GetComponentInParent<CharacterMover>();
        currentBullets = maxBullets;
        RefreshLabels();
    }

    protected override void OnEnable() => mControls.Enable();

    protected override void OnDisable() => mControls.Disable();

    protected override void OnStart() => holder = GetComponentInParent<MovementStateManager>();

    protected override void OnDestroy() => mControls.Dispose();

    protected override void OnUpdate()
    {
        // A soldier at 0 health has fallen: his finger is off the trigger.
        bool down = holder is { currentHealth: <= 0 };
        if (mControls.PlayerMain.Fire.IsPressed() && !down)
        {
            if (Engine.Time.GameTime >= nextTimeToFire && !IsReloading)
            {
                animator.SetBool("IsFiring", true);
                Shoot();
            }
        }
        else
        {
            flame.Stop();
            animator.SetBool("IsFiring", false);
        }
    }

    public void StartReloading()
    {
        flame.Stop();
        IsReloading = true;
        // With an empty reserve nothing ends the reload but the next ammunition pickup.
        if (magazines > 0) CallLater(nameof(EndReloading), reloadingTime);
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
        // A pickup completes a running or stalled reload at once; a pending timed end still runs later.
        if (IsReloading) EndReloading();
        RefreshLabels();
    }

    private void Shoot()
    {
        nextTimeToFire = (float)Engine.Time.GameTime + 1 / fireRate;
        ShotsFired++;
        audioSource.PlayOneShot(gunshot);
        flame.Play();
        barrelPos.LookAt(aim.aimPos.Position);
        var shot = Engine.Instantiate(bullet, barrelPos.Position, barrelPos.Rotation);
        recoil.TriggerRecoil();
        shot.GetComponent<Rigidbody>()?.AddImpulse(barrelPos.Forward * bulletVelocity);

        if (RifleRay.Cast(physics, cam.Transform, range, shooterBody, out var hit))
        {
            var target = hit.SceneObject;
            Engine.Log.Info(target.Name);
            if (target.GetComponent<ObjectDamage>() is { } scenery) { scenery.TakeDamage(damage, hit.Point, hit.Normal); DamagingHit?.Invoke(target, false); }
            else if (target.GetComponent<Zombie>() is { } zombie)
            {
                bool wasDying = zombie.IsDying;
                zombie.InflictDamage(damage, hit.Point, hit.Normal);
                ZombieHits++;
                DamagingHit?.Invoke(target, !wasDying && zombie.IsDying);
            }
            else if (target.Tag != PlayerTag) ImpactEffect.Spawn(Engine, hittingEffect, hit.Point, hit.Normal);
        }
        // The shot is heard all round: zombies within earshot come to see.
        Zombie.ShotFired(Engine, Transform.Position);

        RifleAmmo.Spend(ref currentBullets, textCurrentBullets);
    }

    private void RefreshLabels() => RifleAmmo.Show(textCurrentBullets, textMagazines, currentBullets, magazines);
}
