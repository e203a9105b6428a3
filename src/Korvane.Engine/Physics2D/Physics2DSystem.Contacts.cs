/*
 * Turns the state of the 2D world into enter, stay and exit callbacks. One pass takes solid pairs
 * from the library's contact list and finds trigger pairs by its own box queries, recording both
 * through Touch in pair tables under the current stamp. Pairs that the pass did not touch become
 * exits. Callbacks run only after detection has finished, from a list of events; exits caused by
 * removing a collider wait in the pending list, which is delivered later in the same pass or at
 * the head of the next.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Korvane.Engine;

public sealed partial class Physics2DSystem
{
    private enum Kind2D { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>
    /// A and B follow the pair's id order. ForA and ForB are each side's own view of a collision,
    /// and are null for the trigger kinds.
    /// </summary>
    private readonly record struct Event2D(Kind2D Kind, Collider2D A, Collider2D B, GameObject? BodyObjectA, GameObject? BodyObjectB, Collision2D? ForA, Collision2D? ForB);

    private readonly ContactPairTable<Collider2D> collisionPairs = new();
    private readonly ContactPairTable<Collider2D> triggerPairs = new();
    private readonly List<Event2D> events = new();
    private List<Event2D> pending = new();
    private readonly List<Fixture> found = new();
    private QueryReportFixtureDelegate? collectFound;
    private int stamp;

    /// <summary>
    /// Forgets the pairs without reporting exits, so a pair still touching afterwards is met as
    /// new.
    /// </summary>
    private void ResetContacts()
    {
        collisionPairs.Clear();
        triggerPairs.Clear();
        events.Clear();
        pending = new List<Event2D>();
    }

    private void DetectAndDeliver()
    {
        // Pairs touched from here on carry the new number; CollectExits uses it to tell them from
        // those that ended.
        stamp++;
        events.Clear();
        // Exits queued since the last pass go first, so a pair that was removed and touches again
        // reports its exit before its new enter.
        events.AddRange(pending);
        pending.Clear();

        var head = World.ContactList;
        // The contact list is a ring around a head that is no contact itself, so coming back to
        // the head ends the walk.
        for (var contact = head.Next; contact is not null && contact != head; contact = contact.Next)
        {
            // The library keeps a contact while the enlarged boxes overlap, even if the shapes are
            // apart.
            if (!contact.IsTouching || !contact.Enabled) continue;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb || ca == cb) continue;
            if (!ca.registered || !cb.registered) continue;
            Touch(collisionPairs, ca, cb, contact);
        }

        // Two overlapping triggers find each other from both sides; Touch orders the pair, so both
        // finds land on one entry.
        foreach (var c in colliders)
        {
            if (!c.IsTrigger || c.body is null || c.IsDestroyed) continue;
            foreach (var f in c.fixtures)
            {
                for (var child = 0; child < f.ProxyCount; child++)
                {
                    f.GetAABB(out var box, child);
                    found.Clear();
                    // The lambda uses only the found field, so one delegate serves every query;
                    // returning true keeps the query going.
                    collectFound ??= fixture =>
                    {
                        found.Add(fixture);
                        return true;
                    };
                    World.QueryAABB(collectFound, ref box);
                    foreach (var other in found)
                    {
                        if (other.Tag is not Collider2D o || o == c || !o.registered || o.IsDestroyed || o.body is null) continue;
                        // Colliders of one body never trigger each other, nor do two static ones.
                        if (o.body == c.body || (c.body.IsStatic && o.body.IsStatic)) continue;
                        if (!LayersCollide(c.GameObject.Layer, o.GameObject.Layer)) continue;
                        // The query compares boxes only; this tests the actual shapes.
                        if (!Overlap(f, other)) continue;
                        Touch(triggerPairs, c, o, null);
                    }
                }
            }
        }

        CollectExits(collisionPairs, Kind2D.CollisionExit);
        CollectExits(triggerPairs, Kind2D.TriggerExit);

        foreach (var e in events) Deliver(e);
        // Callbacks may destroy colliders or queue exits, and delivering those may cause more. The
        // cap stops handlers that keep doing so from holding the pass forever; what is left after
        // 32 rounds stays pending for the next pass.
        for (var round = 0; round < 32; round++)
        {
            List<Collider2D>? gone = null;
            // Collected first, so Unregister does not run while the colliders are being
            // enumerated.
            foreach (var c in colliders)
                if (c.IsDestroyed) (gone ??= new List<Collider2D>()).Add(c);
            if (gone is not null)
                foreach (var c in gone) Unregister(c);
            if (pending.Count == 0) break;
            var batch = pending;
            // A fresh list takes what the callbacks queue, leaving the batch being walked
            // unchanged.
            pending = new List<Event2D>();
            foreach (var e in batch) Deliver(e);
        }
        events.Clear();
    }

    private static bool Overlap(Fixture a, Fixture b)
    {
        a.Body.GetTransform(out var xa);
        b.Body.GetTransform(out var xb);
        for (var i = 0; i < a.Shape.ChildCount; i++)
            for (var j = 0; j < b.Shape.ChildCount; j++)
                if (ACollision.TestOverlap(a.Shape, i, b.Shape, j, ref xa, ref xb)) return true;
        return false;
    }

    /// <summary>
    /// Records one touching pair and queues its event; a null contact means a trigger pair. A
    /// result other than Enter or Stay queues nothing.
    /// </summary>
    private void Touch(ContactPairTable<Collider2D> pairs, Collider2D a, Collider2D b, nkast.Aether.Physics2D.Dynamics.Contacts.Contact? contact)
    {
        // The lower id goes first, so a pair has one key whichever side found it: ids 9 and 4
        // become 4 and 9 with flipped set, which Build needs to turn the normal.
        var flipped = a.InstanceId > b.InstanceId;
        if (flipped) (a, b) = (b, a);
        var bodyA = a.body?.Rigidbody?.GameObject;
        var bodyB = b.body?.Rigidbody?.GameObject;
        var trigger = contact is null;
        switch (pairs.Touch(a, b, stamp, bodyA, bodyB, out _))
        {
            case PairTouch.Stay:
                var stayKind = trigger ? MessageOverrides.Kind.TriggerStay2D : MessageOverrides.Kind.CollisionStay2D;
                // Stays recur every pass, so they are dropped before any snapshot is built when
                // neither side overrides the callback.
                if (!MessageOverrides.AnyOnColliderOrBody(a.GameObject, bodyA, stayKind) && !MessageOverrides.AnyOnColliderOrBody(b.GameObject, bodyB, stayKind)) return;
                if (trigger)
                {
                    events.Add(new Event2D(Kind2D.TriggerStay, a, b, bodyA, bodyB, null, null));
                }
                else
                {
                    Build(a, b, contact, flipped, out var sa, out var sb);
                    events.Add(new Event2D(Kind2D.CollisionStay, a, b, bodyA, bodyB, sa, sb));
                }
                return;
            case PairTouch.Enter when trigger:
                events.Add(new Event2D(Kind2D.TriggerEnter, a, b, bodyA, bodyB, null, null));
                return;
            case PairTouch.Enter:
                Build(a, b, contact, flipped, out var forA, out var forB);
                events.Add(new Event2D(Kind2D.CollisionEnter, a, b, bodyA, bodyB, forA, forB));
                return;
        }
    }

    private static void Build(Collider2D a, Collider2D b, nkast.Aether.Physics2D.Dynamics.Contacts.Contact? contact, bool flipped,
        out Collision2D forA, out Collision2D forB)
    {
        // Uses the velocities from before the step, since the solver has already changed the
        // current ones. With a at (3, 0) and b at (-1, 0), forA gets (-4, 0) and forB (4, 0).
        var va = a.body is { IsStatic: false } ba ? ba.VelocityBeforeStep : Vector2.Zero;
        var vb = b.body is { IsStatic: false } bb ? bb.VelocityBeforeStep : Vector2.Zero;
        var pointsA = Array.Empty<ContactPoint2D>();
        var pointsB = Array.Empty<ContactPoint2D>();
        if (contact is not null)
        {
            contact.GetWorldManifold(out var n, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            var count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
            // The library's normal points from its fixture A to B; each side's record points towards itself.
            var normalAtoB = flipped ? -n.ToN() : n.ToN();
            // Example: flipped with n = (0, 1) makes normalAtoB (0, -1), so a's points carry (0,
            // 1) and b's (0, -1).
            pointsA = new ContactPoint2D[count];
            pointsB = new ContactPoint2D[count];
            for (var i = 0; i < count; i++)
            {
                var p = points[i].ToN();
                pointsA[i] = new ContactPoint2D(p, -normalAtoB, b, a);
                pointsB[i] = new ContactPoint2D(p, normalAtoB, a, b);
            }
        }
        forA = new Collision2D(a, b, vb - va, pointsA);
        forB = new Collision2D(b, a, va - vb, pointsB);
    }

    private void CollectExits(ContactPairTable<Collider2D> pairs, Kind2D kind)
    {
        foreach (var pair in pairs.RemoveStale(stamp)) events.Add(Exit(pair, kind));
    }

    /// <summary>
    /// An exit has no contact left, so its collision carries no points and uses the current
    /// velocities, zero where a collider has no body. The body objects come from the pair, because
    /// the collider may have lost its body by now.
    /// </summary>
    private static Event2D Exit(ContactPair<Collider2D> pair, Kind2D kind)
    {
        if (kind == Kind2D.TriggerExit) return new Event2D(kind, pair.A, pair.B, pair.BodyObjectA, pair.BodyObjectB, null, null);
        var va = pair.A.body?.B.LinearVelocity.ToN() ?? Vector2.Zero;
        var vb = pair.B.body?.B.LinearVelocity.ToN() ?? Vector2.Zero;
        return new Event2D(kind, pair.A, pair.B, pair.BodyObjectA, pair.BodyObjectB,
            new Collision2D(pair.A, pair.B, vb - va, Array.Empty<ContactPoint2D>()),
            new Collision2D(pair.B, pair.A, va - vb, Array.Empty<ContactPoint2D>()));
    }

    private void QueueExits(Collider2D c)
    {
        QueueExits(c, collisionPairs, Kind2D.CollisionExit);
        QueueExits(c, triggerPairs, Kind2D.TriggerExit);
    }

    /// <summary>
    /// Removing the pairs here means the next pass cannot find them stale and report the same exit
    /// twice.
    /// </summary>
    private void QueueExits(Collider2D c, ContactPairTable<Collider2D> pairs, Kind2D kind)
    {
        foreach (var pair in pairs.RemoveWith(c)) pending.Add(Exit(pair, kind));
    }

    /// <summary>
    /// Side A's callbacks run before side B's, each receiving the other party. The collision cases
    /// may rely on ForA and ForB because Touch and Exit fill both for those kinds.
    /// </summary>
    private static void Deliver(Event2D e)
    {
        var a = e.A;
        var b = e.B;
        switch (e.Kind)
        {
            case Kind2D.TriggerEnter:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnTriggerEnter2D(b));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnTriggerEnter2D(a));
                break;
            case Kind2D.TriggerStay:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnTriggerStay2D(b));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnTriggerStay2D(a));
                break;
            case Kind2D.TriggerExit:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnTriggerExit2D(b));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnTriggerExit2D(a));
                break;
            case Kind2D.CollisionEnter:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnCollisionEnter2D(e.ForA!));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnCollisionEnter2D(e.ForB!));
                break;
            case Kind2D.CollisionStay:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnCollisionStay2D(e.ForA!));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnCollisionStay2D(e.ForB!));
                break;
            case Kind2D.CollisionExit:
                MessageDispatch.SendToColliderAndBody(a.GameObject, e.BodyObjectA, x => x.OnCollisionExit2D(e.ForA!));
                MessageDispatch.SendToColliderAndBody(b.GameObject, e.BodyObjectB, x => x.OnCollisionExit2D(e.ForB!));
                break;
        }
    }
}
