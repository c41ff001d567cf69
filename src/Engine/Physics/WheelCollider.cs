using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Where and how hard a wheel touches the ground, from the last fixed step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Collider Collider;
    /// <summary>The ground's surface under the tyre, which set its grip and drag.</summary>
    public GroundSurface Surface;
    /// <summary>Load on the wheel in newtons (suspension force).</summary>
    public float Force;
    /// <summary>Rim speed minus ground speed along the wheel's heading, m/s: positive spins, negative skids.</summary>
    public float ForwardSlip;
    /// <summary>Sideways sliding speed of the tyre over the ground, m/s (positive to the right).</summary>
    public float SidewaysSlip;
    /// <summary>The wheel's heading and its right, both along the ground.</summary>
    public Vector3 ForwardDir, SidewaysDir;
}

/// <summary>
/// A wheel without a collider shape: a ray from this object's position down the chassis' down axis finds the
/// ground, a spring and damper hold the chassis up, and tyre friction scaled by the load pushes it along and
/// keeps it from sliding sideways. Put it on a child of the object with the chassis <see cref="Rigidbody"/>;
/// the object's position is the top of the suspension. Forces go in right before the solver runs, straight
/// into the body's velocity, wheel after wheel, so each sees what the ones before it did.
/// The ray passes through its own body; <see cref="LayerMask"/> keeps it off other vehicles, and so does a layer
/// that the chassis' layer ignores (<see cref="PhysicsWorld.IgnoreLayerCollision"/>). The ground's
/// <see cref="GroundSurface"/> scales the tyre's grip (wet or dry, as the scene's <see cref="SceneEnvironment.Wetness"/> says) and adds its drag.
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Metres.</summary>
    public float Radius = 0.4f;
    /// <summary>Longest travel of the suspension, metres: the wheel centre hangs this far below the mount when unloaded.</summary>
    public float SuspensionDistance = 0.25f;
    /// <summary>Spring rate in N/m and damping in N·s/m of the suspension.</summary>
    public float Spring = 35000f;
    public float Damper = 4000f;
    /// <summary>Kilograms: sets how quickly torque spins the wheel up.</summary>
    public float Mass = 20f;
    /// <summary>Tyre friction coefficients along and across the wheel, times the load.</summary>
    public float ForwardGrip = 1f;
    public float SidewaysGrip = 1f;
    /// <summary>Slip angle in degrees at which the side force peaks; below it the force grows with the angle.</summary>
    public float PeakSlipAngle = 8f;
    /// <summary>Rolling resistance coefficient: a coasting vehicle loses this share of its weight as drag.</summary>
    public float RollingResistance = 0.02f;
    /// <summary>Layers the ray can hit.</summary>
    public int LayerMask = ~0;
    /// <summary>
    /// The damper reads how fast the wheel really closes on the ground, step to step, instead of the mount's speed
    /// along the chassis' up. A light vehicle rocking on its springs (a motorbike) needs it: with its nose up the
    /// tilted up axis sweeps forward over a flat road, the damper feels the road rising and pushes the nose higher.
    /// </summary>
    public bool ClosingFromLength;

    /// <summary>N·m driving the wheel forward (negative backward).</summary>
    public float MotorTorque;
    /// <summary>N·m holding the wheel's spin toward zero, 0 or more.</summary>
    public float BrakeTorque;
    /// <summary>Degrees about the chassis' up axis; positive turns right.</summary>
    public float SteerAngle;
    /// <summary>Newtons added to the suspension force by an anti-roll bar (negative takes some away).</summary>
    public float AntiRollForce;

    /// <summary>The visual wheel, moved to <see cref="GetWorldPose"/> in the late update.</summary>
    public Transform? Visual;

    float omega, spin, travel, lastLength;
    bool grounded, hadGround;
    /// <summary>Steepest climb a tyre feels over an edge, as rise per metre rolled.</summary>
    const float MaxRiseSlope = 0.7f;
    WheelHit hit;
    Rigidbody? body;
    bool hooked;
    Action<float>? stepHandler;

    /// <summary>Rotation rate in revolutions per minute; positive rolls forward.</summary>
    public float Rpm => omega * 60f / MathF.Tau;
    /// <summary>Rotation rate in radians per second.</summary>
    public float AngularVelocity => omega;
    /// <summary>How far the wheel has turned about its axle, radians (0 to 2π), as the visual wheel shows it.</summary>
    public float SpinAngle => spin;
    public bool IsGrounded => grounded;
    /// <summary>How far the wheel centre hangs below the mount, 0 (pushed all the way up) to <see cref="SuspensionDistance"/>.</summary>
    public float SuspensionTravel => travel;
    /// <summary>0 hanging free to 1 fully pushed up.</summary>
    public float Compression => SuspensionDistance > 0 ? 1 - travel / SuspensionDistance : 0;
    /// <summary>The chassis body this wheel pushes, or null while there is none.</summary>
    public Rigidbody? AttachedRigidbody => FindBody();

    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = hit;
        return grounded;
    }

    /// <summary>Pose of the visual wheel: down the suspension, turned by the steering, spun by the rolling.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var rot = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        position = Transform.Position - up * travel;
        rotation = rot
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -spin);
    }

    /// <summary>Stops the wheel's spin at once (a vehicle put back at rest).</summary>
    public void Stop() => omega = 0;

    public override void Awake() => travel = SuspensionDistance;

    public override void OnEnable()
    {
        if (hooked) return;
        stepHandler ??= Step;
        subStepHandler ??= SubStep;
        Runtime.Physics.BeforeSolve += stepHandler;
        hookedWorld = Runtime.Physics.JitterWorld;
        hookedWorld.PreSubStep += subStepHandler;
        hooked = true;
    }

    public override void OnDisable()
    {
        if (!hooked) return;
        Runtime.Physics.BeforeSolve -= stepHandler;
        if (hookedWorld is not null) hookedWorld.PreSubStep -= subStepHandler;
        hookedWorld = null;
        substepsLeft = 0;
        hooked = false;
        grounded = false;
        hadGround = false;
    }

    public override void LateUpdate()
    {
        if (Visual is null || Visual.GameObject.IsDestroyed) return;
        GetWorldPose(out var p, out var q);
        Visual.SetWorldPose(p, q);
    }

    Rigidbody? FindBody()
    {
        if (body is null || body.IsDestroyed || !body.IsActiveAndEnabled) body = GetComponentInParent<Rigidbody>();
        return body;
    }

    /// <summary>
    /// The chassis' motion before its wheels acted this step, plus what all their springs add: every wheel
    /// works out its tyre forces from the same picture and adds its share, so the order in which wheels run
    /// neither pulls the vehicle to one side nor lets the springs' lean push it along.
    /// </summary>
    sealed class BodyState
    {
        public int Stamp = int.MinValue;
        public Vector3 Velocity, AngularVelocity;
        public int Wheels, LastWheels;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Rigidbody, BodyState> states = new();

    // This wheel's view of the body: the shared picture plus its own tyre impulses.
    Vector3 lv, lw;
    // What this wheel gives its body over the coming substeps.
    Vector3 stepDv, stepDw;
    int substepsLeft;
    bool frictionDue;
    Rigidbody? pushed;
    BodyState? state;
    Jitter2.World.WorldStep? subStepHandler;
    Jitter2.World? hookedWorld;
    // The contact found by this step's ray, kept for the tyre phase.
    Vector3 contact, lever, normal, groundVel;
    float load, radiusNow, inertiaNow;
    Rigidbody? groundBody;
    Collider? groundCollider;
    GroundSurface surface = GroundSurface.Default;
    // Where a standing tyre grips the ground.
    Vector3 anchor;
    bool holding;
    const float HoldSpeed = 0.12f;

    BodyState Share(Rigidbody rb, ref RigidBodyData data)
    {
        if (!states.TryGetValue(rb, out var st))
        {
            st = new BodyState { LastWheels = rb.GameObject.GetComponentsInChildren<WheelCollider>().Length };
            states.Add(rb, st);
        }
        int stamp = Runtime.Physics.StepStamp;
        if (st.Stamp != stamp)
        {
            st.Stamp = stamp;
            if (st.Wheels > 0) st.LastWheels = st.Wheels;
            st.Wheels = 0;
            st.Velocity = data.Velocity;
            st.AngularVelocity = data.AngularVelocity;
        }
        st.Wheels++;
        return st;
    }

    /// <summary>First phase, before the solver: find the ground and push with the spring.</summary>
    void Step(float dt)
    {
        frictionDue = false;
        substepsLeft = 0;
        if (dt <= 0) return;
        var rb = FindBody();
        var jb = rb?.Body;
        if (rb is null || jb is null || jb.MotionType != MotionType.Dynamic)
        {
            grounded = false;
            hadGround = false;
            return;
        }
        // A resting body is left alone: its driver wakes it.
        if (!jb.IsActive) { omega = 0; return; }

        ref var data = ref jb.Data;
        state = Share(rb, ref data);
        stepDv = stepDw = Vector3.Zero;
        substepsLeft = Runtime.Physics.Substeps;
        pushed = rb;

        Quaternion rot = Transform.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 mount = Transform.Position;
        radiusNow = MathF.Max(Radius, 0.01f);
        inertiaNow = MathF.Max(0.5f * MathF.Max(Mass, 0.1f) * radiusNow * radiusNow, 0.01f);

        if (!FindGround(rb, mount, up, rot, out var ray, out float length))
        {
            grounded = false;
            hadGround = false;
            travel = SuspensionDistance;
            FreeSpin(dt, inertiaNow);
            return;
        }

        float invMass = 1f / rb.Mass;
        float share = 1f / Math.Max(1, state.LastWheels);
        contact = ray.Point;
        lever = contact - (Vector3)data.Position;
        normal = ray.Normal;
        groundCollider = ray.Collider;
        surface = ray.Collider.SurfaceAt(contact);
        groundBody = ray.Collider.AttachedRigidbody;
        if (groundBody == rb) groundBody = null;
        groundVel = groundBody is not null ? groundBody.GetPointVelocity(contact) : Vector3.Zero;
        lv = state.Velocity;
        lw = state.AngularVelocity;

        // Suspension: spring on the compression, damper on the closing speed, never pulling down.
        travel = Math.Clamp(length, 0, SuspensionDistance);
        float compression = SuspensionDistance - length;
        float mUp = EffectiveMass(ref data, invMass, lever, up) * share;
        float closing;
        if (ClosingFromLength)
        {
            closing = hadGround ? (lastLength - length) / dt : -Vector3.Dot(PointVelocity(lever) - groundVel, up);
            lastLength = length;
            hadGround = true;
        }
        else closing = -Vector3.Dot(PointVelocity(lever) - groundVel, up) + GroundRise(length, up, lever, dt);
        float damp = Damper * closing;
        // Explicit damping may not more than stop this wheel's share of the closing speed in one step.
        float dampLimit = mUp * MathF.Abs(closing) / dt;
        if (MathF.Abs(damp) > dampLimit) damp = MathF.Sign(damp) * dampLimit;
        float springImpulse = MathF.Max(0, Spring * MathF.Min(compression, SuspensionDistance) + damp + AntiRollForce) * dt;
        if (length < 0)
        {
            // Bottomed out: the bump stop is a contact. The mount stops closing on the ground and a little of
            // the overlap is pushed out each step, never more than that, so it cannot pile up into a launch.
            // Like any contact it answers with the whole mass at this point: the other wheels have already
            // been counted in the velocity it sees.
            float mStop = mUp / share;
            float stillClosing = closing - springImpulse / mStop;
            float wantOpening = MathF.Min(-length, 0.1f) * 0.2f / dt;
            float need = (stillClosing + wantOpening) * mStop;
            if (need > 0) springImpulse += need;
        }
        Vector3 j = up * springImpulse;
        Vector3 dv = j * invMass, dw = JVector.Transform(Vector3.Cross(lever, j), data.InverseInertiaWorld);
        stepDv += dv;
        stepDw += dw;
        // Every wheel on this body sees every spring before the tyres work.
        state.Velocity += dv;
        state.AngularVelocity += dw;
        load = springImpulse / dt;
        if (groundBody is not null && !groundBody.IsKinematic) groundBody.AddForceAtPosition(-j, contact, ForceMode.Impulse);
        grounded = true;
        frictionDue = true;
    }

    /// <summary>
    /// The ground the tyre rests on: rays down from points along the wheel's heading, each counted as the round
    /// tyre would meet it, so a log or a kerb is climbed from where the tyre first touches it instead of as a
    /// step under the axle. <paramref name="length"/> is how far the wheel centre can hang below the mount.
    /// </summary>
    bool FindGround(Rigidbody rb, Vector3 mount, Vector3 up, Quaternion rot, out RaycastHit best, out float length)
    {
        best = default;
        length = float.PositiveInfinity;
        Vector3 heading = Vector3.Transform(-Vector3.UnitZ, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad));
        float reach = SuspensionDistance + radiusNow;
        // A wheel stands only on what its chassis would touch: a ghost car's wheels pass through the player.
        int mask = LayerMask & Runtime.Physics.LayerCollisionMask(rb.GameObject.Layer);
        bool found = false;
        foreach (float share in TyreSamples)
        {
            float x = share * radiusNow;
            if (!Runtime.Physics.Raycast(new Ray(mount + heading * x, -up), reach, out var h, mask, hitTriggers: false, ignore: rb)) continue;
            float centre = h.Distance - MathF.Sqrt(radiusNow * radiusNow - x * x);
            if (centre < length) { length = centre; best = h; found = true; }
        }
        return found;
    }

    /// <summary>Where along the tyre the ground is sampled, as shares of the radius ahead of the axle.</summary>
    static readonly float[] TyreSamples = [0f, 0.4f, -0.4f, 0.75f, -0.75f];

    /// <summary>
    /// How fast the ground under the tyre rises toward the mount (a log, a kerb), m/s: it closes the suspension as
    /// surely as the chassis dropping does. One ray sees an edge as a cliff; a round tyre climbs it on a slope, so
    /// the rise is capped at <see cref="MaxRiseSlope"/> times the speed over the ground.
    /// </summary>
    float GroundRise(float length, Vector3 up, Vector3 r, float dt)
    {
        float rise = 0;
        if (hadGround)
        {
            Vector3 v = PointVelocity(r) - groundVel;
            float across = (v - up * Vector3.Dot(v, up)).Length();
            float mountRise = Vector3.Dot(v, up);
            rise = Math.Clamp(mountRise + (lastLength - length) / dt, 0, across * MaxRiseSlope);
        }
        lastLength = length;
        hadGround = true;
        return rise;
    }

    /// <summary>Second phase, at the first substep when every spring has been counted: the tyre.</summary>
    void Tyre(float dt)
    {
        var rb = pushed!;
        ref var data = ref rb.Body!.Data;
        float invMass = 1f / rb.Mass;
        float share = 1f / Math.Max(1, state!.LastWheels);
        float radius = radiusNow, inertia = inertiaNow;
        Vector3 r = lever, p = contact, n = normal;
        lv = state.Velocity;
        lw = state.AngularVelocity;

        Quaternion rot = Transform.Rotation;
        Vector3 heading = Vector3.Transform(-Vector3.UnitZ, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad));
        Vector3 fwd = heading - n * Vector3.Dot(heading, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(n, Vector3.Transform(Vector3.UnitX, rot)));
        Vector3 right = Vector3.Cross(fwd, n);

        Vector3 v = PointVelocity(r) - groundVel;
        float vx = Vector3.Dot(v, fwd), vy = Vector3.Dot(v, right);
        float maxImpulse = load * dt;
        float grip = surface.GripAt(Runtime.Scenes.Current.Environment.Wetness);
        float forwardGrip = ForwardGrip * grip, sidewaysGrip = SidewaysGrip * grip;
        float brake = (MathF.Max(BrakeTorque, 0) + (RollingResistance + surface.RollingResistance) * load * radius) * dt; // angular impulse

        // At a standstill the tyre holds its spot, as static friction does, so a parked vehicle does not creep.
        bool still = MathF.Abs(vx) < HoldSpeed && MathF.Abs(vy) < HoldSpeed && MathF.Abs(MotorTorque) * dt < brake && groundBody is null;
        if (still)
        {
            if (!holding || Vector3.DistanceSquared(p, anchor) > 0.05f * 0.05f) { anchor = p; holding = true; }
            Vector3 drift = p - anchor;
            float wantX = -Vector3.Dot(drift, fwd) * 0.2f / dt, wantY = -Vector3.Dot(drift, right) * 0.2f / dt;
            float holdSide = Math.Clamp((wantY - vy) * EffectiveMass(ref data, invMass, r, right) * share, -sidewaysGrip * maxImpulse, sidewaysGrip * maxImpulse);
            ApplyImpulse(ref data, invMass, r, right * holdSide);
            float holdLimit = MathF.Min(brake / radius, forwardGrip * maxImpulse);
            float holdFwd = Math.Clamp((wantX - Vector3.Dot(PointVelocity(r), fwd)) * EffectiveMass(ref data, invMass, r, fwd) * share, -holdLimit, holdLimit);
            ApplyImpulse(ref data, invMass, r, fwd * holdFwd);
            omega = 0;
            hit = new WheelHit { Point = p, Normal = n, Collider = groundCollider!, Surface = surface, Force = load, ForwardDir = fwd, SidewaysDir = right };
            return;
        }
        holding = false;

        // Sideways: the force grows with the slip angle up to the peak, and never more than stops the slide.
        float mSide = EffectiveMass(ref data, invMass, r, right) * share;
        float slipAngle = MathF.Atan2(MathF.Abs(vy), MathF.Abs(vx)) * MathUtil.Rad2Deg;
        float curve = MathF.Min(1, slipAngle / MathF.Max(PeakSlipAngle, 0.1f));
        float lowSpeed = MathF.Min(1, MathF.Abs(vx) / 2f);
        curve = 1 + (curve - 1) * lowSpeed; // at a crawl the tyre simply holds
        float sideLimit = sidewaysGrip * maxImpulse * curve;
        float side = Math.Clamp(-vy * mSide, -sideLimit, sideLimit);
        ApplyImpulse(ref data, invMass, r, right * side);

        // Along: the wheel and its share of the body roll at one speed unless the tyre cannot pass the force.
        v = PointVelocity(r) - groundVel;
        vx = Vector3.Dot(v, fwd);
        float mFwd = EffectiveMass(ref data, invMass, r, fwd) * share;
        float fwdLimitSq = forwardGrip * forwardGrip * maxImpulse * maxImpulse - side * side;
        float fwdLimit = fwdLimitSq > 0 ? MathF.Sqrt(fwdLimitSq) : 0;
        omega += MotorTorque * dt / inertia;
        float rimMass = inertia / (radius * radius);
        float together = (mFwd * vx + rimMass * omega * radius) / (mFwd + rimMass);
        float stop = brake / radius / (mFwd + rimMass);
        together = MathF.Abs(together) <= stop ? 0 : together - MathF.Sign(together) * stop;
        float push = mFwd * (together - vx);
        if (MathF.Abs(push) <= fwdLimit) omega = together / radius;
        else
        {
            push = MathF.Sign(push) * fwdLimit;
            omega -= push * radius / inertia;
            float hold = brake / inertia;
            omega = MathF.Abs(omega) <= hold ? 0 : omega - MathF.Sign(omega) * hold;
        }
        ApplyImpulse(ref data, invMass, r, fwd * push);
        spin = (spin + omega * dt) % MathF.Tau;

        if (groundBody is not null && !groundBody.IsKinematic)
            groundBody.AddForceAtPosition(-(right * side + fwd * push), p, ForceMode.Impulse);

        v = PointVelocity(r) - groundVel;
        hit = new WheelHit
        {
            Point = p,
            Normal = n,
            Collider = groundCollider!,
            Surface = surface,
            Force = load,
            ForwardSlip = omega * radius - Vector3.Dot(v, fwd),
            SidewaysSlip = Vector3.Dot(v, right),
            ForwardDir = fwd,
            SidewaysDir = right,
        };
    }

    void FreeSpin(float dt, float inertia)
    {
        omega += MotorTorque * dt / inertia;
        float hold = (MathF.Max(BrakeTorque, 0) + 0.5f) * dt / inertia;
        omega = MathF.Abs(omega) <= hold ? 0 : omega - MathF.Sign(omega) * hold;
        // Bearings and air slow a wheel in the air.
        omega *= MathF.Max(0, 1 - 0.5f * dt);
        spin = (spin + omega * dt) % MathF.Tau;
    }

    Vector3 PointVelocity(Vector3 r) => lv + Vector3.Cross(lw, r);

    static float EffectiveMass(ref RigidBodyData d, float invMass, Vector3 r, Vector3 dir)
    {
        Vector3 rn = Vector3.Cross(r, dir);
        Vector3 w = JVector.Transform(rn, d.InverseInertiaWorld);
        return 1f / (invMass + Vector3.Dot(rn, w));
    }

    void ApplyImpulse(ref RigidBodyData d, float invMass, Vector3 r, Vector3 j)
    {
        Vector3 dv = j * invMass;
        Vector3 dw = JVector.Transform(Vector3.Cross(r, j), d.InverseInertiaWorld);
        stepDv += dv;
        stepDw += dw;
        lv += dv;
        lw += dw;
    }

    // The step's impulse goes in evenly over the substeps, as gravity does, so a wheel holding a body up
    // leaves it at rest at the end of the step rather than bouncing within it.
    void SubStep(Jitter2.TimeStep ts)
    {
        if (substepsLeft <= 0 || pushed?.Body is not { } jb || !jb.IsActive) return;
        if (frictionDue)
        {
            frictionDue = false;
            Tyre(ts.StepDt);
        }
        ref var d = ref jb.Data;
        float share = 1f / Math.Max(1, ts.SubstepCount);
        d.Velocity = (Vector3)d.Velocity + stepDv * share;
        d.AngularVelocity = (Vector3)d.AngularVelocity + stepDw * share;
        substepsLeft--;
    }
}
