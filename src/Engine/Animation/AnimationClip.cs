namespace Engine;

/// <summary>What a clip does at its end: stop, start over, or hold the last frame and keep playing.</summary>
public enum WrapMode { Once, Loop, ClampForever }

/// <summary>How a curve runs between keys: straight, or smooth (flat at the first and last key).</summary>
public enum Interpolation { Linear, Smooth }

/// <summary>The value a curve drives. Transform channels are local to the object at the curve's path.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>The colour of the object's <see cref="MeshRenderer"/> material.</summary>
    ColorR, ColorG, ColorB, ColorA,
}

public readonly record struct Keyframe(float Time, float Value);

/// <summary>A value over time through keys. Before the first key it holds the first value, after the last the last.</summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] keys;
    readonly float[] tangents;

    public AnimationCurve(Interpolation interpolation, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 0; i < this.keys.Length; i++)
        {
            var k = this.keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException($"Key {i} ({k.Time}, {k.Value}) is not a pair of finite numbers.", nameof(keys));
            if (k.Time < 0) throw new ArgumentException($"Key {i} lies before the clip starts (time {k.Time}).", nameof(keys));
            if (i > 0 && k.Time == this.keys[i - 1].Time)
                throw new ArgumentException($"Two keys share the time {k.Time}.", nameof(keys));
        }
        Interpolation = interpolation;
        tangents = new float[this.keys.Length];
        // Smooth curves pass through each inner key along the slope between its neighbours.
        for (int i = 1; i < this.keys.Length - 1; i++)
            tangents[i] = (this.keys[i + 1].Value - this.keys[i - 1].Value) / (this.keys[i + 1].Time - this.keys[i - 1].Time);
    }

    public Interpolation Interpolation { get; }
    public IReadOnlyList<Keyframe> Keys => keys;
    /// <summary>Time of the last key.</summary>
    public float Duration => keys[^1].Time;

    public float Evaluate(float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        int lo = hi - 1;
        float t0 = keys[lo].Time, dt = keys[hi].Time - t0;
        float u = (time - t0) / dt;
        float a = keys[lo].Value, b = keys[hi].Value;
        if (Interpolation == Interpolation.Linear) return a + (b - a) * u;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a + (u3 - 2 * u2 + u) * dt * tangents[lo]
             + (-2 * u3 + 3 * u2) * b + (u3 - u2) * dt * tangents[hi];
    }
}

/// <summary>One curve of a clip: which object (path of child names from the animated object, "" for itself) and which value.</summary>
public sealed record ClipCurve(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>
/// A named animation made in code: curves on the transforms and material colours of an object and its children.
/// Its length is the time of its last key unless set.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> curves = new();
    float length;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once, float length = 0)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        Name = name;
        WrapMode = wrapMode;
        Length = length;
    }

    public string Name { get; }
    public WrapMode WrapMode { get; set; }
    public IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Seconds; 0 (the default) means the time of the last key of any curve.</summary>
    public float Length
    {
        get
        {
            if (length > 0) return length;
            float l = 0;
            foreach (var c in curves) l = MathF.Max(l, c.Curve.Duration);
            return l;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"Clip \"{Name}\": a length is a finite number of seconds, at least 0.");
            length = value;
        }
    }

    /// <summary>Sets the curve of one value; a curve already there for the same path and value is replaced.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        path ??= "";
        curves.RemoveAll(c => c.Path == path && c.Property == property);
        curves.Add(new ClipCurve(path, property, curve));
        return this;
    }

    public AnimationClip SetLocalPosition(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        SetVector(path, AnimatedProperty.LocalPositionX, interpolation, keys);

    public AnimationClip SetLocalEulerAngles(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        SetVector(path, AnimatedProperty.LocalEulerX, interpolation, keys);

    public AnimationClip SetLocalScale(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        SetVector(path, AnimatedProperty.LocalScaleX, interpolation, keys);

    public AnimationClip SetColor(string path, Interpolation interpolation, params (float Time, Color Value)[] keys)
    {
        for (int c = 0; c < 4; c++)
        {
            var k = new Keyframe[keys.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                var col = keys[i].Value;
                k[i] = new Keyframe(keys[i].Time, c switch { 0 => col.R, 1 => col.G, 2 => col.B, _ => col.A });
            }
            SetCurve(path, AnimatedProperty.ColorR + c, new AnimationCurve(interpolation, k));
        }
        return this;
    }

    AnimationClip SetVector(string path, AnimatedProperty first, Interpolation interpolation, (float Time, Vector3 Value)[] keys)
    {
        for (int c = 0; c < 3; c++)
        {
            var k = new Keyframe[keys.Length];
            for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].Time, keys[i].Value[c]);
            SetCurve(path, first + c, new AnimationCurve(interpolation, k));
        }
        return this;
    }

    public override string ToString() => Name;
}
