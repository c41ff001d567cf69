namespace Engine;

/// <summary>
/// Drives a wheeled chassis from the driver's four values: engine and gearbox to the driven wheels, brakes,
/// speed-narrowed steering and anti-roll bars, all from <see cref="Settings"/>. Put it on the object with the
/// chassis <see cref="Rigidbody"/> (one is added if missing); its <see cref="WheelCollider"/> children are
/// grouped into axles by their place along the chassis, front first, to match <see cref="VehicleSettings.Axles"/>.
/// Each fixed step <see cref="Input"/> is read from the autopilot when one is set, otherwise from the keyboard
/// and gamepad (<see cref="ReadDevices"/>) and the touch panel, the strongest of each value winning; with no
/// source at all, code sets <see cref="Input"/> itself.
/// </summary>
public sealed class VehicleController : Component, IEngineSound
{
    sealed class Axle
    {
        public AxleSettings Settings = null!;
        public WheelCollider? Left, Right;
    }

    VehicleSettings settings = new();
    Drivetrain drivetrain = null!;
    Rigidbody rb = null!;
    readonly List<Axle> axles = new();
    readonly List<WheelCollider> wheels = new();
    readonly List<WheelCollider> found = new();
    float steer, lastBrake;
    bool built, lastHandBrake;

    /// <summary>The figures; setting them rebuilds the drivetrain and re-reads the wheels at the next step.</summary>
    public VehicleSettings Settings
    {
        get => settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            settings = value;
            drivetrain = new Drivetrain(value.Drivetrain);
            built = false;
            if (rb is not null) ApplyBody();
        }
    }

    /// <summary>Read the keyboard and gamepad.</summary>
    public bool ReadDevices = true;
    /// <summary>On-screen controls (the pads or a steering wheel), read while their object is active.</summary>
    public ITouchDrive? Touch;
    /// <summary>When set and enabled, it drives instead of the player.</summary>
    public Autopilot? Autopilot;
    /// <summary>The driver's values used in the last step (or set by code when there is no source).</summary>
    public DriveInput Input;
    /// <summary>Wheels of towed bodies that brake with this vehicle (a trolley's), at <see cref="TowedBrakeShare"/> of the brake torque.</summary>
    public readonly List<WheelCollider> TowedWheels = new();
    public float TowedBrakeShare = 0.6f;
    /// <summary>The parking brake: while set, the hand brake holds and the engine does not drive, whoever is at the wheel.</summary>
    public bool ParkingBrake;
    /// <summary>Share of the top speed the gearbox allows, 0..1: below 1 a low range for careful work.</summary>
    public float SpeedRange
    {
        get => speedRange;
        set => speedRange = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1f) : 1f;
    }
    float speedRange = 1f;
    /// <summary>Share of the top speed in the low range (what a lever's slow range sets <see cref="SpeedRange"/> to), for crawling over rough ground.</summary>
    public const float LowRangeShare = 0.45f;
    /// <summary>Throttle at which the engine stops holding back.</summary>
    const float EngineBrakeThrottle = 0.3f;

    /// <summary>Signed speed along the heading, m/s (negative backing up).</summary>
    public float Speed { get; private set; }
    public int Gear => drivetrain.Gear;
    public float EngineRpm => drivetrain.EngineRpm;
    /// <summary>Current angle of the steered wheels, degrees (positive right).</summary>
    public float SteerAngle => steer;
    public bool IsGrounded { get; private set; }
    public Drivetrain Drivetrain => drivetrain;
    public Rigidbody Body => rb;
    public IReadOnlyList<WheelCollider> Wheels => wheels;

    float IEngineSound.Revs
    {
        get
        {
            var d = drivetrain.Settings;
            return Math.Clamp((EngineRpm - d.IdleRpm) / (d.MaxRpm - d.IdleRpm), 0, 1);
        }
    }

    float IEngineSound.Load => MathF.Abs(Input.Throttle);
    bool IEngineSound.EngineRunning => true;

    public override void Awake()
    {
        settings.Validate();
        drivetrain ??= new Drivetrain(settings.Drivetrain);
        rb = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        ApplyBody();
    }

    void ApplyBody()
    {
        rb.Mass = settings.Mass;
        rb.CenterOfMass = settings.CenterOfMass;
    }

    /// <summary>Groups the wheel children into axles again (after wheels were added or removed).</summary>
    public void RefreshWheels() => built = false;

    void BuildAxles()
    {
        built = true;
        axles.Clear();
        wheels.Clear();
        found.Clear();
        GameObject.GetComponentsInChildren(found);
        // Sort front (most ahead: lowest local z) to back.
        found.Sort((a, b) => Local(a).Z.CompareTo(Local(b).Z));
        float lastZ = float.NaN;
        foreach (var w in found)
        {
            var p = Local(w);
            if (axles.Count == 0 || MathF.Abs(p.Z - lastZ) > 0.3f)
            {
                if (axles.Count == settings.Axles.Length)
                    throw new InvalidOperationException($"vehicle '{settings.Name}' on '{GameObject.Name}' has wheels on more axles than its {settings.Axles.Length} set.");
                axles.Add(new Axle { Settings = settings.Axles[axles.Count] });
                lastZ = p.Z;
            }
            var axle = axles[^1];
            if (p.X < 0) axle.Left ??= w; else axle.Right ??= w;
            w.ForwardGrip = settings.Grip;
            w.SidewaysGrip = settings.Grip;
            w.RollingResistance = settings.RollingResistance;
            wheels.Add(w);
        }
        found.Clear();
        if (axles.Count != settings.Axles.Length)
            throw new InvalidOperationException($"vehicle '{settings.Name}' on '{GameObject.Name}' has wheels on {axles.Count} axles, its settings have {settings.Axles.Length}.");
    }

    Vector3 Local(WheelCollider w) => Transform.InverseTransformPoint(w.Transform.Position);

    DriveInput ReadInput()
    {
        if (Autopilot is { IsActiveAndEnabled: true } pilot) return pilot.Drive(this).Clamped();
        bool touch = Touch is { IsActiveAndEnabled: true };
        if (!ReadDevices && !touch) return Input.Clamped();
        var d = ReadDevices ? DeviceControls.Read(Runtime.Input) : default;
        if (touch) d = DriveInput.Strongest(d, Touch!.Current);
        return d.Clamped();
    }

    public override void FixedUpdate()
    {
        if (!built) BuildAxles();
        const float dt = GameClock.FixedStep;
        Input = ReadInput();
        if (ParkingBrake) Input.HandBrake = true;
        Speed = Vector3.Dot(rb.Velocity, Transform.Forward);

        // Pedals: the back pedal brakes until nearly stopped, then backs up; the forward pedal likewise.
        bool reverse = drivetrain.Gear < 0;
        float throttle = 0, brake = Input.Brake;
        if (Input.Reverse > 0 && Input.Reverse >= Input.Throttle)
        {
            if (Speed > 0.6f) brake = MathF.Max(brake, Input.Reverse);
            else { reverse = true; throttle = Input.Reverse; }
        }
        else if (Input.Throttle > 0)
        {
            if (reverse && Speed < -0.6f) brake = MathF.Max(brake, Input.Throttle);
            else { reverse = false; throttle = Input.Throttle; }
        }
        if (ParkingBrake) throttle = 0;
        // A vehicle asleep with its brakes on stays asleep when they come off; on a slope it must roll away.
        bool released = brake < lastBrake || (Input.HandBrake != lastHandBrake && !Input.HandBrake);
        lastBrake = brake;
        lastHandBrake = Input.HandBrake;
        if (throttle > 0 || MathF.Abs(Input.Steer) > 0.01f || released) WakeAll();

        // Torque cut just under the cap, so the cap holds on the flat.
        float cap = (reverse ? settings.TopSpeed * settings.ReverseSpeedShare : settings.TopSpeed) * speedRange;
        float along = reverse ? -Speed : Speed;
        throttle *= Math.Clamp((cap - along) / (cap * 0.04f), 0, 1);

        float drivenRpm = 0;
        int driven = 0;
        IsGrounded = false;
        foreach (var a in axles)
        {
            if (a.Settings.Drive) Sum(a, ref drivenRpm, ref driven);
            IsGrounded |= a.Left is { IsGrounded: true } || a.Right is { IsGrounded: true };
        }
        float torque = drivetrain.Step(dt, driven > 0 ? drivenRpm / driven : 0, throttle, reverse);
        float perWheel = driven > 0 ? torque / driven : 0;

        float steerLimit = MathUtil.Lerp(settings.MaxSteerAngle, settings.SteerAngleAtTopSpeed, Math.Clamp(MathF.Abs(Speed) / settings.TopSpeed, 0, 1));
        float wantSteer = Input.Steer * steerLimit;
        float maxTurn = settings.SteerRate * dt;
        steer += Math.Clamp(wantSteer - steer, -maxTurn, maxTurn);

        // With the throttle shut the engine holds back through the gears, under the brake as well; a light foot
        // on the pedal eases it off rather than switching it.
        float engineBrake = driven > 0 ? drivetrain.EngineBrakeTorque * MathUtil.Clamp01(1 - throttle / EngineBrakeThrottle) / driven : 0;
        float brakeTorque = brake * settings.BrakeTorque;
        foreach (var a in axles)
        {
            var s = a.Settings;
            float b = s.Brake ? brakeTorque : 0;
            if (Input.HandBrake && s.HandBrake) b += settings.HandBrakeTorque;
            if (s.Drive) b += engineBrake;
            SetWheel(a.Left, s, s.Drive ? perWheel : 0, b);
            SetWheel(a.Right, s, s.Drive ? perWheel : 0, b);
            AntiRoll(a);
        }
        float towedBrake = brakeTorque * TowedBrakeShare + (Input.HandBrake ? settings.HandBrakeTorque * TowedBrakeShare : 0);
        foreach (var w in TowedWheels)
        {
            if (w.IsDestroyed) continue;
            w.BrakeTorque = towedBrake;
            w.RollingResistance = settings.RollingResistance;
        }
    }

    /// <summary>Wakes the chassis and whatever it tows.</summary>
    void WakeAll()
    {
        rb.WakeUp();
        foreach (var w in TowedWheels)
            if (!w.IsDestroyed) w.AttachedRigidbody?.WakeUp();
    }

    static void Sum(Axle a, ref float rpm, ref int n)
    {
        if (a.Left is not null) { rpm += a.Left.Rpm; n++; }
        if (a.Right is not null) { rpm += a.Right.Rpm; n++; }
    }

    void SetWheel(WheelCollider? w, AxleSettings s, float motor, float brake)
    {
        if (w is null) return;
        w.MotorTorque = motor;
        w.BrakeTorque = brake;
        w.SteerAngle = s.Steer ? steer : 0;
    }

    void AntiRoll(Axle a)
    {
        if (a.Left is not { } l || a.Right is not { } r) return;
        // Metres more pushed up on the left than on the right: lift the low side, press down the high one.
        float diff = (l.SuspensionDistance - l.SuspensionTravel) - (r.SuspensionDistance - r.SuspensionTravel);
        float force = l.IsGrounded && r.IsGrounded ? diff * a.Settings.AntiRoll : 0;
        l.AntiRollForce = force;
        r.AntiRollForce = -force;
    }
}
