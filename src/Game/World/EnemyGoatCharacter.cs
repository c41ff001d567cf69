namespace Game;

/// <summary>
/// A goat on the course: plays a random idle clip (five idles, eating, roaring), waits until the clip is nearly
/// over and picks the next. Its body is a ragdoll of rigid bodies that stay kinematic, driven by the clips,
/// until it is hit; then the clip player goes, the bodies are let loose and each gets a kick, and it tumbles.
/// </summary>
public class EnemyGoatCharacter : Component
{
    /// <summary>How long before a clip's end the next one is picked, seconds.</summary>
    public const float LeadTime = 0.15f;
    public const float CrossFadeTime = 0.25f;
    public const string RoutineName = "animationHandlerCoroutiune";

    public AnimationClip? idleAnimation1;
    public AnimationClip? idleAnimation2;
    public AnimationClip? idleAnimation3;
    public AnimationClip? idleAnimation4;
    public AnimationClip? idleAnimation5;
    public AnimationClip? eatAnimtion;
    public AnimationClip? roarAniamtion;
    public AnimationClip? deathAniamtion;
    public float mf_Idle1Speed = 1;
    public float mf_Idle2Speed = 1;
    public float mf_Idle3Speed = 1;
    public float mf_Idle4Speed = 1;
    public float mf_Idle5Speed = 1;
    public float mf_EatSpeed = 1;
    public float mf_RoarSpeed = 1;
    public float mg_DeathSpeed = 1;
    /// <summary>The clip player, its state names those of the clips; removed when the goat is hit.</summary>
    public Animation? m_Animtion;
    public int mi_GoatID = 1;
    /// <summary>The whole-body collider, switched off when the goat is hit.</summary>
    public Collider? _boxCollider;
    public bool mb_IsCollided;

    readonly List<Rigidbody> bodies = new();

    public override void Start()
    {
        disableRagDoll();
        changeAnimation();
    }

    /// <summary>Makes every rigid body of the goat kinematic.</summary>
    public void disableRagDoll()
    {
        FindBodies();
        foreach (var b in bodies) b.IsKinematic = true;
        bodies.Clear();
    }

    /// <summary>Picks the next clip at random, cross-fades to it at its speed and waits for it to near its end.</summary>
    public void changeAnimation()
    {
        if (!Alive(m_Animtion) || m_Animtion!.IsDestroying) return;
        var (clip, speed) = Pick(RandomRange.Int(0, 7));
        if (clip is null)
        {
            Log.Write($"Goat '{Name}' has no clip for its pick; it stays as it is.");
            return;
        }
        m_Animtion.CrossFade(clip.Name, CrossFadeTime);
        if (m_Animtion[clip.Name] is { } state) state.Speed = speed;
        StartRoutine(animationHandlerCoroutiune(clip), RoutineName);
    }

    /// <summary>The clip and speed of a pick from 0 to 6, in the goat's choice table.</summary>
    public (AnimationClip? Clip, float Speed) Pick(int index) => index switch
    {
        0 => (idleAnimation1, mf_Idle1Speed),
        1 => (idleAnimation2, mf_Idle2Speed),
        2 => (eatAnimtion, mf_EatSpeed),
        3 => (roarAniamtion, mf_RoarSpeed),
        4 => (idleAnimation3, mf_Idle3Speed),
        5 => (idleAnimation4, mf_Idle4Speed),
        _ => (idleAnimation5, mf_Idle5Speed),
    };

    /// <summary>Waits the clip's own length less the lead time, whatever its speed, then picks again.</summary>
    public IEnumerator<Wait> animationHandlerCoroutiune(AnimationClip clip)
    {
        // Two waits taken in turn: the one running starts the next as it finishes, and a goat idles all level
        // long without making a new one each clip.
        waits[0] ??= new ClipWait(this);
        waits[1] ??= new ClipWait(this);
        nextWait ^= 1;
        return waits[nextWait]!.Arm(clip);
    }

    readonly ClipWait?[] waits = new ClipWait?[2];
    int nextWait;

    /// <summary>The waiting routine as a reusable object: one wait of the clip's length less the lead time, then the next pick.</summary>
    sealed class ClipWait(EnemyGoatCharacter goat) : IEnumerator<Wait>
    {
        AnimationClip? clip;
        int step;

        public ClipWait Arm(AnimationClip c)
        {
            clip = c;
            step = 0;
            return this;
        }

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = Wait.ForSeconds(clip!.Length - LeadTime);
                    return true;
                case 1:
                    goat.changeAnimation();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
        public void Dispose() { }
    }

    /// <summary>Switches the whole-body collider off and lets every body go with an impulse of <paramref name="force"/> × 10.</summary>
    public void enableRagDoll(Vector3 force)
    {
        if (Alive(_boxCollider)) _boxCollider!.Enabled = false;
        FindBodies();
        foreach (var b in bodies)
        {
            b.IsKinematic = false;
            b.AddForce(force * 10, ForceMode.Impulse);
        }
        bodies.Clear();
    }

    /// <summary>The player's vehicle hit the goat with <paramref name="force"/>: the idling ends and the goat goes limp and flies.</summary>
    public void OnCollidedWithPlayer(Vector3 force)
    {
        StopRoutine(RoutineName);
        mb_IsCollided = true;
        if (Alive(m_Animtion))
        {
            // Off at once: the clip must not pose the loose bodies for the rest of this frame.
            m_Animtion!.Enabled = false;
            Destroy(m_Animtion);
        }
        enableRagDoll(force);
    }

    void FindBodies()
    {
        bodies.Clear();
        GameObject.GetComponentsInChildren(bodies);
    }
}
