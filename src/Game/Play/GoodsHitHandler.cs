namespace Game;

/// <summary>
/// On every goods item: the first time the item touches the ground ("GroundCollider") or falls into a dead
/// zone ("DeadCollider") it blinks and the level loses one item; it is never counted twice. An item that falls
/// off the world without touching either is lost all the same.
/// </summary>
public class GoodsHitHandler : Component, IFallOutOfWorld
{
    public const string GroundName = "GroundCollider";
    public const string DeadZoneName = "DeadCollider";
    public const string BlinkClipName = "BlinkingEffect";

    public Transform? _goods;
    public bool isOnGround;

    public override void Start()
    {
        isOnGround = false;
        _goods = Transform;
    }

    public override void OnCollisionEnter(Collision collision) => Touched(collision.GameObject.Name, GroundName);

    public override void OnTriggerEnter(Collider other)
    {
        // Lost to the water, it goes under, trolley or not, so that what is counted is what is seen.
        if (Touched(other.GameObject.Name, DeadZoneName)) StartSinking();
    }

    /// <summary>Metres a second an item lost to a dead zone goes down, and how far before it is gone.</summary>
    public const float SinkSpeed = 0.6f, SinkDepth = 1.8f;
    float sunk = -1;
    public bool IsSinking => sunk >= 0;

    void StartSinking()
    {
        sunk = 0;
        if (GetComponent<Rigidbody>() is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        foreach (var c in GameObject.GetComponents<Collider>()) if (!c.IsTrigger) c.Enabled = false;
    }

    public override void Update()
    {
        if (sunk < 0) return;
        float step = SinkSpeed * Time.DeltaTime;
        sunk += step;
        Transform.Position -= new Vector3(0, step, 0);
        if (sunk >= SinkDepth) GameObject.SetActive(false);
    }

    public void OnFellOutOfWorld()
    {
        // Switched off by SelfDeactiveInHierarchy, it counts nothing, as it hears of no contact either.
        if (Enabled) Touched(GroundName, GroundName);
    }

    /// <summary>True when this contact lost the item.</summary>
    bool Touched(string otherName, string losingName)
    {
        if (otherName != losingName) return false;
        // Once the result is decided the counts it was decided on stand, on its screen and on the heads-up display.
        if (GameHandler.Instance is { ResultDecided: true }) return false;
        if (isOnGround) return false;
        isOnGround = true;
        Lose();
        return true;
    }

    void Lose()
    {
        var anim = (_goods ?? Transform).GameObject.GetComponent<Animation>();
        if (anim is not null && anim.GetState(BlinkClipName) is not null) anim.Play(BlinkClipName);
        GoodsHandler.Instance?.LoseOne();
    }

    /// <summary>Stops this item from being counted.</summary>
    public void SelfDeactiveInHierarchy() => Enabled = false;

    /// <summary>
    /// The lost-item clip: the item's material flashes between its own colour and a warning red a few times
    /// and settles back on its own colour.
    /// </summary>
    public static AnimationClip BlinkingEffect(Color baseColor, int flashes = 4, float flashSeconds = 0.3f)
    {
        var warn = new Color(1f, 0.15f, 0.1f, baseColor.A);
        var keys = new (float, Color)[flashes * 2 + 1];
        for (int i = 0; i < keys.Length; i++) keys[i] = (i * flashSeconds * 0.5f, i % 2 == 1 ? warn : baseColor);
        return new AnimationClip(BlinkClipName).SetColor("", Interpolation.Linear, keys);
    }

    /// <summary>Gives an item its animation with the blink clip, in the colour of its material.</summary>
    public static Animation AddBlinkingEffect(GameObject item)
    {
        var anim = item.GetComponent<Animation>() ?? item.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        var color = item.GetComponent<MeshRenderer>()?.Material?.Color ?? Color.White;
        anim.AddClip(BlinkingEffect(color));
        return anim;
    }
}
