namespace Game;

/// <summary>
/// Lets the player orbit the level camera by dragging one finger (or the mouse) across the middle half of the
/// screen. It sits on a pivot whose first child carries the camera, so turning the pivot swings the camera
/// round it. A drag sets a turn rate that dies away frame by frame after the finger lifts; the pivot also
/// eases its local position toward <see cref="targetPos"/>. Idle in the driver's-seat view (camera index 2)
/// and outside play. Scene singleton.
/// </summary>
public class CameraTouchMovementControl : Component
{
    /// <summary>Cull distance of the small dressing layers, metres.</summary>
    public const float DressingCullDistance = 50f;
    /// <summary>The layers of stones, flowers and grass tufts, which are not drawn further away than <see cref="DressingCullDistance"/>.</summary>
    public static readonly int[] DressingLayers = [13, 19, 28];

    public static CameraTouchMovementControl? _instance;
    public static CameraTouchMovementControl? Instance { get => SceneSingleton.Get(ref _instance); set => _instance = value; }

    public bool isSingleTouchEnabled;
    /// <summary>Two fingers down, both inside the band; nothing reads it.</summary>
    public bool isMultiTouchEnabled;
    /// <summary>Pointer position of the previous drag frame, pixels from the bottom left.</summary>
    public Vector3 initialPos;
    public float xDiff;
    public float yDiff;
    /// <summary>Yaw added per frame, degrees.</summary>
    public float xOffset;
    /// <summary>Pitch taken off per frame, degrees.</summary>
    public float yOffset;
    public Vector3 eulerAngle;
    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float response = 0.1f;
    public float yMinLimit = 10f;
    public float yMaxLimit = 80f;
    public float fieldOfView;
    public float zoomMinimum = 25f;
    public float zoomMaximum = 75f;
    public float zoomResponse = 0.1f;
    public float zoomOffset;
    public float diffInMag;
    /// <summary>Right edge of the middle band, pixels.</summary>
    public float touchRightLimit;
    /// <summary>Left edge of the middle band, pixels.</summary>
    public float touchLeftLimit;
    public float FreeHandCameraZoomValue;
    public eCAMERA_MODE mCameraMode = eCAMERA_MODE.FreeHand;
    /// <summary>The camera object: the pivot's first child.</summary>
    public GameObject? _cameraObj;
    /// <summary>Local position the pivot eases toward.</summary>
    public Vector3 targetPos;
    /// <summary>Easing rate, per second.</summary>
    public float f_PosLerpSpeed = 2f;
    public Vector3 initialCameraPos;
    public Vector3 v_posTractorInitialPos;
    public Vector3 v_posTruckInitialPos;
    public Vector3 v_posCombinerInitialPos;

    public override void Awake()
    {
        _cameraObj = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        var cam = Camera.Main;
        if (cam is null) return;
        var distances = new float[32];
        foreach (int layer in DressingLayers) distances[layer] = DressingCullDistance;
        cam.LayerCullDistances = distances;
    }

    public override void Start()
    {
        diffInMag = 0;
        fieldOfView = Camera.Main?.FieldOfView ?? 0;
        eulerAngle = Transform.EulerAngles;
        int w = Screen.Width, q = w / 4;
        touchLeftLimit = q;
        touchRightLimit = w - q;
    }

    public override void Update()
    {
        if (GameHandler.Instance is { cameraIndex: DriverView.DriverCameraIndex }) return;
        if (GlobalVariables.mGameState is not (eGAME_STATE.GamePlay or eGAME_STATE.Unloading)) return;
        if (mCameraMode == eCAMERA_MODE.FreeHand) Orbit();
        CheckForLerpingPosition();
    }

    void Orbit()
    {
        int n = Input.TouchCount;
        bool drag = false;
        if (n == 1)
        {
            var t = Input.GetTouch(0);
            if (t.Position.X <= touchLeftLimit || t.Position.X >= touchRightLimit) isSingleTouchEnabled = false;
            else
            {
                // A finger that comes down on the screen's controls (a pedal's inner edge, the lever, a dimmed panel) is not turning the camera.
                if (t.Phase == TouchPhase.Began && !GUI.CatchesPointer(new Vector2(t.Position.X, Screen.Height - t.Position.Y)))
                {
                    var p = Input.PointerPosition;
                    initialPos = new Vector3(p.X, p.Y, 0);
                    isSingleTouchEnabled = true;
                }
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) isSingleTouchEnabled = false;
                else drag = isSingleTouchEnabled;
            }
        }
        else if (n == 2)
        {
            isSingleTouchEnabled = false;
            isMultiTouchEnabled = Inside(Input.GetTouch(0)) && Inside(Input.GetTouch(1));
        }
        else isSingleTouchEnabled = isMultiTouchEnabled = false;

        if (drag)
        {
            var p = Input.PointerPosition;
            xDiff = p.X - initialPos.X;
            yDiff = p.Y - initialPos.Y;
            initialPos = new Vector3(p.X, p.Y, 0);
            // A finger held still keeps the last rate: the camera goes on turning.
            if (MathF.Abs(xDiff) > 0.01f) xOffset = xDiff * response;
            if (MathF.Abs(yDiff) > 0.01f) yOffset = yDiff * response;
        }
        else
        {
            // Per frame, not per second: the coast is longer in frames at a higher frame rate.
            xOffset *= 0.95f;
            yOffset *= 0.9f;
        }
        Apply();
    }

    bool Inside(Touch t) => t.Position.X > touchLeftLimit && t.Position.X < touchRightLimit;

    void Apply()
    {
        eulerAngle = Transform.EulerAngles;
        // On the 0..360 angle: a pivot tipped to 350 (-10) lands on the upper limit.
        float pitch = Math.Clamp(eulerAngle.X - yOffset, yMinLimit, yMaxLimit);
        // Yaw counts clockwise seen from above, so a drag to the right carries the world along with the finger;
        // the engine's Y angle counts the other way round.
        eulerAngle -= new Vector3(0, xOffset, 0);
        Transform.EulerAngles = new Vector3(pitch, eulerAngle.Y, 0);
    }

    /// <summary>Eases the pivot's local position toward <see cref="targetPos"/> at <see cref="f_PosLerpSpeed"/> per second.</summary>
    public void CheckForLerpingPosition()
    {
        var local = Transform.LocalPosition;
        if (Vector3.Distance(local, targetPos) < 0.00001f) return;
        Transform.LocalPosition = Vector3.Lerp(local, targetPos, MathUtil.Clamp01(Time.DeltaTime * f_PosLerpSpeed));
    }

    /// <summary>Wraps once from above 360 and once from below -360, then clamps to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle > 360) angle -= 360;
        if (angle < -360) angle += 360;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>Places the camera for the kind of vehicle driven, with or without a tool hitched.</summary>
    public void OnChangeCameraPosition(bool isAddTool)
    {
        var kind = GlobalVariables.mVehicleType;
        Vector3? camera = null;
        if (isAddTool)
        {
            if (kind == eVEHICLETYPES.Tractor)
            {
                camera = new Vector3(0, 0, -10);
                if (GlobalVariables.mToolType is eTOOLTYPE.TractorTrailor_1 or eTOOLTYPE.TractorTrailor_2 or eTOOLTYPE.TractorTrailor_3)
                    targetPos += new Vector3(0, 0, -2);
            }
            else if (kind == eVEHICLETYPES.HarvestCombiner) camera = new Vector3(0, 0, -15);
        }
        else
        {
            switch (kind)
            {
                case eVEHICLETYPES.Tractor: camera = new Vector3(0, 0, -10); targetPos = v_posTractorInitialPos; break;
                case eVEHICLETYPES.HarvestCombiner: camera = new Vector3(0, 0, -12); targetPos = v_posCombinerInitialPos; break;
                case eVEHICLETYPES.Truck: camera = new Vector3(0, 0, -10); targetPos = v_posTruckInitialPos; break;
            }
        }
        if (camera is { } at && GameObject.Alive(_cameraObj)) _cameraObj!.Transform.LocalPosition = at;
    }
}
