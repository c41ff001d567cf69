namespace Game;

/// <summary>
/// The motorbike: a steered front wheel and a driven rear one, a six-speed box that shifts by engine speed,
/// brakes on both. The rider steers by leaning: at a walk the handlebars turn the bike as a car's wheel would,
/// from a jog up the bike leans into the bend and the front wheel follows the lean. A balance assist holds it
/// at the lean it needs (upright at rest), until a crash: a hard hit, or a lean past
/// <see cref="crashLean"/>, throws the rider off and lets the bike fall. After <see cref="respawnDelay"/> the
/// course puts it back as it puts back a fallen car: on the checkpoint course through the run's prompt, elsewhere
/// back on the road where it fell. Sits on the bike's object, beside its rigid body; faces its local -Z.
/// </summary>
public sealed class moto : Component, IKitVehicle, IDashboard, IPutBack, IEngineSound
{
    public WheelCollider? front, rear;
    /// <summary>Gear ratios, first gear first; the engine turns this many times per wheel turn, times <see cref="finalDrive"/>.</summary>
    public float[] gears = [2.6f, 1.9f, 1.5f, 1.25f, 1.08f, 0.96f];
    public float finalDrive = 12f;
    /// <summary>Engine torque in N·m.</summary>
    public float engineTorque = 20;
    public float idleRpm = 1400, upRpm = 8600, downRpm = 4000, maxRpm = 10000;
    /// <summary>Forward speed cap in m/s; backward the rider only paddles it at <see cref="reverseSpeed"/>.</summary>
    public float topSpeed = 27, reverseSpeed = 2f;
    /// <summary>N·m at full brake on the front and the rear wheel, and on the rear when neither pedal is pressed.</summary>
    public float frontBrake = 420, rearBrake = 150, engineBrake = 25;
    /// <summary>Handlebar lock in degrees at a walk and at top speed.</summary>
    public float steerLock = 32, steerLockAtSpeed = 4;
    /// <summary>The deepest lean the rider takes, degrees.</summary>
    public float maxLean = 42;
    /// <summary>Below the first speed (m/s) the bars steer it; above the second the lean does.</summary>
    public float leanFrom = 1.5f, leanFull = 6f;
    /// <summary>Share of full steer the rider's hands move in a second toward what is asked, and back.</summary>
    public float steerRate = 4f, steerReturnRate = 6f;
    /// <summary>The balance assist: how hard it pulls toward the wanted lean (1/s²), how much it damps the roll (1/s), and its limit (rad/s²).</summary>
    public float balanceStiffness = 120f, balanceDamping = 16f, maxAssist = 40f;
    /// <summary>How quickly (1/s) the assist brings the bike's turning to what its bars and speed make: no spin from a slide.</summary>
    public float yawFollow = 30f;
    /// <summary>A lean past this many degrees is a fall, and a hit of this many N·s is a crash.</summary>
    public float crashLean = 68f, crashImpulse = 1100f;
    /// <summary>Seconds from a crash until the bike is put back.</summary>
    public float respawnDelay = 2.5f;
    /// <summary>Time since the scene was loaded from which the next shift is allowed.</summary>
    public float shiftDelay;
    public const float UpShiftPause = 0.6f, DownShiftPause = 0.1f;

    /// <summary>Read the player's controls each fixed step; off on a ghost.</summary>
    public bool readInput = true;
    public JRecordRoute? record;
    /// <summary>When set, rides the bike in the player's place.</summary>
    public RouteFollower? pilot;
    /// <summary>On-screen controls, read beside the keys and the stick.</summary>
    public ITouchDrive? touch;
    /// <summary>Where a crash is told; none is fine.</summary>
    public JMessages? messages;
    /// <summary>The rider on the bike, and the one that flies off it (inactive until then).</summary>
    public GameObject? rider, thrownRider;

    /// <summary>What the rider asks for now, each -1 to 1.</summary>
    public float accel, steer;
    /// <summary>0 for first gear.</summary>
    public int gear;
    /// <summary>The rider is off and the bike is down.</summary>
    public bool crashed;
    public float crashedAt;
    /// <summary>Degrees, positive leaning right; and the lean the assist aims for.</summary>
    public float lean, wantedLean;

    Rigidbody? rb;
    carscene3? run;
    Vector3 riderLocal;
    Quaternion riderLocalRotation;
    bool toldCourse;

    /// <summary>Gravity, for the lean a bend needs.</summary>
    const float G = 9.81f;

    public int TopGear => Math.Max(0, gears.Length - 1);
    public float Speed => rb is null ? 0 : Vector3.Dot(rb.Velocity, Transform.Forward);
    public float EngineRpm => Math.Clamp(MathF.Abs(WheelRpm() * Ratio(gear) * finalDrive), idleRpm, maxRpm);
    public int DisplayGear => accel < 0 && Speed < -0.3f ? -1 : gear + 1;
    public float RedLine => maxRpm * 0.9f;
    public float Wheelbase => front is null || rear is null ? 1.4f : MathF.Max(0.5f, Vector3.Distance(front.Transform.LocalPosition, rear.Transform.LocalPosition));

    float IEngineSound.Revs => (EngineRpm - idleRpm) / MathF.Max(maxRpm - idleRpm, 1);
    float IEngineSound.Load => JCar.KitPull(accel, Speed);
    bool IEngineSound.EngineRunning => !crashed;
    IReadOnlyList<WheelCollider> IEngineSound.Wheels => wheelList;
    readonly List<WheelCollider> wheelList = new(2);

    int IKitVehicle.Gear => gear;
    float IKitVehicle.ShiftDelay => shiftDelay;
    bool IKitVehicle.ReadInput { get => readInput; set => readInput = value; }

    public override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        run = GetComponent<carscene3>();
        GameObject.GetComponentsInChildren(wheelList);
        if (rider is not null)
        {
            riderLocal = rider.Transform.LocalPosition;
            riderLocalRotation = rider.Transform.LocalRotation;
        }
    }

    public override void Start() => run ??= GetComponent<carscene3>();

    public override void FixedUpdate()
    {
        if (readInput) ReadControls();
        if (crashed)
        {
            lean = LeanOf(Transform.Rotation);
            Brake();
            if (readInput && Time.SinceSceneLoad >= crashedAt + respawnDelay) Respawn();
            record?.Add(GameObject, 0, 0, gear);
            return;
        }
        if (readInput)
        {
            AutoShift();
            Apply(steer, accel);
            record?.Add(GameObject, accel, steer, gear);
        }
    }

    void ReadControls()
    {
        float wantSteer, wantAccel;
        if (pilot is not null)
        {
            var d = pilot.Drive(Transform.Position, Transform.Forward, Speed);
            wantAccel = d.Throttle - d.Brake;
            wantSteer = d.Steer;
            steer = wantSteer;
            accel = wantAccel;
            return;
        }
        wantSteer = Input.GetAxis("Horizontal");
        wantAccel = Input.GetAxis("Vertical");
        if (touch is { IsActiveAndEnabled: true } t)
        {
            var d = t.Current;
            if (MathF.Abs(d.Steer) > MathF.Abs(wantSteer)) wantSteer = d.Steer;
            float pedal = d.Throttle - MathF.Max(d.Brake, d.Reverse);
            if (MathF.Abs(pedal) > MathF.Abs(wantAccel)) wantAccel = pedal;
        }
        accel = wantAccel;
        steer = SteerToward(steer, wantSteer, Time.FixedDeltaTime);
    }

    /// <summary>The rider's hands after <paramref name="seconds"/> of moving from <paramref name="now"/> toward <paramref name="asked"/>.</summary>
    public float SteerToward(float now, float asked, float seconds)
    {
        asked = Math.Clamp(float.IsFinite(asked) ? asked : 0, -1, 1);
        bool unwinding = asked == 0 || MathF.Sign(asked) != MathF.Sign(now) || MathF.Abs(asked) < MathF.Abs(now);
        float step = (unwinding ? steerReturnRate : steerRate) * MathF.Max(0, seconds);
        return asked > now ? MathF.Min(asked, now + step) : MathF.Max(asked, now - step);
    }

    void AutoShift()
    {
        float rpm = MathF.Abs(WheelRpm() * Ratio(gear) * finalDrive);
        if (rpm > upRpm) ShiftUp();
        else if (rpm < downRpm) ShiftDown();
    }

    /// <summary>One gear up, once the shift pause is over and below the top gear.</summary>
    public bool ShiftUp()
    {
        if (Time.SinceSceneLoad < shiftDelay || gear >= TopGear) return false;
        gear++;
        shiftDelay = Time.SinceSceneLoad + UpShiftPause;
        return true;
    }

    /// <summary>One gear down, once the shift pause is over and above first gear.</summary>
    public bool ShiftDown()
    {
        if (Time.SinceSceneLoad < shiftDelay || gear <= 0) return false;
        gear--;
        shiftDelay = Time.SinceSceneLoad + DownShiftPause;
        return true;
    }

    /// <summary>
    /// The gear the box settles in at a steady <paramref name="speed"/> (m/s) on wheels of <paramref name="radius"/>:
    /// the lowest that keeps the engine under the up-shift speed, and never one that would drop it under the
    /// down-shift speed while a lower one would not.
    /// </summary>
    public int GearFor(float speed, float radius)
    {
        float wheelRpm = MathF.Abs(speed) / (MathF.Tau * MathF.Max(radius, 0.01f)) * 60f;
        for (int g = 0; g <= TopGear; g++)
            if (wheelRpm * Ratio(g) * finalDrive <= upRpm) return g;
        return TopGear;
    }

    /// <summary>Sets the wheels and the lean for this step from a steer and an accelerator, each -1 to 1.</summary>
    public void Apply(float steerInput, float accelInput)
    {
        accel = Math.Clamp(float.IsFinite(accelInput) ? accelInput : 0, -1, 1);
        steer = Math.Clamp(float.IsFinite(steerInput) ? steerInput : 0, -1, 1);
        gear = Math.Clamp(gear, 0, TopGear);
        if (front is null || rear is null || rb is null) return;
        float speed = Speed;

        float drive = 0, brake = 0;
        if (accel > 0)
        {
            if (speed < -0.5f) brake = accel;
            else drive = accel * Math.Clamp((topSpeed - speed) / (topSpeed * 0.04f), 0, 1);
        }
        else if (accel < 0)
        {
            if (speed > 0.5f) brake = -accel;
            else drive = accel * Math.Clamp((reverseSpeed + speed) / (reverseSpeed * 0.2f), 0, 1);
        }
        // Backing up the rider paddles it: first gear's pull, gently.
        float ratio = Ratio(gear) * finalDrive;
        float wheelTorque = MathF.Abs(WheelRpm() * ratio) >= maxRpm ? 0 : engineTorque * ratio * drive * (drive < 0 ? 0.25f : 1) * FrontDown();
        if (drive != 0 || steer != 0) rb.WakeUp();

        float bars = Bars(speed);
        front.SteerAngle = bars;
        rear.SteerAngle = 0;
        rear.MotorTorque = wheelTorque;
        front.MotorTorque = 0;
        front.BrakeTorque = brake * Unlocked(front, frontBrake, speed);
        rear.BrakeTorque = brake * Unlocked(rear, rearBrake, speed) + (drive == 0 && brake == 0 ? engineBrake : 0);
        Balance(speed);
    }

    /// <summary>
    /// Up to <paramref name="most"/> N·m, eased off while the wheel turns much slower than the ground goes by: a
    /// locked wheel on a bike skids and puts it down, so the brakes let go a little before that, as a rider does.
    /// </summary>
    float Unlocked(WheelCollider w, float most, float speed)
    {
        if (!w.GetGroundHit(out _) || MathF.Abs(speed) < 1f) return most;
        float rolling = MathF.Abs(w.AngularVelocity) * w.Radius;
        return rolling < MathF.Abs(speed) * 0.85f ? most * 0.25f : most;
    }

    /// <summary>
    /// The rider's throttle hand: a front wheel going light under the pull (a wheelie coming) eases the engine
    /// off, down to a fifth, until it bears its share again.
    /// </summary>
    float FrontDown()
    {
        if (front is null || rb is null) return 1;
        float share = front.GetGroundHit(out var hit) ? hit.Force / (rb.Mass * G * 0.5f) : 0;
        return Math.Clamp(share / 0.35f, 0.2f, 1f);
    }

    /// <summary>How hard a bend the rider asks for: m/s² across the road at this speed, within the lean and the lock.</summary>
    float AskedTurn(float speed)
    {
        float lockNow = steerLock + (steerLockAtSpeed - steerLock) * Math.Clamp(MathF.Abs(speed) / MathF.Max(topSpeed, 1), 0, 1);
        float byLock = speed * speed * MathF.Tan(lockNow * MathUtil.Deg2Rad) / Wheelbase;
        float byLean = G * MathF.Tan(maxLean * MathUtil.Deg2Rad);
        return steer * MathF.Min(byLock, byLean);
    }

    /// <summary>
    /// The handlebars: at a walk straight from the rider's hands; from a jog they follow the lean, turning the
    /// bike as tightly as the lean carries it, so the bike goes where it leans.
    /// </summary>
    float Bars(float speed)
    {
        float lockNow = steerLock + (steerLockAtSpeed - steerLock) * Math.Clamp(MathF.Abs(speed) / MathF.Max(topSpeed, 1), 0, 1);
        float byHands = steer * lockNow;
        float v2 = MathF.Max(speed * speed, 0.25f);
        float leaned = MathF.Atan(Wheelbase * G * MathF.Tan(lean * MathUtil.Deg2Rad) / v2) * MathUtil.Rad2Deg;
        float k = LeanShare(speed);
        return Math.Clamp(byHands + (leaned - byHands) * k, -lockNow, lockNow);
    }

    float LeanShare(float speed) => Math.Clamp((MathF.Abs(speed) - leanFrom) / MathF.Max(leanFull - leanFrom, 0.1f), 0, 1);

    /// <summary>The balance assist: turns the bike about its heading toward the lean the bend needs.</summary>
    void Balance(float speed)
    {
        lean = LeanOf(Transform.Rotation);
        if (readInput && MathF.Abs(lean) > crashLean) { Crash(Vector3.Zero); return; }
        // The lean that carries the asked bend at this speed; none standing still.
        float asked = AskedTurn(speed) * LeanShare(speed);
        wantedLean = Math.Clamp(MathF.Atan(asked / G) * MathUtil.Rad2Deg, -maxLean, maxLean);
        var heading = Flat(Transform.Forward);
        if (heading.LengthSquared() < 1e-6f || rb is null) return;
        heading = Vector3.Normalize(heading);
        float rollRate = Vector3.Dot(rb.AngularVelocity, heading);
        float error = (wantedLean - lean) * MathUtil.Deg2Rad;
        float push = Math.Clamp(balanceStiffness * error - balanceDamping * rollRate, -maxAssist, maxAssist) * Time.FixedDeltaTime;
        var spin = heading * push;
        rb.AddTorque(spin, ForceMode.VelocityChange);
        // On the ground the bike rolls about its tyres' line, as a rider leans it: turned about its middle, the
        // tyres would hold their ground and take back nearly all of it.
        if (!GroundLine(out var onGround)) return;
        rb.AddForce(Vector3.Cross(spin, rb.WorldCenterOfMass - onGround), ForceMode.VelocityChange);
        // Where the bars point at this speed is how fast it turns; a tyre losing its line is caught.
        float turning = speed * MathF.Tan((front?.SteerAngle ?? 0) * MathUtil.Deg2Rad) / Wheelbase;
        float yawRate = -rb.AngularVelocity.Y;
        rb.AddTorque(-Vector3.UnitY * ((turning - yawRate) * MathUtil.Clamp01(yawFollow * Time.FixedDeltaTime)), ForceMode.VelocityChange);
    }

    /// <summary>A point of the line the tyres touch the ground along, where the centre of mass is over it; false in the air.</summary>
    bool GroundLine(out Vector3 point)
    {
        point = default;
        WheelHit fh = default, rh = default;
        bool f = front is not null && front.GetGroundHit(out fh);
        bool r = rear is not null && rear.GetGroundHit(out rh);
        if (!f && !r) return false;
        var a = f ? fh.Point : rh.Point;
        var b = r ? rh.Point : fh.Point;
        var com = rb!.WorldCenterOfMass;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        point = len2 < 1e-6f ? a : a + ab * Math.Clamp(Vector3.Dot(com - a, ab) / len2, 0, 1);
        return true;
    }

    /// <summary>Degrees the bike's up leans right of the world's up, about its heading.</summary>
    public static float LeanOf(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var fwd = Flat(Vector3.Transform(-Vector3.UnitZ, rotation));
        if (fwd.LengthSquared() < 1e-6f) return 90;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        return MathF.Atan2(Vector3.Dot(up, right), up.Y) * MathUtil.Rad2Deg;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    void Brake()
    {
        if (front is not null) { front.MotorTorque = 0; front.BrakeTorque = frontBrake; }
        if (rear is not null) { rear.MotorTorque = 0; rear.BrakeTorque = rearBrake; }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (crashed || rb is null || !readInput) return;
        if (collision.Other.AttachedRigidbody == rb || (thrownRider is not null && collision.Other.GameObject == thrownRider)) return;
        if (CarDamage2.ImpulseOf(collision, rb) < crashImpulse) return;
        Crash(-collision.Normal * MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal)));
    }

    /// <summary>
    /// Down it goes: the assist lets go, the engine stops, and the rider flies on with the bike's speed, a little
    /// up and away from what was hit (<paramref name="hit"/>, the closing velocity; zero for a fall).
    /// </summary>
    public void Crash(Vector3 hit)
    {
        if (crashed) return;
        crashed = true;
        toldCourse = false;
        crashedAt = Time.SinceSceneLoad;
        Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Rider thrown off at {Speed:0.0} m/s"));
        messages?.Add("Rider down!");
        GetComponent<VehicleAudio>()?.Crash();
        if (rb is null) return;
        // Over it goes, to the side it leans or was struck from: a bike let go of never stays up.
        var heading = Transform.Forward;
        float side = MathF.Abs(lean) > 2 ? MathF.Sign(lean) : Vector3.Dot(hit, Transform.Right) > 0.1f ? -1 : 1;
        rb.AddTorque(heading * (side * 1.2f), ForceMode.VelocityChange);
        if (rider is null || thrownRider is null) return;
        var at = rider.Transform.Position;
        var turn = rider.Transform.Rotation;
        rider.SetActive(false);
        thrownRider.Transform.SetWorldPose(at + Transform.Up * 0.15f, turn);
        thrownRider.SetActive(true);
        if (thrownRider.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = rb.GetPointVelocity(at) * 0.9f + Vector3.UnitY * 2.5f - hit * 0.3f;
            body.AngularVelocity = Transform.Right * 4f + Transform.Forward * 2f;
        }
    }

    void Respawn()
    {
        // The checkpoint run owns putting a vehicle back: its prompt, its checkpoint. Told once.
        if (run is not null)
        {
            if (!toldCourse) run.Crashed();
            toldCourse = true;
            return;
        }
        var route = GameObject.FindObjectOfType<DrivingRoute>();
        var at = Transform.Position;
        var facing = Flat(Transform.Forward);
        if (route is { Points.Length: >= 2 }) (at, facing) = NearestOnRoute(route.Points, route.Loop, at);
        PutUpright(at, facing);
        PutBack.Tell(GameObject, PutBackKind.Respawn);
    }

    /// <summary>The point of a route nearest <paramref name="p"/> and the way the route runs there.</summary>
    public static (Vector3 Point, Vector3 Along) NearestOnRoute(IReadOnlyList<Vector3> points, bool loop, Vector3 p)
    {
        float best = float.MaxValue;
        Vector3 at = points[0], along = points[1] - points[0];
        int n = loop ? points.Count : points.Count - 1;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var ab = b - a;
            float len2 = Flat(ab).LengthSquared();
            float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(Flat(p - a), Flat(ab)) / len2, 0, 1);
            var q = a + ab * t;
            float d = Flat(p - q).LengthSquared();
            if (d < best) { best = d; at = q; along = ab; }
        }
        return (at, Flat(along));
    }

    /// <summary>Stands the bike on its wheels at <paramref name="at"/> (on the ground), facing along <paramref name="facing"/>, at rest.</summary>
    public void PutUpright(Vector3 at, Vector3 facing)
    {
        if (facing.LengthSquared() < 1e-6f) facing = -Vector3.UnitZ;
        facing = Vector3.Normalize(facing);
        float yaw = MathF.Atan2(-facing.X, -facing.Z);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Transform.SetWorldPose(at + Vector3.UnitY * 0.15f, rot);
    }

    /// <summary>Back on the bike, ready to ride: the course has put it back.</summary>
    public void OnPutBack(PutBackKind kind)
    {
        crashed = false;
        toldCourse = false;
        lean = wantedLean = 0;
        steer = accel = 0;
        gear = 0;
        front?.Stop();
        rear?.Stop();
        if (thrownRider is not null) thrownRider.SetActive(false);
        if (rider is not null)
        {
            rider.SetActive(true);
            rider.Transform.LocalPosition = riderLocal;
            rider.Transform.LocalRotation = riderLocalRotation;
        }
    }

    float Ratio(int g) => gears.Length == 0 ? 1 : gears[Math.Clamp(g, 0, gears.Length - 1)];

    float WheelRpm() => rear is { IsDestroyed: false } ? rear.Rpm : 0;
}
