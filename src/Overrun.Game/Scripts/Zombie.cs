using System.Globalization;
using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts.MovementStates;
using Overrun.Game.Scripts.World;

namespace Overrun.Game.Scripts;

/// <summary>
/// An enemy of the single-player level. Every frame it tests a vision sphere and an attack sphere
/// for the player and patrols, chases or turns to attack; the attack animation's blow event and
/// the dying animation's end event do the rest.
/// </summary>
public class Zombie : Component
{
    public float maxHealth = 300;
    public float currentHealth;
    public Template? damageEffect;
    public LayerMask playerLayer;
    public Animator animator = null!;
    public Transform? lookPoint;
    public NavAgent zombieAgent = null!;
    public int currentPointIndex;
    public float zombieDamage = 5;
    public float zombieSpeed;
    /// <summary>Kept with the template for designers; nothing reads it.</summary>
    public float walkingPointsRadius = 2;
    public int numPoints = 4;
    public float visionRadius = 2;
    public float attackingRadius = 2;
    /// <summary>Kept with the template for designers; nothing reads it.</summary>
    public float attackDelay = 2;
    public Camera attackingRaycastArea = null!;
    public bool playerInVisionRadius;
    public bool playerInAttackingRadius;
    public List<Vector3> randomPoints = new();
    public Template? fullHealth;
    public Template? ammoPickup;
    /// <summary>Room the zombie leaves between its body and the body of the player it closes in on.</summary>
    public float standOff = 0.35f;
    /// <summary>
    /// How far right of the soldier's line of sight a zombie coming at him from the front stands to
    /// strike. The over-the-shoulder crosshair passes this far right of him, so there the zombie
    /// stands under the crosshair, beside his body instead of hidden behind it. 0 walks straight at him.
    /// </summary>
    public float strikeOffset;
    /// <summary>Lowest speed of the agent while it chases or goes to a shot it heard.</summary>
    public float chaseSpeed = 5;
    /// <summary>Chance that a dead zombie drops a pickup, health or ammunition alike.</summary>
    public float dropChance = 0.2f;
    /// <summary>How far away a shot is heard; a zombie that hears one goes to where it was fired. 0 hears nothing.</summary>
    public float hearingRadius;
    /// <summary>Seconds the body lies after the dying animation before it goes.</summary>
    public float corpseSeconds = 2;
    /// <summary>Seconds the body takes to sink into the ground at the end; 0 removes it at once.</summary>
    public float sinkSeconds;
    /// <summary>Whether the sight tests count trigger colliders (pickups lie on a layer a player may share).</summary>
    public TriggerQuery playerTriggers = TriggerQuery.UseGlobal;
    /// <summary>What the blow's ray stops at: the first of these in front of the zombie takes the blow.</summary>
    public LayerMask blowLayers = LayerMask.DefaultRaycastLayers;

    /// <summary>Where the last shot it heard was fired, while it is on its way there.</summary>
    public Vector3? heardAt;

    /// <summary>True from the killing hit on; a zombie left at exactly 0 health still stands.</summary>
    public bool IsDying { get; private set; }

    private const float PatrolSpread = 10;
    private const float NextPointDistance = 2.5f;
    // Close enough to the shot it heard: it looks round there and patrols again.
    private const float HeardReach = 3f;
    // A place round the soldier lies a hair outside the distance the agent keeps, so the step there is never cut.
    private const float PlaceMargin = 0.05f;
    // A zombie within this angle of the soldier's facing is "in front" and takes the strike spot; one
    // beside or behind him comes straight at him, so turning away never makes zombies circle round.
    private static readonly float FrontCone = MathF.Cos(75f * MathF.PI / 180f);
    private const float StrikeSpotMargin = 0.3f;

    private PhysicsWorld physics = null!;
    private readonly List<Collider> found = new(4);
    // Shared by every zombie: the line for a name is built once, not at each zombie's first sight.
    private static readonly RepeatedText DetectedLine = new("Detected Player: ");

    /// <summary>Builds the line a sight of <paramref name="playerName"/> writes, before the first sight.</summary>
    public static void PrepareLines(string playerName) => DetectedLine.Prepare(playerName);

    protected override void OnCreate() => physics = Engine.Module<PhysicsWorld>();

    protected override void OnStart()
    {
        currentHealth = maxHealth;
        // Zombies of one kind share a name, so mostly the first of each builds the lines.
        AmmoPickup.PrepareLines(SceneObject.Name, isPlayer: false);
        GenerateRandomPoints();
    }

    protected override void OnUpdate()
    {
        Vector3 p = Transform.Position;
        playerInVisionRadius = physics.CheckSphere(p, visionRadius, playerLayer, playerTriggers);
        playerInAttackingRadius = physics.CheckSphere(p, attackingRadius, playerLayer, playerTriggers);
        if (playerInAttackingRadius) AttackPlayerAnimation();
        else if (playerInVisionRadius) ChasePlayer();
        else Gaurd();
    }

    /// <summary>A rifle hit. Only a hit larger than the remaining health kills; an equal one leaves 0.</summary>
    public virtual void InflictDamage(float damage, Vector3 point, Vector3 normal)
    {
        ImpactEffect.Spawn(Engine, damageEffect, point, normal);
        if (damage > currentHealth)
        {
            if (GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = false;
            currentHealth = 0;
            IsDying = true;
            animator.SetBool("IsDying", true);
        }
        else
        {
            currentHealth -= damage;
        }
    }

    /// <summary>Patrol between the generated points.</summary>
    private void Gaurd()
    {
        if (heardAt is { } shot && currentHealth > 0 && GoToShot(shot)) return;
        animator.SetBool("IsIdle", true);
        animator.SetBool("IsAttacking", false);
        animator.SetBool("IsRunning", false);
        if (zombieAgent.Speed > zombieSpeed) zombieAgent.Speed = zombieSpeed;
        if (!zombieAgent.PathPending && zombieAgent.RemainingDistance < NextPointDistance) MoveToNextRandomPoint();
    }

    /// <summary>Runs to where a shot was heard; false once it is there (or cannot get there) and patrols again.</summary>
    private bool GoToShot(Vector3 shot)
    {
        var d = shot - Transform.Position;
        bool failed = !zombieAgent.PathPending && zombieAgent.HasPath && zombieAgent.Destination == shot && zombieAgent.RemainingDistance < NextPointDistance;
        if (d.X * d.X + d.Z * d.Z < HeardReach * HeardReach || failed)
        {
            heardAt = null;
            return false;
        }
        if (zombieAgent.Speed < chaseSpeed) zombieAgent.Speed = chaseSpeed;
        zombieAgent.SetDestination(shot);
        animator.SetBool("IsIdle", false);
        animator.SetBool("IsAttacking", false);
        animator.SetBool("IsRunning", true);
        return true;
    }

    /// <summary>A shot fired at <paramref name="at"/>: a standing zombie within its hearing goes to see.</summary>
    public void HearShot(Vector3 at)
    {
        if (Vector3.DistanceSquared(at, Transform.Position) <= hearingRadius * hearingRadius) Alert(at);
    }

    /// <summary>Sends a standing zombie to <paramref name="at"/> whether it could hear it or not (a wave hunting the soldier).</summary>
    public void Alert(Vector3 at)
    {
        if (IsDying || currentHealth <= 0 || playerInVisionRadius) return;
        heardAt = at;
    }

    /// <summary>Tells every zombie of <paramref name="engine"/> that a shot was fired at <paramref name="at"/>.</summary>
    public static void ShotFired(GameEngine engine, Vector3 at)
    {
        if (engine.FindModule<NavigationSystem>() is not { } nav) return;
        var agents = nav.Agents;
        for (int i = 0; i < agents.Count; i++)
            if (agents[i].GetComponent<Zombie>() is { } zombie) zombie.HearShot(at);
    }

    private void ChasePlayer()
    {
        if (currentHealth > 0)
        {
            heardAt = null;
            AssignLookAt();
            if (zombieAgent.Speed < chaseSpeed) zombieAgent.Speed = chaseSpeed;
            if (lookPoint is not null) zombieAgent.SetDestination(PlaceRound(lookPoint));
            animator.SetBool("IsIdle", false);
            animator.SetBool("IsAttacking", false);
            animator.SetBool("IsRunning", true);
        }
        else
        {
            zombieAgent.SetDestination(Transform.Position);
        }
    }

    private void AttackPlayerAnimation()
    {
        // The one it struck at may have left the players' layer (a co-op soldier who went down): it turns to one who stands.
        if (lookPoint is not null && (lookPoint.SceneObject.IsDestroyed || !playerLayer.Contains(lookPoint.SceneObject.Layer))) AssignLookAt();
        if (lookPoint is not null)
        {
            Vector3 target = lookPoint.Position;
            Transform.LookAt(new Vector3(target.X, Transform.Position.Y, target.Z));
            // It holds on to its place while it strikes, so no other takes the same spot.
            if (currentHealth > 0) zombieAgent.SetDestination(PlaceRound(lookPoint));
        }
        animator.SetBool("IsIdle", false);
        animator.SetBool("IsRunning", false);
        animator.SetBool("IsAttacking", true);
    }

    private void GenerateRandomPoints()
    {
        randomPoints.Clear();
        for (int i = 0; i < numPoints; i++)
        {
            Vector3 p = Transform.Position;
            Vector3 u = Engine.Random.InsideUnitSphere();
            var point = new Vector3(p.X + PatrolSpread * u.X, p.Y, p.Z + PatrolSpread * u.Z);
            randomPoints.Add(point);
            Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Point generated({point.X:F2}, {point.Y:F2}, {point.Z:F2})"));
        }
    }

    private void MoveToNextRandomPoint()
    {
        if (randomPoints.Count == 0)
        {
            Engine.Log.Error("No random points found. Make sure you have objects with the 'RandomPoint' tag.");
            return;
        }
        if (currentPointIndex >= randomPoints.Count) currentPointIndex = 0;
        zombieAgent.SetDestination(randomPoints[currentPointIndex]);
        currentPointIndex += 1;
    }

    private void AssignLookAt()
    {
        found.Clear();
        physics.OverlapSphere(Transform.Position, visionRadius, playerLayer, found, playerTriggers);
        foreach (var collider in found)
        {
            lookPoint = collider.Transform;
            Engine.Log.Info(DetectedLine.With(collider.SceneObject.Name));
            KeepClearOf(collider);
        }
    }

    /// <summary>
    /// Where the zombie heads for: its own place in the crowd round the target, at arm's length. It
    /// asks for the place on its own side of him, or, when it comes at him from the front, the one
    /// <see cref="strikeOffset"/> to his right; the places already held by others push it round.
    /// </summary>
    private Vector3 PlaceRound(Transform target)
    {
        Vector3 at = target.Position;
        float distance = zombieAgent.KeepClearDistance + PlaceMargin;
        var wanted = Flat(Transform.Position - at);
        if (strikeOffset > 0)
        {
            var forward = Flat(target.Forward);
            if (forward != Vector3.Zero && wanted != Vector3.Zero && Vector3.Dot(forward, wanted) >= FrontCone)
            {
                float reach = MathF.Max(distance, strikeOffset) + StrikeSpotMargin;
                float ahead = MathF.Sqrt(reach * reach - strikeOffset * strikeOffset);
                wanted = forward * ahead + new Vector3(forward.Z, 0, -forward.X) * strikeOffset;
            }
        }
        var nav = Engine.FindModule<NavigationSystem>();
        return nav is null ? at + wanted * distance : nav.Surround.PlaceFor(zombieAgent, target, distance, wanted);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float length = v.Length();
        return length < 1e-4f ? Vector3.Zero : v / length;
    }

    /// <summary>The agent walks up to the player but never into his body, so he can turn to it and shoot it.</summary>
    private void KeepClearOf(Collider target)
    {
        float bodyRadius = target is CharacterMover mover ? mover.Radius : 0;
        zombieAgent.KeepClearOf = target.Transform;
        zombieAgent.KeepClearDistance = zombieAgent.Radius + bodyRadius + standOff;
    }

    /// <summary>The blow, called by the attack animation's event: only the first thing on the ray takes it.</summary>
    private void AttackPlayer()
    {
        var origin = attackingRaycastArea.Transform;
        if (!physics.Raycast(origin.Position, origin.Forward, out var hit, attackingRadius, blowLayers, playerTriggers)) return;
        Engine.Log.Info("attack");
        Strike(hit.SceneObject);
    }

    /// <summary>What the blow does to the first thing on its ray: here, damage to the single-player character.</summary>
    protected virtual void Strike(SceneObject target) => target.GetComponent<MovementStateManager>()?.InflictDamage(zombieDamage);

    /// <summary>End of the dying animation: the body lies for a while, sinks, and goes.</summary>
    private void Die()
    {
        float r = Engine.Random.Value;
        zombieAgent.IsStopped = true;
        if (r < dropChance) InstantiatePickup();
        // A body no longer walks, decides or stands in the way of the living.
        zombieAgent.Enabled = false;
        Enabled = false;
        if (sinkSeconds > 0) SceneObject.AddComponent(new CorpseSink { lieSeconds = corpseSeconds, sinkSeconds = sinkSeconds });
        else SceneObject.Destroy(corpseSeconds);
    }

    private void InstantiatePickup()
    {
        float s = Engine.Random.Value;
        var template = s < 0.5f ? fullHealth : ammoPickup;
        if (template is not null) Engine.Instantiate(template, Transform.Position, Quaternion.Identity);
    }
}
