using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overrun.Engine.Core;

namespace Overrun.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Pairs touching at the last check; a pair reported once stays quiet until it separates. The
    // sets start with room for a crowd's contacts, so they do not grow in the middle of play.
    private const int PairRoom = 512;
    private HashSet<BodyPair> bodyPairs = new(PairRoom);
    private HashSet<BodyPair> bodyPairsNow = new(PairRoom);
    private HashSet<TriggerPair> triggerPairs = new(PairRoom / 4);
    private HashSet<TriggerPair> triggerPairsNow = new(PairRoom / 4);
    private readonly List<BodyContact> pendingCollisions = new(PairRoom / 4);
    private readonly List<TriggerPair> pendingTriggers = new(PairRoom / 8);
    private object? forgetting;
    private readonly Predicate<BodyPair> bodyPairInvolvesForgotten;
    private readonly Predicate<TriggerPair> triggerPairInvolvesForgotten;

    private readonly record struct BodyContact(Rigidbody Body, Collider Other, Vector3 Point, Vector3 Normal);

    // Pairs are types of this assembly rather than tuples, so a published build carries the sets'
    // code precompiled instead of compiling it at the first contact in the middle of play.
    private readonly record struct BodyPair(Rigidbody Body, Collider Other);

    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    /// <summary>
    /// Runs the pair sets' code once while the world is built: the first contact of a level (a
    /// pickup's trigger, say) then costs no compiling of their lookups in the middle of play.
    /// </summary>
    private void PrepareContactSets()
    {
        foreach (var set in new[] { bodyPairs, bodyPairsNow })
        {
            set.Add(default);
            _ = set.Contains(default);
            set.Remove(default);
        }
        foreach (var set in new[] { triggerPairs, triggerPairsNow })
        {
            set.Add(default);
            _ = set.Contains(default);
            set.Remove(default);
        }
        pendingTriggers.Add(default);
        pendingTriggers.Clear();
    }

    /// <summary>Reads the solver's contacts after a step; a pair not touching at the previous step is a new contact.</summary>
    private void CollectBodyContacts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is not { } body) continue;
            foreach (var arbiter in body.Contacts)
            {
                var otherBody = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                if (ColliderOf(otherBody) is not { IsTrigger: false } other) continue;
                ref ContactData data = ref arbiter.Handle.Data;
                Vector3 point = body.Position, normal = Vector3.UnitY;
                if ((data.UsageMask & ContactData.MaskContact0) != 0)
                {
                    JVector p = arbiter.Body1.Position + data.Contact0.RelativePosition1;
                    point = p;
                    normal = data.Contact0.Normal;
                    if (Vector3.Dot(normal, (Vector3)body.Position - point) < 0f) normal = -normal;
                }
                NoteBodyContact(rb, other, point, normal);
            }
        }
        (bodyPairs, bodyPairsNow) = (bodyPairsNow, bodyPairs);
        bodyPairsNow.Clear();
    }

    private void NoteBodyContact(Rigidbody rb, Collider other, Vector3 point, Vector3 normal)
    {
        var key = new BodyPair(rb, other);
        if (bodyPairsNow.Add(key) && !bodyPairs.Contains(key)) pendingCollisions.Add(new BodyContact(rb, other, point, normal));
    }

    /// <summary>Tests every trigger against the solid colliders its box touches, exactly; new pairs are entries.</summary>
    private void CollectTriggerContacts()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || trigger.Shape is not { } shape) continue;
            var body = shape.RigidBody;
            shape.CalculateBoundingBox(body.Orientation, body.Position, out JBoundingBox box);
            candidates.Clear();
            var sink = new CandidateSink(candidates);
            world.DynamicTree.Query(ref sink, box);
            int firstNew = pendingTriggers.Count;
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape other) continue;
                var c = other.Owner;
                if (c.IsTrigger || c.SceneObject == trigger.SceneObject || !CanEnterTriggers(c)) continue;
                if (!LayersCollide(trigger.SceneObject.Layer, c.SceneObject.Layer) || !Overlaps(shape, other)) continue;
                var key = new TriggerPair(trigger, c);
                if (triggerPairsNow.Add(key) && !triggerPairs.Contains(key)) pendingTriggers.Add(key);
            }
            candidates.Clear();
            // Entries into one trigger are told in the order the entering colliders joined the world.
            for (int a = firstNew + 1; a < pendingTriggers.Count; a++)
            {
                var item = pendingTriggers[a];
                int b = a - 1;
                while (b >= firstNew && pendingTriggers[b].Other.Order > item.Other.Order)
                {
                    pendingTriggers[b + 1] = pendingTriggers[b];
                    b--;
                }
                pendingTriggers[b + 1] = item;
            }
        }
        (triggerPairs, triggerPairsNow) = (triggerPairsNow, triggerPairs);
        triggerPairsNow.Clear();
    }

    /// <summary>
    /// Movers, colliders on rigid bodies and colliders that have moved enter triggers; level
    /// geometry that has stood still since it entered the world does not, so a pickup lying on
    /// the floor is not told about the floor.
    /// </summary>
    private static bool CanEnterTriggers(Collider c) => c is CharacterMover || c.AttachedRigidbody is not null || c.HasMoved;

    /// <summary>Tells both sides of every new contact: rigid-body contacts first, then trigger entries.</summary>
    private void DeliverContacts()
    {
        for (int i = 0; i < pendingCollisions.Count; i++)
        {
            var (rb, other, point, normal) = pendingCollisions[i];
            if (!rb.IsActiveAndEnabled || rb.AttachedColliders.Count == 0) continue;
            var own = rb.AttachedColliders[0];
            Tell(rb.SceneObject, new Collision(other, point, normal));
            if (other.Shape is not null) Tell(other.SceneObject, new Collision(own, point, -normal));
        }
        pendingCollisions.Clear();
        for (int i = 0; i < pendingTriggers.Count; i++)
        {
            var (trigger, other) = pendingTriggers[i];
            if (trigger.Shape is null || other.Shape is null) continue; // one side left the world meanwhile
            TellTrigger(trigger.SceneObject, other);
            if (trigger.Shape is null || other.Shape is null) continue;
            TellTrigger(other.SceneObject, trigger);
        }
        pendingTriggers.Clear();
    }

    private static void Tell(SceneObject obj, Collision collision)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception e) { obj.Engine.ReportException(c, e); }
        }
    }

    private static void TellTrigger(SceneObject obj, Collider other)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { obj.Engine.ReportException(c, e); }
        }
    }

    /// <summary>Drops every remembered pair of a collider or body leaving the world, so coming back counts as a new entry.</summary>
    private void ForgetContacts(object leaving)
    {
        forgetting = leaving;
        bodyPairs.RemoveWhere(bodyPairInvolvesForgotten);
        triggerPairs.RemoveWhere(triggerPairInvolvesForgotten);
        forgetting = null;
    }
}
