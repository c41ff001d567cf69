using System.Globalization;

namespace Game;

/// <summary>
/// The checkpoint run: drives the car through its two front wheels from the "Horizontal" and "Vertical" axes,
/// shifts gears by engine speed, keeps the run clock (the whole run, from the moment the car leaves its start),
/// remembers the last checkpoint, catches a fall off the course and draws the run's own buttons. Trigger volumes
/// mark the course: "finish" ends the run once a checkpoint was passed, "Prefinish" slows time before it,
/// "finishborder" only marks, any other name is a checkpoint. Sits on the car's object, beside its rigid body.
/// </summary>
public sealed class carscene3 : Component, IDashboard, IEngineSound
{
    public const string Finish = "finish", Prefinish = "Prefinish", FinishBorder = "finishborder";
    public static readonly Vector3 StartPoint = new(-11, 0.52f, 0);
    public const float FallLimit = -6f;
    /// <summary>The run clock starts once the car is this far (metres, over the ground) from where it stood.</summary>
    public const float StartMoveDistance = 0.5f;
    public const float SlowMotion = 0.5f;
    public static readonly Vector3 CenterOfMassShift = new(0, -1, 0);
    public const string CompletedText = "Level completed : ";
    public const string RetryText = "Retry", RespawnText = " RETRY", NextLevelText = " NEXT LEVEL  ";
    public const string ResetText = "   RESET  ", LevelsText = "  LEVELS   ", HomeText = "  HOME ";

    /// <summary>
    /// The car's torque figures count a backward roll as positive, so its -600 drives it forward; the engine's
    /// wheels count a forward roll as positive. Every torque goes to the wheels turned round by this sign.
    /// </summary>
    public const float WheelTorqueSense = -1f;

    /// <summary>The next-level counter: raised before use, so a run's first request opens level 2.</summary>
    public static int levelcompletecheck = 1;

    public WheelCollider? frontleft, frontright;
    public float steerstrength = 15;
    public List<float> gearratio = new();
    public int currentgear;
    public float engtorque = -600;
    public float maxengrpm = 3000;
    public float minengrpm = 1000;
    public float engrpm;
    public int appropriategear;
    public bool ischecked;
    public Vector3 checkedpos;
    public bool levelfail;
    public bool notchecked;
    public bool isreset;
    public bool checkedcheckpoint;
    public bool reset;
    public bool levelcomplete;
    public bool finishgui;
    public bool nextlevel;
    public string? label;
    public float gametime;
    public UiText? gtext;

    /// <summary>The look of the top row (HOME, LEVELS, RESET) and of the prompts (Retry, RETRY, NEXT LEVEL), set by
    /// the scene; without them, copies of the GUI's own button. Their text size is fitted to the screen here.</summary>
    public GuiStyle? barStyle, promptStyle;

    /// <summary>Where the buttons lead; a scene may point them at the mode's own scenes.</summary>
    public string levelsScene = SceneNames.CheckpointLevelSelection;
    public string homeScene = SceneNames.CheckpointStart;
    public string nextLevelPrefix = SceneNames.LevelPrefix;
    /// <summary>When set, drives the car in the player's place (the autopilot).</summary>
    public RouteFollower? pilot;
    /// <summary>On-screen controls, read beside the two axes.</summary>
    public ITouchDrive? touch;
    /// <summary>What the finish line's log says the run was driven with: "car" or "bike".</summary>
    public string vehicleName = "car";
    public const string FinishedLinePrefix = "Checkpoint run finished in ";
    /// <summary>Where the run says a checkpoint was passed and the run was finished; none is fine.</summary>
    public JMessages? messages;

    /// <summary>The car has left its start point since the scene began or since the last reset: the clock runs.</summary>
    public bool clockStarted;

    Rigidbody? rb;
    // The run's prompts (retry, respawn, next level) are a screen the keys and the pad work while they show.
    FocusScope? prompt;
    // A motorbike on the same object rides itself; the run only keeps its clock, its marks and its buttons.
    moto? bike;
    bool toldFinish;
    Vector3 standing;
    // How many of the car's colliders are inside each volume: the car enters a volume with its first one.
    readonly Dictionary<Collider, int> inside = new();
    int shownTime = -1;
    int styledWidth, styledHeight;
    bool reportedWheels, reportedGears;


    /// <summary>The gauges read the run's car; a bike on the run shows its own.</summary>
    public float Speed => rb is null ? 0 : Vector3.Dot(rb.Velocity, Transform.Forward);
    public int DisplayGear => currentgear + 1;
    public float EngineRpm => MathF.Abs(engrpm);
    public float RedLine => maxengrpm;

    /// <summary>
    /// Engine speed at which the car's sound is at the top of its voice. The run's car pulls its hardest on the
    /// ridge at about this, far under its shift point, so heard against that it would only murmur.
    /// </summary>
    public float soundTopRpm = 1200;

    float IEngineSound.Revs => soundTopRpm > 0 ? Math.Clamp(MathF.Abs(engrpm) / soundTopRpm, 0, 1) : 0;
    float IEngineSound.Load => JCar.KitPull(pedal, Speed);
    bool IEngineSound.EngineRunning => true;
    IReadOnlyList<WheelCollider> IEngineSound.Wheels => wheels;
    readonly List<WheelCollider> wheels = new();
    // The driver's pedal this frame, -1 to 1.
    float pedal;

    public override void Start()
    {
        prompt = GameObject.AddComponent<FocusScope>();
        prompt.Enabled = false;
        rb = GetComponent<Rigidbody>();
        bike = GetComponent<moto>();
        GameObject.GetComponentsInChildren(wheels);
        // The bike's balance is its own; a weight slung under it would stand it up like a keel.
        if (rb is not null) { if (bike is null) rb.CenterOfMass += CenterOfMassShift; }
        else Log.Write($"carscene3 on '{Name}' has no rigid body; the car cannot fall, respawn or stop.");
        Time.TimeScale = 1;
        standing = Transform.Position;
    }

    public override void OnTriggerEnter(Collider other)
    {
        inside.TryGetValue(other, out int n);
        inside[other] = n + 1;
        if (n > 0) return;
        string name = other.GameObject.Name;
        if (IsCheckpoint(name))
        {
            if (label != name) messages?.Add(name);
            ischecked = true;
            Log.Write(bool.TrueString);
            checkedpos = other.Transform.Position;
            Log.Write(ischecked.ToString());
        }
        label = name;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!inside.TryGetValue(other, out int n)) return;
        if (n <= 1) inside.Remove(other);
        else inside[other] = n - 1;
    }

    /// <summary>Every volume but the finish line's three marks counts as a checkpoint.</summary>
    public static bool IsCheckpoint(string volumeName) => volumeName is not (Finish or Prefinish or FinishBorder);

    public override void Update()
    {
        Drive();
        Clock();
        Fall();
        if (checkedcheckpoint) Respawn();
        if (reset) Restart();
        if (label == Finish && ischecked)
        {
            Log.Write(levelcomplete.ToString());
            levelcomplete = true;
            if (rb is not null) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
            if (!toldFinish)
            {
                Log.Write(FinishedLine(gametime, vehicleName));
                messages?.Add("Finished!", 4f);
            }
            toldFinish = true;
        }
        if (label == Prefinish) Time.TimeScale = SlowMotion;
        if (levelcomplete && !levelfail)
        {
            finishgui = true;
            ShowCompletion();
            Time.TimeScale = 1;
        }
        if (nextlevel) NextLevel();
        Prompt();
    }

    void Prompt()
    {
        if (prompt is null) return;
        string? main = notchecked ? RetryText.Trim() : isreset ? RespawnText.Trim() : finishgui ? NextLevelText.Trim() : null;
        prompt.DefaultControl = main;
        prompt.Enabled = main is not null;
    }

    /// <summary>The log's line at the finish: "Checkpoint run finished in 1:07 with bike".</summary>
    public static string FinishedLine(float seconds, string vehicle)
    {
        int s = float.IsFinite(seconds) && seconds > 0 ? (int)seconds : 0;
        return string.Create(CultureInfo.InvariantCulture, $"{FinishedLinePrefix}{s / 60}:{s % 60:00} with {vehicle}");
    }

    /// <summary>The rider came off: as after a fall, the run waits behind its prompt with the vehicle held where it lies.</summary>
    public void Crashed()
    {
        if (levelfail || levelcomplete) return;
        if (rb is not null) rb.IsKinematic = true;
        levelfail = true;
    }

    void Drive()
    {
        if (bike is not null) return;
        if (frontleft is null || frontright is null)
        {
            if (!reportedWheels) Log.Write($"carscene3 on '{Name}' needs both front wheels; the car is not driven.");
            reportedWheels = true;
            return;
        }
        if (gearratio is null || gearratio.Count == 0)
        {
            if (!reportedGears) Log.Write($"carscene3 on '{Name}' has no gear ratios; the car is steered but not driven.");
            reportedGears = true;
        }
        else
        {
            currentgear = Math.Clamp(currentgear, 0, gearratio.Count - 1);
            engrpm = (frontleft.Rpm + frontright.Rpm) * 0.5f * gearratio[currentgear];
            shiftgears();
        }
        float horizontal = Input.GetAxis("Horizontal"), vertical = Input.GetAxis("Vertical");
        if (pilot is not null)
        {
            var d = pilot.Drive(Transform.Position, Transform.Forward, rb is null ? 0 : Vector3.Dot(rb.Velocity, Transform.Forward));
            horizontal = d.Steer;
            vertical = d.Throttle - d.Brake;
        }
        else if (touch is { IsActiveAndEnabled: true } t)
        {
            var d = t.Current;
            if (MathF.Abs(d.Steer) > MathF.Abs(horizontal)) horizontal = d.Steer;
            float pedal = d.Throttle - MathF.Max(d.Brake, d.Reverse);
            if (MathF.Abs(pedal) > MathF.Abs(vertical)) vertical = pedal;
        }
        pedal = vertical;
        // A car left standing falls asleep; the driver's hand wakes it.
        if ((horizontal != 0 || vertical != 0) && rb is { IsKinematic: false }) rb.WakeUp();
        float steer = steerstrength * horizontal;
        frontleft.SteerAngle = steer;
        frontright.SteerAngle = steer;
        float torque = 0;
        if (gearratio is { Count: > 0 })
        {
            float ratio = gearratio[currentgear];
            // A zero or broken ratio would hand the wheels an endless torque.
            if (ratio > 0 && float.IsFinite(ratio)) torque = engtorque / ratio * vertical;
            else if (!reportedGears)
            {
                Log.Write($"carscene3 on '{Name}': gear {currentgear} has the ratio {ratio}; it gives no torque.");
                reportedGears = true;
            }
        }
        frontleft.MotorTorque = torque * WheelTorqueSense;
        frontright.MotorTorque = torque * WheelTorqueSense;
    }

    /// <summary>Up to the lowest gear that keeps the engine under the top speed, or down to the highest that keeps it over the bottom one.</summary>
    public void shiftgears()
    {
        if (frontleft is not null) shiftgears(frontleft.Rpm);
    }

    /// <summary>The shift with the left front wheel turning at <paramref name="leftRpm"/>: only that wheel is asked.</summary>
    public void shiftgears(float leftRpm)
    {
        if (gearratio is not { Count: > 0 }) return;
        if (engrpm >= maxengrpm)
        {
            for (int i = 0; i < gearratio.Count; i++)
                if (leftRpm * gearratio[i] < maxengrpm) { currentgear = i; break; }
        }
        if (engrpm <= minengrpm)
        {
            appropriategear = currentgear;
            for (int i = gearratio.Count - 1; i >= 0; i--)
                if (leftRpm * gearratio[i] > minengrpm) { appropriategear = i; break; }
            currentgear = appropriategear;
        }
    }

    // The whole run counts, from the moment the car leaves its start: the time spent reading the screen does not.
    void Clock()
    {
        if (levelcomplete || levelfail) return;
        if (!clockStarted)
        {
            var moved = Transform.Position - standing;
            if (moved.X * moved.X + moved.Z * moved.Z < StartMoveDistance * StartMoveDistance) return;
            clockStarted = true;
        }
        gametime += Time.DeltaTime;
    }

    /// <summary>A run time as the player reads it: whole seconds under a minute ("45"), minutes and seconds past it ("1:15").</summary>
    public static string RunTime(float seconds)
    {
        int whole = seconds > 0 && float.IsFinite(seconds) ? (int)Math.Min(seconds, int.MaxValue / 2) : 0;
        if (whole < 60) return whole.ToString(CultureInfo.InvariantCulture);
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    void Fall()
    {
        if (Transform.Position.Y < FallLimit)
        {
            if (rb is not null) rb.IsKinematic = true;
            Transform.Rotation = Quaternion.Identity;
            levelfail = true;
        }
        if (!levelfail) return;
        if (ischecked) isreset = true;
        else notchecked = true;
    }

    void Respawn()
    {
        PutBack(checkedpos);
        checkedcheckpoint = false;
        levelfail = false;
        isreset = false;
        Game.PutBack.Tell(GameObject, PutBackKind.Respawn);
    }

    void Restart()
    {
        PutBack(StartPoint);
        notchecked = false;
        reset = false;
        levelfail = false;
        Game.PutBack.Tell(GameObject, PutBackKind.Restart);
    }

    /// <summary>The car at rest at <paramref name="at"/>, upright, under physics again, at full speed.</summary>
    void PutBack(Vector3 at)
    {
        Time.TimeScale = 1;
        if (rb is not null)
        {
            rb.IsKinematic = false;
            rb.AngularVelocity = Vector3.Zero;
            rb.Velocity = Vector3.Zero;
        }
        Transform.Rotation = Quaternion.Identity;
        Transform.Position = at;
        // A slow-motion mark left behind would make the run after it count half time.
        if (label == Prefinish) label = null;
    }

    void ShowCompletion()
    {
        int seconds = (int)gametime;
        if (gtext is null || seconds == shownTime) return;
        shownTime = seconds;
        gtext.Text = CompletedText + RunTime(gametime);
    }

    void NextLevel()
    {
        finishgui = false;
        gametime = 0;
        levelcompletecheck += 1;
        // Asked once: a scene that cannot be opened must not run the counter up frame after frame.
        nextlevel = false;
        // A tractor level of that number opens only as the level selection would open it.
        CheckpointMode.Open(nextLevelPrefix + levelcompletecheck.ToString(CultureInfo.InvariantCulture));
    }

    // The six buttons' places on a screen of w by h pixels. Each is centred on the x it is known by (a quarter,
    // half and four fifths across for the top row, the middle for the prompts); the top row keeps a thin margin
    // from the screen's edge, and a prompt is wide enough for its words.
    public static Rect RetryRect(int w, int h) => Centred(w / 2, h / 5, w / 5, h / 8);
    public static Rect RespawnRect(int w, int h) => Centred(w / 2, h / 4, w / 5, h / 8);
    public static Rect NextLevelRect(int w, int h) => RespawnRect(w, h);
    public static Rect ResetRect(int w, int h) => Centred(w / 1.25f, TopRow(w, h), w / 9, h / 9);
    public static Rect LevelsRect(int w, int h) => Centred(w / 2, TopRow(w, h), w / 9, h / 9);
    public static Rect HomeRect(int w, int h) => Centred(w / 4, TopRow(w, h), w / 9, h / 9);

    static float TopRow(int w, int h) => h / w + h / 80;
    static Rect Centred(float x, float y, float width, float height) => new(x - width / 2, y, width, height);

    public override void OnGUI()
    {
        // The run's buttons are laid out in screen pixels, whatever matrix another screen left behind.
        GUI.Matrix = Matrix4x4.Identity;
        int w = Screen.Width, h = Screen.Height;
        if (w != styledWidth || h != styledHeight) Restyle(w, h);
        if (notchecked)
        {
            Time.TimeScale = 0;
            if (GUI.Button(RetryRect(w, h), RetryText, textStyles[0])) reset = true;
        }
        if (isreset)
        {
            Time.TimeScale = 0;
            if (GUI.Button(RespawnRect(w, h), RespawnText, textStyles[1]))
            {
                checkedcheckpoint = true;
                Log.Write(bool.TrueString);
            }
        }
        if (finishgui && GUI.Button(NextLevelRect(w, h), NextLevelText, textStyles[2])) nextlevel = true;
        if (!levelfail && !levelcomplete && GUI.Button(ResetRect(w, h), ResetText, textStyles[3])) ResetRun();
        // Leaving in slow motion or behind a frozen prompt must not freeze the next scene.
        if (GUI.Button(LevelsRect(w, h), LevelsText, textStyles[4])) Leave(levelsScene);
        if (GUI.Button(HomeRect(w, h), HomeText, textStyles[5])) Leave(homeScene);
    }

    static readonly string[] buttonTexts = [RetryText, RespawnText, NextLevelText, ResetText, LevelsText, HomeText];
    // One style per button: the look of its row, with its padding evened out for the spaces its text carries.
    readonly GuiStyle[] textStyles = new GuiStyle[6];

    /// <summary>Text sizes for this screen: as large as the buttons' height allows, and narrow enough for the widest word.</summary>
    void Restyle(int w, int h)
    {
        styledWidth = w;
        styledHeight = h;
        barStyle ??= new GuiStyle(GUI.Skin.Button);
        promptStyle ??= new GuiStyle(GUI.Skin.Button);
        barStyle.FontSize = FittedFont(barStyle, LevelsRect(w, h), [HomeText, LevelsText, ResetText]);
        promptStyle.FontSize = FittedFont(promptStyle, RespawnRect(w, h), [RetryText, RespawnText, NextLevelText]);
        for (int i = 0; i < buttonTexts.Length; i++) textStyles[i] = SpacedText.Evened(i < 3 ? promptStyle : barStyle, buttonTexts[i]);
    }

    static int FittedFont(GuiStyle style, Rect r, string[] texts)
    {
        float room = r.Width - style.Padding.Horizontal, size = MathF.Max(8, r.Height * 0.4f);
        foreach (var t in texts)
        {
            float wide = GuiText.Measure(t.Trim(), size).X;
            if (wide > room && wide > 0) size *= room / wide;
        }
        return Math.Max(8, (int)size);
    }

    void ResetRun()
    {
        Time.TimeScale = 1;
        if (rb is not null) rb.Velocity = Vector3.Zero;
        ischecked = false;
        Transform.Rotation = Quaternion.Identity;
        Transform.Position = StartPoint;
        gametime = 0;
        standing = StartPoint;
        clockStarted = false;
        if (label == Prefinish) label = null;
        Game.PutBack.Tell(GameObject, PutBackKind.Restart);
    }

    static void Leave(string scene)
    {
        Time.TimeScale = 1;
        SceneLoader.Load(scene);
    }
}
