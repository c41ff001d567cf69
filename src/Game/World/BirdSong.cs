namespace Game;

/// <summary>
/// Birds round the farm in the daytime: a few of them, each singing now and then from somewhere about the
/// listener, up in a tree or over the field, a call picked from <see cref="songs"/> at a pitch of its own. Each is
/// heard from where it sits: louder near, fainter far, to the left or the right of the view. Quiet under the
/// engine, and silent while the game is paused. A scene puts them in only for a fair day: no storm, no rain, no dusk.
/// </summary>
public sealed class BirdSong : Component
{
    public AudioClip[] songs = [];
    /// <summary>How many birds sing at once, at most.</summary>
    public int birds = 3;
    /// <summary>Loudness of a bird <see cref="near"/> metres away; further off it fades.</summary>
    public float volume = 0.07f;
    /// <summary>Where birds sit: between these distances from the listener, metres.</summary>
    public float near = 12f, far = 55f;
    /// <summary>Seconds of quiet a bird keeps between its calls, at least and at most.</summary>
    public float minGap = 3f, maxGap = 10f;
    public int seed = 11;

    sealed class Bird
    {
        public AudioSource Source = null!;
        public Vector3 At;
        public float Next;
    }

    readonly List<Bird> flock = new();
    Random random = null!;

    public override void Start()
    {
        random = new Random(seed);
        for (int i = 0; i < birds; i++)
        {
            var o = new GameObject("Bird " + (i + 1), Transform);
            var source = o.AddComponent<AudioSource>();
            source.PausesWithGame = true;
            flock.Add(new Bird { Source = source, Next = Time.SinceSceneLoad + Gap() * (0.3f + i * 0.5f) });
        }
    }

    float Gap() => minGap + (float)random.NextDouble() * (maxGap - minGap);

    public override void Update()
    {
        if (songs.Length == 0) return;
        var ear = Engine.Camera.Main?.Transform;
        if (ear is null) return;
        float now = Time.SinceSceneLoad;
        for (int i = 0; i < flock.Count; i++)
        {
            var b = flock[i];
            if (b.Source.IsPlaying) { Place(b, ear); continue; }
            if (now < b.Next) continue;
            // A new bird somewhere round the listener.
            double angle = random.NextDouble() * Math.Tau, dist = near + random.NextDouble() * (far - near);
            b.At = ear.Position + new Vector3((float)(Math.Cos(angle) * dist), 2f + (float)random.NextDouble() * 7f, (float)(Math.Sin(angle) * dist));
            var clip = songs[random.Next(songs.Length)];
            b.Source.Clip = clip;
            b.Source.Pitch = 0.9f + (float)random.NextDouble() * 0.2f;
            Place(b, ear);
            b.Source.Play();
            b.Next = now + clip.Length / b.Source.Pitch + Gap();
        }
    }

    /// <summary>The bird's call as heard at <paramref name="ear"/>: fainter with distance, panned to its side of the view.</summary>
    void Place(Bird b, Transform ear)
    {
        var (loud, pan) = Heard(ear.Position, ear.Right, b.At);
        b.Source.Volume = volume * loud;
        b.Source.Pan = pan;
    }

    /// <summary>
    /// How loud (0 to 1, 1 at <see cref="near"/> metres and nearer) and how far to one side (-1 left to 1 right) a
    /// sound at <paramref name="at"/> is for a listener at <paramref name="ear"/> whose right is <paramref name="right"/>.
    /// </summary>
    public (float Loud, float Pan) Heard(Vector3 ear, Vector3 right, Vector3 at)
    {
        var to = at - ear;
        float d = to.Length();
        float loud = d <= near ? 1 : near / d;
        var flat = new Vector3(to.X, 0, to.Z);
        var side = new Vector3(right.X, 0, right.Z);
        float pan = flat.LengthSquared() < 1e-6f || side.LengthSquared() < 1e-6f ? 0 : Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(side));
        // Never wholly in one ear: a field away a bird is heard with both.
        return (loud, pan * 0.8f);
    }
}
