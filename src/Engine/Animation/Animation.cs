namespace Engine;

/// <summary>One clip in an <see cref="Animation"/>: where it is, how fast it runs and how much it counts in the blend.</summary>
public sealed class AnimationState
{
    internal readonly struct Channel(int binding, int index, AnimationCurve curve)
    {
        public readonly int Binding = binding;
        public readonly int Index = index;
        public readonly AnimationCurve Curve = curve;
    }

    float speed = 1f;
    float weight = 1f;
    internal Channel[]? Channels;
    internal float TargetWeight;
    internal float FadeRate; // weight per second; 0 when not fading

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Starts as the clip's wrap mode.</summary>
    public WrapMode WrapMode { get; set; }
    /// <summary>True while the state plays (also while it fades out).</summary>
    public bool Enabled { get; internal set; }
    /// <summary>Seconds into the clip; on a looping clip it keeps growing past the length.</summary>
    public float Time { get; set; }
    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    /// <summary>Playback rate: 1 is as authored, 2 twice as fast, negative backwards.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Animation state \"{Name}\": the speed must be a finite number.");
            speed = value;
        }
    }

    /// <summary>0..1: how much this state counts against the others playing.</summary>
    public float Weight
    {
        get => weight;
        set { weight = MathUtil.Clamp01(float.IsFinite(value) ? value : 0); FadeRate = 0; }
    }

    internal void SetWeightFading(float w) => weight = w;

    /// <summary>The time at which the clip is sampled: wrapped for a loop, held at the ends otherwise.</summary>
    internal float SampleTime
    {
        get
        {
            float len = Length;
            if (len <= 0) return 0;
            if (WrapMode == WrapMode.Loop)
            {
                float t = Time % len;
                return t < 0 ? t + len : t;
            }
            return Math.Clamp(Time, 0, len);
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// Plays named clips on its object and children: Play, CrossFade, per-state speed, time and weight. Runs on scaled
/// game time after the late updates. Blends the playing states by weight; where the weights add up to less than 1,
/// the rest is the pose the object had when the last cross-fade began. A colour curve animates a copy of the
/// renderer's material that this animation makes and assigns to the renderer once, so objects that share a
/// material (copies of one template) never change each other's colour. Main thread only.
/// </summary>
public sealed class Animation : Component
{
    const int ChannelCount = 13;

    /// <summary>One animated object: its rest values and this frame's blend sums, one slot per channel.</summary>
    sealed class Binding(Transform transform)
    {
        public readonly Transform Transform = transform;
        public MeshRenderer? Renderer;
        public Material? OwnMaterial;
        public readonly float[] Rest = new float[ChannelCount];
        public readonly float[] Sum = new float[ChannelCount];
        public readonly float[] Weight = new float[ChannelCount];
        public int Animated; // channels any clip drives, by bit
    }

    readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    readonly List<AnimationState> order = new();
    readonly List<Binding> bindings = new();
    AnimationClip? clip;

    /// <summary>The default clip: added under its name when set, played when the object starts if <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value is not null && !states.ContainsKey(value.Name)) AddClip(value);
        }
    }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>True while any state plays.</summary>
    public bool AnyPlaying
    {
        get { foreach (var s in order) if (s.Enabled) return true; return false; }
    }

    public int ClipCount => order.Count;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name] => GetState(name);
    public AnimationState? GetState(string name) => name is not null && states.TryGetValue(name, out var s) ? s : null;

    /// <summary>Adds a clip under its own name or <paramref name="name"/>; a clip already under that name is replaced.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var state = new AnimationState(name, clip);
        if (states.TryGetValue(name, out var old)) order.Remove(old);
        states[name] = state;
        order.Add(state);
        return state;
    }

    public bool IsPlaying(string name) => GetState(name) is { Enabled: true };

    /// <summary>Plays the default clip.</summary>
    public bool Play() => clip is not null && Play(clip.Name);

    /// <summary>Plays a clip from its start at full weight and stops all others at once.</summary>
    public bool Play(string name)
    {
        var s = Find(name, "play");
        if (s is null) return false;
        foreach (var o in order)
            if (o != s) o.Enabled = false;
        Bind(s);
        s.Time = 0;
        s.Weight = 1;
        s.TargetWeight = 1;
        s.Enabled = true;
        return true;
    }

    /// <summary>Fades a clip in to full weight over <paramref name="fadeLength"/> seconds while the others fade out
    /// and stop. A clip already playing goes on from where it is; one that is not starts from its beginning.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!float.IsFinite(fadeLength) || fadeLength <= 0) return Play(name);
        var s = Find(name, "cross-fade to");
        if (s is null) return false;
        Bind(s);
        // The pose right now is what the fade starts from where the weights leave a gap.
        foreach (var b in bindings) CaptureRest(b);
        if (!s.Enabled)
        {
            s.Enabled = true;
            s.Time = 0;
            s.SetWeightFading(0);
        }
        float rate = 1f / fadeLength;
        foreach (var o in order)
        {
            if (!o.Enabled) continue;
            o.TargetWeight = o == s ? 1 : 0;
            o.FadeRate = rate;
        }
        return true;
    }

    public void Stop()
    {
        foreach (var s in order) s.Enabled = false;
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } s) s.Enabled = false;
    }

    public override void Awake() => Runtime.Animations.Add(this);
    public override void Start()
    {
        // Every clip is tied to its objects now, at the scene's start, rather than when it first plays mid-game.
        foreach (var s in order) Bind(s);
        if (PlayAutomatically && clip is not null && !AnyPlaying) Play();
    }
    public override void OnDestroy() => Runtime.Animations.Remove(this);

    AnimationState? Find(string name, string what)
    {
        var s = GetState(name);
        if (s is null) Runtime.Log.Write($"Animation on '{GameObject.Name}' cannot {what} \"{name}\": no clip of that name.");
        return s;
    }

    // ---- Binding the curves to objects, once per state ---------------------------------------

    void Bind(AnimationState s)
    {
        if (s.Channels is not null) return;
        var list = new List<AnimationState.Channel>();
        foreach (var c in s.Clip.Curves)
        {
            var t = Resolve(c.Path);
            if (t is null)
            {
                Runtime.Log.Write($"Animation on '{GameObject.Name}': clip \"{s.Clip.Name}\" animates \"{c.Path}\", which is not a child of it.");
                continue;
            }
            int bi = BindingOf(t);
            var b = bindings[bi];
            int index = (int)c.Property;
            if (index >= (int)AnimatedProperty.ColorR && !BindRenderer(b, s.Clip, c.Path)) continue;
            b.Animated |= 1 << index;
            list.Add(new AnimationState.Channel(bi, index, c.Curve));
        }
        s.Channels = list.ToArray();
    }

    Transform? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    int BindingOf(Transform t)
    {
        for (int i = 0; i < bindings.Count; i++) if (bindings[i].Transform == t) return i;
        var b = new Binding(t);
        CaptureRest(b);
        bindings.Add(b);
        return bindings.Count - 1;
    }

    bool BindRenderer(Binding b, AnimationClip clip, string path)
    {
        if (b.Renderer is null)
        {
            b.Renderer = b.Transform.GameObject.GetComponent<MeshRenderer>();
            if (b.Renderer is null)
            {
                Runtime.Log.Write($"Animation on '{GameObject.Name}': clip \"{clip.Name}\" animates a colour of \"{path}\", which has no mesh renderer.");
                return false;
            }
            OwnMaterial(b);
            CaptureRest(b);
        }
        return true;
    }

    /// <summary>Gives the renderer a material of its own, once; again only if someone swapped it since.</summary>
    static Material OwnMaterial(Binding b)
    {
        var r = b.Renderer!;
        if (b.OwnMaterial is null || r.Material != b.OwnMaterial)
        {
            b.OwnMaterial = r.Material.Clone();
            r.Material = b.OwnMaterial;
        }
        return b.OwnMaterial;
    }

    static void CaptureRest(Binding b)
    {
        var tr = b.Transform;
        var p = tr.LocalPosition; var e = tr.LocalEulerAngles; var s = tr.LocalScale;
        b.Rest[0] = p.X; b.Rest[1] = p.Y; b.Rest[2] = p.Z;
        b.Rest[3] = e.X; b.Rest[4] = e.Y; b.Rest[5] = e.Z;
        b.Rest[6] = s.X; b.Rest[7] = s.Y; b.Rest[8] = s.Z;
        if (b.Renderer is not null)
        {
            var c = b.Renderer.Material.Color;
            b.Rest[9] = c.R; b.Rest[10] = c.G; b.Rest[11] = c.B; b.Rest[12] = c.A;
        }
    }

    // ---- The frame ----------------------------------------------------------------------------

    internal void Step(float dt)
    {
        bool any = false;
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (!s.Enabled) continue;
            any = true;
            if (s.FadeRate > 0)
            {
                float w = MathUtil.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
                s.SetWeightFading(w);
                if (w == s.TargetWeight) s.FadeRate = 0;
            }
            s.Time += dt * s.Speed;
        }
        if (!any) return;

        for (int i = 0; i < bindings.Count; i++)
        {
            Array.Clear(bindings[i].Sum);
            Array.Clear(bindings[i].Weight);
        }
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (!s.Enabled || s.Weight <= 0 || s.Channels is null) continue;
            float t = s.SampleTime, w = s.Weight;
            var chans = s.Channels;
            for (int c = 0; c < chans.Length; c++)
            {
                var b = bindings[chans[c].Binding];
                b.Sum[chans[c].Index] += w * chans[c].Curve.Evaluate(t);
                b.Weight[chans[c].Index] += w;
            }
        }
        for (int i = 0; i < bindings.Count; i++) Apply(bindings[i]);

        // A clip played once stops after its last frame has been shown; a faded-out state stops too.
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (!s.Enabled) continue;
            if (s.TargetWeight == 0 && s.Weight == 0) s.Enabled = false;
            else if (s.WrapMode == WrapMode.Once && (s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0))
            {
                s.Time = Math.Clamp(s.Time, 0, s.Length);
                s.Enabled = false;
            }
        }
    }

    static void Apply(Binding b)
    {
        var tr = b.Transform;
        if (tr.GameObject.IsDestroyed) return;
        const int pos = 0b111, euler = 0b111_000, scale = 0b111_000_000, color = 0b1111_000_000_000;
        int touched = 0;
        for (int c = 0; c < ChannelCount; c++) if (b.Weight[c] > 0) touched |= 1 << c;
        if (touched == 0) return;

        if ((touched & pos) != 0) tr.LocalPosition = Blend(b, tr.LocalPosition, 0);
        if ((touched & euler) != 0) tr.LocalEulerAngles = BlendAngles(b);
        if ((touched & scale) != 0) tr.LocalScale = Blend(b, tr.LocalScale, 6);
        if ((touched & color) != 0 && b.Renderer is { IsDestroyed: false })
        {
            var m = OwnMaterial(b);
            var cur = m.Color;
            m.Color = new Color(Value(b, 9, cur.R), Value(b, 10, cur.G), Value(b, 11, cur.B), Value(b, 12, cur.A));
        }
    }

    /// <summary>
    /// As <see cref="Blend"/>, with the rest angles (read back as 0..360) first brought within half a turn of what
    /// the clips ask for: a head left at -25° (read as 335°) by a clip that fades out stays at -25° instead of
    /// swinging the long way round through 155°.
    /// </summary>
    static Vector3 BlendAngles(Binding b)
    {
        for (int c = 3; c < 6; c++)
        {
            float w = b.Weight[c];
            if (w <= 0 || w >= 1) continue;
            float wanted = b.Sum[c] / w;
            b.Rest[c] = wanted + DeltaAngle(wanted, b.Rest[c]);
        }
        return Blend(b, new Vector3(b.Rest[3], b.Rest[4], b.Rest[5]), 3);
    }

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    static Vector3 Blend(Binding b, Vector3 current, int first) =>
        new(Value(b, first, current.X), Value(b, first + 1, current.Y), Value(b, first + 2, current.Z));

    /// <summary>This frame's value of a channel; <paramref name="untouched"/> where no playing state drives it.</summary>
    static float Value(Binding b, int c, float untouched)
    {
        float w = b.Weight[c];
        if (w <= 0) return untouched;
        if (w >= 1) return b.Sum[c] / w;
        return b.Sum[c] + b.Rest[c] * (1 - w);
    }
}
