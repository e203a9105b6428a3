/*
 * Turns touching shapes into enter, stay and exit reports for components and MessageSent
 * listeners. Each pass of DetectAndDeliver takes a new stamp, reads collisions from the solver's
 * contacts and finds triggers by overlap tests; Touch marks the pairs it meets in one of two pair
 * tables, and pairs left unmarked become exits. Detection only queues reports in events, and
 * delivery starts once it is done, so callbacks run while no table or shape list is being walked.
 * Exits caused by a collider's removal go through pending instead, which is emptied after delivery
 * or at the start of the next pass.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>Raised after each report is delivered to the components, for code that is not a behaviour.</summary>
    internal event Action<PhysicsMessage>? MessageSent;

    /// <summary>
    /// Drops all subscribers at once, which only the class that declares the event can do.
    /// </summary>
    internal void ClearMessageListeners() => MessageSent = null;

    private void DetectAndDeliver()
    {
        // The stamp must advance before detection: a pair that is not touched under the new value
        // is what CollectExits takes as ended.
        stamp++;
        events.Clear();
        // Exits of colliders that left since the last pass come first.
        events.AddRange(pending);
        pending.Clear();

        DetectCollisions();
        DetectTriggers();
        // Exits can be collected only after both detections, or pairs that still touch would look
        // stale.
        CollectExits(collisionPairs, PhysicsMessageKind.CollisionExit);
        CollectExits(triggerPairs, PhysicsMessageKind.TriggerExit);

        try
        {
            foreach (var e in events) Deliver(e);
            // Colliders removed or destroyed inside callbacks report their exits in this same pass.
            for (var round = 0; round < 32; round++)
            {
                // A callback may destroy more colliders, so this repeats until nothing is pending.
                // After 32 rounds whatever is left stays in pending and opens the next pass, which
                // keeps callbacks that go on destroying things from looping forever.
                PurgeDestroyed();
                if (pending.Count == 0) break;
                var batch = pending;
                // A fresh list takes the exits queued by this batch's callbacks; adding them to
                // the list being enumerated would throw.
                pending = new List<ContactEvent>();
                foreach (var e in batch) Deliver(e);
            }
        }
        finally
        {
            // Runs even if a delivery throws, so the list does not hold on to colliders until the
            // next pass.
            events.Clear();
        }
    }

    /// <summary>
    /// Destroyed colliders are gathered first and unregistered afterwards, so Unregister does not
    /// run while colliders is being enumerated. The list is created only when one is found.
    /// </summary>
    private void PurgeDestroyed()
    {
        RemoveDestroyedRigidbodies();
        List<Collider>? gone = null;
        foreach (var c in colliders)
            if (c.IsDestroyed) (gone ??= new List<Collider>()).Add(c);
        if (gone is not null)
            foreach (var c in gone) Unregister(c);
    }

    private void DetectCollisions()
    {
        var contacts = World.RawData.Contacts;
        foreach (ref var cd in contacts)
        {
            // An entry without any contact bit set has no contact point at present, so it does not
            // keep its pair alive.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            // Contacts name shapes by id; one whose id is not in shapesById is passed over.
            if (!shapesById.TryGetValue(cd.Key.Key1, out var sa) || !shapesById.TryGetValue(cd.Key.Key2, out var sb)) continue;
            // Trigger pairs are left to DetectTriggers, and controllers get no collision reports
            // from here.
            if (sa.IsTrigger || sb.IsTrigger || sa.IsController || sb.IsController) continue;
            // At least one side has to be dynamic for a collision report.
            if (!sa.IsDynamic && !sb.IsDynamic) continue;
            Touch(collisionPairs, sa, sb, trigger: false);
        }
    }

    /// <summary>
    /// Sorts live shapes into moving and static ones, with triggers listed a second time on their
    /// own. Since triggers stay among the candidates, two of them can meet each other; a pair found
    /// from both sides is still one pair, because Touch puts its owners in order.
    /// </summary>
    private void DetectTriggers()
    {
        triggerShapes.Clear();
        movingShapes.Clear();
        staticShapes.Clear();
        var movingTrigger = false;
        foreach (var c in colliders)
        {
            var s = c.shape;
            if (s is null || c.IsDestroyed) continue;
            if (s.IsTrigger)
            {
                triggerShapes.Add(s);
                movingTrigger |= !s.Body.IsStatic;
            }
            if (s.Body.IsStatic) staticShapes.Add(s);
            else movingShapes.Add(s);
        }
        // Without triggers nothing gets stamped, so CollectExits then ends every trigger pair that
        // remained.
        if (triggerShapes.Count == 0) return;
        movingShapes.Seal();
        // Only a trigger that moves can meet a static shape; a world of level geometry never sorts it otherwise.
        if (movingTrigger) staticShapes.Seal();
        foreach (var s in triggerShapes)
        {
            // A margin wider than the exact test's tolerance, so the boxes never rule out what it would accept.
            BoundsNow(s, out var box);
            box = new JBoundingBox(box.Min - OverlapMargin, box.Max + OverlapMargin);
            candidates.Clear();
            movingShapes.Gather(box, candidates);
            // A static trigger looks only among moving shapes, so two static shapes never form a
            // trigger pair. The test also matches the sealing above: staticShapes is searched only
            // if some trigger moves.
            if (!s.Body.IsStatic) staticShapes.Gather(box, candidates);
            foreach (var o in candidates)
            {
                // A trigger finds itself among the candidates, and shapes of one body do not
                // trigger each other.
                if (o == s || o.Body == s.Body) continue;
                if (!LayersCollide(s.Layer, o.Layer)) continue;
                if (!Overlap(s, o)) continue;
                Touch(triggerPairs, s, o, trigger: true);
            }
        }
    }

    /// <summary>
    /// Widens each side by 0.001: a box from 0 to 1 is searched as -0.001 to 1.001.
    /// </summary>
    private static readonly JVector OverlapMargin = new(1e-3f, 1e-3f, 1e-3f);

    /// <summary>
    /// Works out the box from the body's present pose instead of reading a stored one.
    /// </summary>
    private static void BoundsNow(ColliderShape shape, out JBoundingBox box)
    {
        var j = shape.Body.J;
        shape.CalculateBoundingBox(j.Orientation, j.Position, out box);
    }

    /// <summary>
    /// TryOverlap returns whether it could decide this pair of shapes; the answer itself is in the
    /// out value. Undecided pairs go to the general narrow-phase test.
    /// </summary>
    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        var ja = a.Body.J;
        var jb = b.Body.J;
        if (a.TryOverlap(b, ja.Orientation, ja.Position, jb.Orientation, jb.Position, out var overlap)) return overlap;
        return NarrowPhase.Overlap(a, b, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
    }

    /// <summary>
    /// Orders the two sides by InstanceId, so that owners 7 and 3 give the pair (3, 7) whichever
    /// way round they arrive. Otherwise one contact could be stored as two pairs.
    /// </summary>
    private void Touch(ContactPairTable<Collider> pairs, ColliderShape sa, ColliderShape sb, bool trigger)
    {
        if (sa.Owner.InstanceId > sb.Owner.InstanceId) (sa, sb) = (sb, sa);
        // Read after the swap, so each body object belongs to its own side; null when the body has
        // no rigidbody.
        var bodyA = sa.Body.Rigidbody?.GameObject;
        var bodyB = sb.Body.Rigidbody?.GameObject;
        // A result other than Stay or Enter adds no report.
        switch (pairs.Touch(sa.Owner, sb.Owner, stamp, bodyA, bodyB, out var pair))
        {
            case PairTouch.Stay:
                AddStay(pair, sa, sb, trigger);
                return;
            case PairTouch.Enter when trigger:
                events.Add(new ContactEvent(PhysicsMessageKind.TriggerEnter, sa.Owner, sb.Owner, bodyA, bodyB, null, null));
                return;
            case PairTouch.Enter:
                BuildCollisions(sa, sb, withContacts: true, out var forA, out var forB);
                events.Add(new ContactEvent(PhysicsMessageKind.CollisionEnter, sa.Owner, sb.Owner, bodyA, bodyB, forA, forB));
                return;
        }
    }

    private void AddStay(ContactPair<Collider> pair, ColliderShape sa, ColliderShape sb, bool trigger)
    {
        var kind = trigger ? MessageOverrides.Kind.TriggerStay : MessageOverrides.Kind.CollisionStay;
        // Asked before BuildCollisions, so a resting contact nobody listens to costs no
        // narrow-phase work. The collider's object and the body's object count on both sides.
        if (!MessageOverrides.AnyOnColliderOrBody(pair.A.GameObject, pair.BodyObjectA, kind) && !MessageOverrides.AnyOnColliderOrBody(pair.B.GameObject, pair.BodyObjectB, kind)) return;
        if (trigger)
        {
            events.Add(new ContactEvent(PhysicsMessageKind.TriggerStay, pair.A, pair.B, pair.BodyObjectA, pair.BodyObjectB, null, null));
        }
        else
        {
            BuildCollisions(sa, sb, withContacts: true, out var forA, out var forB);
            events.Add(new ContactEvent(PhysicsMessageKind.CollisionStay, pair.A, pair.B, pair.BodyObjectA, pair.BodyObjectB, forA, forB));
        }
    }

    private void CollectExits(ContactPairTable<Collider> pairs, PhysicsMessageKind kind)
    {
        foreach (var pair in pairs.RemoveStale(stamp)) events.Add(ExitEvent(pair, kind));
    }

    /// <summary>
    /// Exit records carry no contact points, and use the velocities at this moment rather than
    /// those before the step.
    /// </summary>
    private ContactEvent ExitEvent(ContactPair<Collider> pair, PhysicsMessageKind kind)
    {
        if (kind == PhysicsMessageKind.TriggerExit)
            return new ContactEvent(kind, pair.A, pair.B, pair.BodyObjectA, pair.BodyObjectB, null, null);
        var va = VelocityOf(pair.A);
        var vb = VelocityOf(pair.B);
        var forA = new Collision(pair.A, pair.B, vb - va, Array.Empty<ContactPoint>());
        var forB = new Collision(pair.B, pair.A, va - vb, Array.Empty<ContactPoint>());
        return new ContactEvent(kind, pair.A, pair.B, pair.BodyObjectA, pair.BodyObjectB, forA, forB);
    }

    /// <summary>
    /// A collider whose shape is already gone counts as standing still; the null check covers the
    /// whole chain.
    /// </summary>
    private static Vector3 VelocityOf(Collider c) => c.shape?.Body.J.Velocity.ToV() ?? Vector3.Zero;

    /// <summary>Ends every pair of a collider that left the world; the exits go out in the current or next pass.</summary>
    private void QueueExits(Collider c)
    {
        QueueExits(c, collisionPairs, PhysicsMessageKind.CollisionExit);
        QueueExits(c, triggerPairs, PhysicsMessageKind.TriggerExit);
    }

    /// <summary>
    /// The pairs leave the table here, so a later CollectExits cannot report the same exit twice.
    /// </summary>
    private void QueueExits(Collider c, ContactPairTable<Collider> pairs, PhysicsMessageKind kind)
    {
        foreach (var pair in pairs.RemoveWith(c)) pending.Add(ExitEvent(pair, kind));
    }

    private static void BuildCollisions(ColliderShape sa, ColliderShape sb, bool withContacts, out Collision forA, out Collision forB)
    {
        var ja = sa.Body.J;
        var jb = sb.Body.J;
        // The velocity stored before the step shows how fast the sides approached; the solver may
        // since have changed the body's own velocity.
        var va = sa.Body.IsStatic ? Vector3.Zero : sa.Body.VelocityBeforeStep;
        var vb = sb.Body.IsStatic ? Vector3.Zero : sb.Body.VelocityBeforeStep;
        var pointsA = Array.Empty<ContactPoint>();
        var pointsB = Array.Empty<ContactPoint>();
        if (withContacts)
        {
            Vector3 point;
            Vector3 normal;
            float separation;
            // Separation is negative when the shapes overlap, so a penetration of 0.02 gives
            // -0.02. If they do not, the Distance call supplies the closest points and the gap as
            // a positive value.
            if (NarrowPhase.MprEpa(sa, sb, ja.Orientation, jb.Orientation, ja.Position, jb.Position,
                    out var pa, out var pb, out var n, out var penetration))
            {
                point = ((pa + pb) * 0.5f).ToV();
                normal = n.ToV();
                separation = -penetration;
            }
            else
            {
                NarrowPhase.Distance(sa, sb, ja.Orientation, jb.Orientation, ja.Position, jb.Position,
                    out pa, out pb, out n, out var distance);
                point = ((pa + pb) * 0.5f).ToV();
                normal = n.ToV();
                separation = distance;
            }
            // The library's normal points from A to B; each side's record points towards itself.
            pointsA = new[] { new ContactPoint(point, -normal, sa.Owner, sb.Owner, separation) };
            pointsB = new[] { new ContactPoint(point, normal, sb.Owner, sa.Owner, separation) };
        }
        // Each side sees the other's velocity relative to its own: if A falls at (0, -5, 0) onto a
        // static B, A's record has (0, 5, 0) and B's has (0, -5, 0).
        forA = new Collision(sa.Owner, sb.Owner, vb - va, pointsA);
        forB = new Collision(sb.Owner, sa.Owner, va - vb, pointsB);
    }

    /// <summary>
    /// Side A hears first, then side B, then the listeners of MessageSent.
    /// </summary>
    private void Deliver(ContactEvent e)
    {
        var a = e.A;
        var b = e.B;
        switch (e.Kind)
        {
            case PhysicsMessageKind.TriggerEnter:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnTriggerEnter(b));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnTriggerEnter(a));
                break;
            case PhysicsMessageKind.TriggerStay:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnTriggerStay(b));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnTriggerStay(a));
                break;
            case PhysicsMessageKind.TriggerExit:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnTriggerExit(b));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnTriggerExit(a));
                break;
            case PhysicsMessageKind.CollisionEnter:
                // Every collision event is queued with both records, which is what the
                // null-forgiving marks rely on; only trigger events leave them null.
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnCollisionEnter(e.ForA!));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnCollisionEnter(e.ForB!));
                break;
            case PhysicsMessageKind.CollisionStay:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnCollisionStay(e.ForA!));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnCollisionStay(e.ForB!));
                break;
            case PhysicsMessageKind.CollisionExit:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnCollisionExit(e.ForA!));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnCollisionExit(e.ForB!));
                break;
        }
        var listeners = MessageSent;
        if (listeners is null) return;
        try
        {
            // A listener that throws is logged and ends this report for the listeners after it,
            // but the pass goes on with the next report.
            listeners(new PhysicsMessage(e.Kind, a, b, e.ForA, e.ForB));
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }
}
