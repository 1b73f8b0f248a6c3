/*
 * Advances the physics by one step and keeps components and Jitter bodies in agreement. Step first
 * flushes pending registrations, then PreStep copies game state into the bodies, Jitter runs, and
 * PostStep copies the results back. The Synced fields in BodyState link the two copies: PostStep
 * records what it wrote, and the next PreStep treats a difference as a change made by the game.
 * Kinematic bodies only go one way, from transform to body.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SkiJump.Platform;

public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        Flush();
        PreStep(dt);
        _overlaps.Clear();
        _substep = 0;
        _filter.StepLength = dt;
        _world.Step(dt, false);
        PostStep();
    }

    /// <summary>Writes the game's fields into the bodies and applies gravity, forces and drag for this step, so each
    /// takes effect in exactly this step (Jitter would apply its own one step late).</summary>
    private void PreStep(float dt)
    {
        // A static box, sphere or capsule the game has moved goes along (a trigger placed after load, say).
        for (int i = 0; i < _movableStatics.Count; i++)
        {
            var c = _movableStatics[i];
            var st = c.State!;
            var t = c.Transform;
            var p = t.Position;
            var q = t.Rotation;
            if (p == st.PlacedPosition && q == st.PlacedRotation) continue;
            st.PlacedPosition = p;
            st.PlacedRotation = q;
            st.StaticBody!.Position = t.TransformPoint(c.Center);
            st.StaticBody.Orientation = q;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var st = _bodies[i];
            var rb = st.Component;
            var body = st.Body;
            var t = rb.Transform;

            if (st.ShapesChanged || rb.Mass != st.Mass)
            {
                st.ShapesChanged = false;
                st.Mass = rb.Mass;
                float friction = 0, restitution = 0;
                // The largest value among the body's colliders wins; a body without colliders gets
                // 0 for both.
                foreach (var c in st.Colliders) { friction = MathF.Max(friction, c.Friction); restitution = MathF.Max(restitution, c.Restitution); }
                body.Friction = friction;
                body.Restitution = restitution;
                // Inertia is derived from the shapes, so a body without them is left alone. The
                // floor of 1e-4 keeps a zero mass usable and matches the one used for inv below.
                if (body.Shapes.Count > 0) body.SetMassInertia(MathF.Max(rb.Mass, 1e-4f));
            }
            var motion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (body.AllowedMotion != motion) body.AllowedMotion = motion;
            if (body.EnableCcd != rb.ContinuousCollision) body.EnableCcd = rb.ContinuousCollision;
            body.DeactivationTime = rb.AllowSleep ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(1);

            // The transform was moved by the game: the body goes there.
            var pos = t.Position;
            if (pos != st.SyncedPosition) { body.Position = pos; st.SyncedPosition = pos; }
            var rot = t.Rotation;
            if (rot != st.SyncedRotation) { body.Orientation = rot; st.SyncedRotation = rot; }

            if (rb.IsKinematic)
            {
                if (!st.Kinematic) { body.MotionType = MotionType.Kinematic; st.Kinematic = true; }
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                st.SyncedVelocity = rb.Velocity;
                st.SyncedAngularVelocity = rb.AngularVelocity;
                // Forces given to a kinematic body are discarded, so they do not build up and act
                // all at once on release.
                rb.PendingForce = rb.PendingAcceleration = rb.PendingImpulse = rb.PendingVelocityChange = Vector3.Zero;
                continue;
            }

            Vector3 v, w;
            // While kinematic, the body's own velocity was held at zero, so on release the game's
            // fields are the only source of motion.
            if (st.Kinematic)
            {
                body.MotionType = MotionType.Dynamic;
                st.Kinematic = false;
                v = rb.Velocity;
                w = rb.AngularVelocity;
            }
            else
            {
                // An unchanged field means the game wrote nothing, and Jitter's own velocity
                // carries on.
                v = rb.Velocity != st.SyncedVelocity ? rb.Velocity : (Vector3)body.Velocity;
                w = rb.AngularVelocity != st.SyncedAngularVelocity ? rb.AngularVelocity : (Vector3)body.AngularVelocity;
            }
            float inv = 1f / MathF.Max(rb.Mass, 1e-4f);
            if (rb.UseGravity) v += Gravity * dt;
            // With mass 2 and dt 0.02, force 10 adds 0.1, acceleration 5 adds 0.1, impulse 4 adds
            // 2 and velocity change 1 adds 1. Only force and impulse depend on mass.
            v += rb.PendingForce * (dt * inv) + rb.PendingAcceleration * dt + rb.PendingImpulse * inv + rb.PendingVelocityChange;
            rb.PendingForce = rb.PendingAcceleration = rb.PendingImpulse = rb.PendingVelocityChange = Vector3.Zero;
            // Drag: v ← v × max(0, 1 − drag × step).
            v *= MathF.Max(0f, 1f - rb.Drag * dt);
            // At dt 0.02, a drag of 2 keeps 0.96 of the speed. A drag of 60 would give -0.2, and
            // the clamp stops the body instead of reversing it.
            w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            if (rb.FreezeRotation) w = Vector3.Zero;
            body.Velocity = v;
            body.AngularVelocity = w;
        }
    }

    /// <summary>The body follows its Jitter body; the game's fields get the new velocity.</summary>
    private void PostStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var st = _bodies[i];
            var rb = st.Component;
            if (st.Kinematic) continue;
            var body = st.Body;
            var t = rb.Transform;
            Vector3 p = body.Position;
            t.Position = p;
            // Read back from the transform instead of reusing p, so any rounding there is not
            // taken for a move by the game in the next PreStep.
            st.SyncedPosition = t.Position;
            if (!rb.FreezeRotation)
            {
                t.Rotation = body.Orientation;
                st.SyncedRotation = t.Rotation;
            }
            rb.Velocity = body.Velocity;
            rb.AngularVelocity = body.AngularVelocity;
            st.SyncedVelocity = rb.Velocity;
            st.SyncedAngularVelocity = rb.AngularVelocity;
        }
        // Runs after the loop, so each dynamic body already has its new pose and velocity when
        // events are collected.
        CollectEvents();
    }
}
