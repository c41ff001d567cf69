namespace Game;

/// <summary>
/// The lap kit's car: two steered, driven front wheels, a gearbox that shifts by engine speed with a pause
/// between shifts, brakes on every wheel. The player's car reads the "Horizontal" and "Vertical" axes each
/// fixed step and, with a <see cref="record"/>, writes one sample of its route there; a ghost turns
/// <see cref="readInput"/> off and drives it through <see cref="Apply"/>, <see cref="ShiftUp"/> and
/// <see cref="ShiftDown"/>. Sits on the car's object, beside its rigid body.
/// </summary>
public sealed class JCar : Component, IKitVehicle, IDashboard, IEngineSound
{
    public WheelCollider? frontLeft, frontRight;
    /// <summary>Gear ratios, first gear first; the engine turns this many times per wheel turn, times <see cref="finalDrive"/>.</summary>
    public float[] gears = [3.3f, 2.2f, 1.6f, 1.2f, 1.0f];
    public float finalDrive = 3.6f;
    /// <summary>Engine torque in N·m, shared by the two driven wheels through the gear.</summary>
    public float engineTorque = 260;
    public float upRpm = 5200, downRpm = 2200, maxRpm = 6200;
    /// <summary>Where the engine's sound idles: standing, the wheels turn the engine not at all.</summary>
    public float idleRpm = 900;
    /// <summary>Forward speed cap in m/s; backward it is <see cref="reverseSpeed"/>.</summary>
    public float topSpeed = 28, reverseSpeed = 6;
    /// <summary>N·m per wheel at full brake, and per driven wheel when neither pedal is pressed.</summary>
    public float brakeTorque = 1400, engineBrake = 60;
    /// <summary>Steering lock in degrees at rest and at top speed.</summary>
    public float steerLock = 30, steerLockAtSpeed = 10;
    /// <summary>
    /// Share of full lock the driver's wheel turns in a second toward what the keys or stick ask, and back toward
    /// straight. Keys are all or nothing: without this a tap of an arrow key slams on full lock for a frame.
    /// </summary>
    public float steerRate = 5f, steerReturnRate = 8f;
    /// <summary>Time since the scene was loaded from which the next shift is allowed.</summary>
    public float shiftDelay;
    /// <summary>Seconds to the next shift after shifting up, and after shifting down.</summary>
    public const float UpShiftPause = 1f, DownShiftPause = 0.1f;
    /// <summary>Read the player's axes each fixed step; off on a ghost.</summary>
    public bool readInput = true;
    /// <summary>Where the player's car writes its route, one sample per fixed step.</summary>
    public JRecordRoute? record;
    /// <summary>When set, drives the car in the player's place (the autopilot); the run is recorded just the same.</summary>
    public RouteFollower? pilot;
    /// <summary>On-screen controls, read beside the two axes.</summary>
    public ITouchDrive? touch;

    /// <summary>What the driver asks for now, each -1 to 1.</summary>
    public float accel, steer;
    /// <summary>0 for first gear.</summary>
    public int gear;

    Rigidbody? rb;
    readonly List<WheelCollider> wheels = new();

    public int TopGear => Math.Max(0, gears.Length - 1);
    /// <summary>Signed speed along the heading, m/s.</summary>
    public float Speed => rb is null ? 0 : Vector3.Dot(rb.Velocity, Transform.Forward);
    public float EngineRpm => MathF.Abs(WheelRpm() * Ratio(gear) * finalDrive);
    public int DisplayGear => accel < 0 && Speed < -0.3f ? -1 : gear + 1;
    public float RedLine => upRpm;

    float IEngineSound.Revs => Math.Clamp((EngineRpm - idleRpm) / MathF.Max(maxRpm - idleRpm, 1), 0, 1);
    float IEngineSound.Load => KitPull(accel, Speed);
    bool IEngineSound.EngineRunning => true;
    IReadOnlyList<WheelCollider> IEngineSound.Wheels => wheels;

    /// <summary>
    /// How hard the engine pulls for a pedal of <paramref name="accel"/> at <paramref name="speed"/>: the pedal
    /// against the way it rolls brakes, and the engine idles through that.
    /// </summary>
    public static float KitPull(float accel, float speed)
    {
        if (!float.IsFinite(accel) || !float.IsFinite(speed)) return 0;
        if (accel > 0) return speed < -0.5f ? 0 : MathF.Min(accel, 1);
        if (accel < 0) return speed > 0.5f ? 0 : MathF.Min(-accel, 1);
        return 0;
    }

    int IKitVehicle.Gear => gear;
    float IKitVehicle.ShiftDelay => shiftDelay;
    bool IKitVehicle.ReadInput { get => readInput; set => readInput = value; }

    public override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        GameObject.GetComponentsInChildren(wheels);
        if (frontLeft is null && frontRight is null) FindFrontWheels(GameObject, out frontLeft, out frontRight);
    }

    /// <summary>The left and right wheel of the car's foremost axle (the car faces its local -Z).</summary>
    public static bool FindFrontWheels(GameObject car, out WheelCollider? left, out WheelCollider? right)
    {
        left = right = null;
        var all = new List<WheelCollider>();
        car.GetComponentsInChildren(all);
        if (all.Count == 0) return false;
        float front = float.MaxValue;
        foreach (var w in all) front = MathF.Min(front, car.Transform.InverseTransformPoint(w.Transform.Position).Z);
        foreach (var w in all)
        {
            var p = car.Transform.InverseTransformPoint(w.Transform.Position);
            if (p.Z > front + 0.3f) continue;
            if (p.X < 0) left ??= w;
            else right ??= w;
        }
        return left is not null && right is not null;
    }

    public override void FixedUpdate()
    {
        if (!readInput) return;
        if (pilot is not null)
        {
            var d = pilot.Drive(Transform.Position, Transform.Forward, Speed);
            accel = d.Throttle - d.Brake;
            steer = d.Steer;
        }
        else
        {
            float wantAccel = Input.GetAxis("Vertical"), wantSteer = Input.GetAxis("Horizontal");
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
        AutoShift();
        Apply(steer, accel);
        record?.Add(GameObject, accel, steer, gear);
    }

    /// <summary>The driver's wheel after <paramref name="seconds"/> of turning from <paramref name="now"/> toward <paramref name="asked"/>.</summary>
    public float SteerToward(float now, float asked, float seconds)
    {
        asked = Math.Clamp(float.IsFinite(asked) ? asked : 0, -1, 1);
        // Unwinding is quicker than winding on, as with a wheel that self-centres.
        bool unwinding = asked == 0 || MathF.Sign(asked) != MathF.Sign(now) || MathF.Abs(asked) < MathF.Abs(now);
        float step = (unwinding ? steerReturnRate : steerRate) * MathF.Max(0, seconds);
        return asked > now ? MathF.Min(asked, now + step) : MathF.Max(asked, now - step);
    }

    void AutoShift()
    {
        float rpm = EngineRpm;
        if (rpm > upRpm) ShiftUp();
        else if (rpm < downRpm) ShiftDown();
    }

    /// <summary>One gear up, once the shift pause is over and below the top gear; the next shift waits a second.</summary>
    public bool ShiftUp()
    {
        if (Time.SinceSceneLoad < shiftDelay || gear >= TopGear) return false;
        gear++;
        shiftDelay = Time.SinceSceneLoad + UpShiftPause;
        return true;
    }

    /// <summary>One gear down, once the shift pause is over and above first gear; the next shift may follow soon.</summary>
    public bool ShiftDown()
    {
        if (Time.SinceSceneLoad < shiftDelay || gear <= 0) return false;
        gear--;
        shiftDelay = Time.SinceSceneLoad + DownShiftPause;
        return true;
    }

    /// <summary>Sets the wheels for this step from a steer and an accelerator, each -1 to 1.</summary>
    public void Apply(float steerInput, float accelInput)
    {
        accel = Math.Clamp(float.IsFinite(accelInput) ? accelInput : 0, -1, 1);
        steer = Math.Clamp(float.IsFinite(steerInput) ? steerInput : 0, -1, 1);
        if (gear > TopGear) gear = TopGear;
        if (gear < 0) gear = 0;
        float speed = Speed;
        float lockNow = steerLock + (steerLockAtSpeed - steerLock) * Math.Clamp(MathF.Abs(speed) / MathF.Max(topSpeed, 1), 0, 1);

        // Back on the pedal while rolling forward brakes; once nearly stopped it backs up.
        float drive = 0, brake = 0;
        if (accel > 0)
        {
            if (speed < -0.5f) brake = accel;
            else drive = accel * Math.Clamp((topSpeed - speed) / (topSpeed * 0.05f), 0, 1);
        }
        else if (accel < 0)
        {
            if (speed > 0.5f) brake = -accel;
            else drive = accel * Math.Clamp((reverseSpeed + speed) / (reverseSpeed * 0.1f), 0, 1);
        }
        float wheelTorque = EngineRpm >= maxRpm ? 0 : engineTorque * Ratio(gear) * finalDrive * drive * 0.5f;
        if (drive != 0 || steer != 0) rb?.WakeUp();

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.IsDestroyed) continue;
            bool driven = w == frontLeft || w == frontRight;
            w.MotorTorque = driven ? wheelTorque : 0;
            w.SteerAngle = driven ? steer * lockNow : 0;
            w.BrakeTorque = brake * brakeTorque + (driven && drive == 0 && brake == 0 ? engineBrake : 0);
        }
    }

    float Ratio(int g) => gears.Length == 0 ? 1 : gears[Math.Clamp(g, 0, gears.Length - 1)];

    float WheelRpm()
    {
        float sum = 0;
        int n = 0;
        if (frontLeft is { IsDestroyed: false }) { sum += frontLeft.Rpm; n++; }
        if (frontRight is { IsDestroyed: false }) { sum += frontRight.Rpm; n++; }
        return n > 0 ? sum / n : 0;
    }
}
