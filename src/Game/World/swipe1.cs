namespace Game;

/// <summary>
/// Recognises swipes made on its object's collider and keeps two shared flags: <see cref="park"/> (a swipe
/// right sets it, left clears it) and <see cref="swipegear"/> (down sets it, up clears it). Every frame it
/// reads the last press and release again, so a swipe goes on counting until the next press. A sideways swipe
/// is ignored while the last upward one stands, an up or down one while the last rightward one stands.
/// Each swipe is written to the log once, not every frame it goes on counting.
/// </summary>
public class swipe1 : Component
{
    /// <summary>A swipe must be longer than this, pixels.</summary>
    public const float Threshold = 80f;

    public bool isclicked;
    /// <summary>Pointer at the press, pixels from the bottom left.</summary>
    public Vector2 pos1;
    /// <summary>Pointer at the release; the press position while the press lasts.</summary>
    public Vector2 pos2;
    public bool isdown;
    public bool isright;
    public bool isup;

    /// <summary>True after a downward swipe, false after an upward one.</summary>
    public static bool swipegear = true;
    /// <summary>True after a rightward swipe, false after a leftward one.</summary>
    public static bool park;

    /// <summary>The press and the release themselves, as the generic recogniser keeps them.</summary>
    public readonly swipe gesture = new() { distance = Threshold };

    // Which of "left swipe", "right", "down swipe" and "up" are in the log since the last press or release.
    int logged;
    bool? loggedPark;

    public override void Start()
    {
        swipegear = true;
        park = false;
    }

    public override void OnMouseDown()
    {
        isclicked = true;
        gesture.Press(Input.PointerPosition);
        pos1 = pos2 = gesture.Start;
        logged = 0;
    }

    public override void OnMouseUp()
    {
        isclicked = false;
        gesture.Release(Input.PointerPosition);
        pos2 = gesture.End;
        logged = 0;
    }

    public override void Update() => Recognise();

    /// <summary>One frame's reading of the stored press and release; each test sees the flags the earlier ones left.</summary>
    public void Recognise()
    {
        int seen = 0;
        float dx = pos1.X - pos2.X;
        if (dx > Threshold && !isup) { seen |= 1; isright = false; park = false; }
        if (dx < -Threshold && !isup) { seen |= 2; isright = true; park = true; }
        float dy = pos1.Y - pos2.Y;
        if (dy > Threshold && !isright) { seen |= 4; isup = false; isdown = true; swipegear = true; }
        if (dy < -Threshold && !isright) { seen |= 8; isdown = false; isup = true; swipegear = false; }

        int fresh = seen & ~logged;
        logged |= seen;
        if ((fresh & 1) != 0) Log.Write("left swipe");
        if ((fresh & 2) != 0) Log.Write("right");
        if ((fresh & 4) != 0) Log.Write("down swipe");
        if ((fresh & 8) != 0) Log.Write("up");
        if (fresh != 0 || loggedPark != park)
        {
            loggedPark = park;
            Log.Write(park ? "parkTrue" : "parkFalse");
        }
    }
}
