namespace Engine;

/// <summary>The ease curves a tween can follow. Every curve runs from 0 at the start to 1 at the end, except
/// <see cref="Punch"/>, which kicks out and settles back to 0.</summary>
public enum EaseType
{
    Linear,
    Spring,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    Punch,
}

/// <summary>The ease curves as plain functions of progress.</summary>
public static class Ease
{
    const float BackS = 1.70158f;
    const float BackS2 = BackS * 1.525f;
    const float ElasticC4 = 2f * MathF.PI / 3f;
    const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>The curve's value at progress <paramref name="t"/>, which is clamped to 0..1.</summary>
    public static float Evaluate(EaseType type, float t)
    {
        if (float.IsNaN(t)) t = 0;
        t = MathUtil.Clamp01(t);
        switch (type)
        {
            case EaseType.Linear: return t;
            case EaseType.Spring: return Spring(t);

            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return 1 - Pow(1 - t, 2);
            case EaseType.EaseInOutQuad: return t < 0.5f ? 2 * t * t : 1 - Pow(-2 * t + 2, 2) / 2;

            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: return 1 - Pow(1 - t, 3);
            case EaseType.EaseInOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - Pow(-2 * t + 2, 3) / 2;

            case EaseType.EaseInQuart: return Pow(t, 4);
            case EaseType.EaseOutQuart: return 1 - Pow(1 - t, 4);
            case EaseType.EaseInOutQuart: return t < 0.5f ? 8 * Pow(t, 4) : 1 - Pow(-2 * t + 2, 4) / 2;

            case EaseType.EaseInQuint: return Pow(t, 5);
            case EaseType.EaseOutQuint: return 1 - Pow(1 - t, 5);
            case EaseType.EaseInOutQuint: return t < 0.5f ? 16 * Pow(t, 5) : 1 - Pow(-2 * t + 2, 5) / 2;

            // The trigonometric curves miss their end points by a rounding error; pin them.
            case EaseType.EaseInSine: return t >= 1 ? 1 : 1 - MathF.Cos(t * MathF.PI / 2);
            case EaseType.EaseOutSine: return t >= 1 ? 1 : MathF.Sin(t * MathF.PI / 2);
            case EaseType.EaseInOutSine: return t >= 1 ? 1 : -(MathF.Cos(MathF.PI * t) - 1) / 2;

            case EaseType.EaseInExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case EaseType.EaseOutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case EaseType.EaseInOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;

            case EaseType.EaseInCirc: return 1 - MathF.Sqrt(1 - t * t);
            case EaseType.EaseOutCirc: return MathF.Sqrt(1 - Pow(t - 1, 2));
            case EaseType.EaseInOutCirc:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(1 - Pow(2 * t, 2))) / 2
                    : (MathF.Sqrt(1 - Pow(-2 * t + 2, 2)) + 1) / 2;

            case EaseType.EaseInBack: return t >= 1 ? 1 : (BackS + 1) * t * t * t - BackS * t * t;
            case EaseType.EaseOutBack: return t <= 0 ? 0 : 1 + (BackS + 1) * Pow(t - 1, 3) + BackS * Pow(t - 1, 2);
            case EaseType.EaseInOutBack:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f
                    ? Pow(2 * t, 2) * ((BackS2 + 1) * 2 * t - BackS2) / 2
                    : (Pow(2 * t - 2, 2) * ((BackS2 + 1) * (t * 2 - 2) + BackS2) + 2) / 2;

            case EaseType.EaseInBounce: return 1 - BounceOut(1 - t);
            case EaseType.EaseOutBounce: return BounceOut(t);
            case EaseType.EaseInOutBounce:
                return t < 0.5f ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2;

            case EaseType.EaseInElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * ElasticC4);
            case EaseType.EaseOutElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * ElasticC4) + 1;
            case EaseType.EaseInOutElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * ElasticC5)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * ElasticC5) / 2 + 1;

            case EaseType.Punch:
                if (t <= 0 || t >= 1) return 0;
                // A damped wobble: out towards the target and back, settling where it began.
                return MathF.Pow(2, -10 * t) * MathF.Sin(t * 2 * MathF.PI / 0.3f);

            default: throw new ArgumentOutOfRangeException(nameof(type), type, "Not an ease curve.");
        }
    }

    /// <summary>Where a tween of this curve finishes: 1 (the target) for all but <see cref="EaseType.Punch"/>.</summary>
    public static float EndValue(EaseType type) => type == EaseType.Punch ? 0 : 1;

    static float Spring(float t)
    {
        if (t >= 1) return 1;
        float s = MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1 - t, 2.2f) + t;
        return s * (1 + 1.2f * (1 - t));
    }

    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    static float Pow(float x, int n)
    {
        float r = 1;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }
}
