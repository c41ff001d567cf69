namespace Game;

/// <summary>
/// The ghost of a level's best run: a see-through copy of the tractor and its trolley that replays the run,
/// one sample per fixed step from the level's first step, so it keeps the pace it was driven at. It has no
/// body and no colliders, so it passes through the player's tractor, trolley and goods and everything else.
/// Between steps it is drawn where it would be, as bodies are; its wheels turn with the ground it covers and
/// its front wheels with the recorded steering. It goes when its run is over.
/// </summary>
public sealed class BestRunGhost : Component
{
    /// <summary>A wheel of the ghost's look: its transform, its radius, whether it steers, whether it is the trolley's.</summary>
    public readonly record struct Wheel(Transform Visual, float Radius, bool Steers, bool OnTrolley);

    public BestRun? run;
    /// <summary>The trolley's look, a separate object like the trolley itself.</summary>
    public GameObject? trolley;
    public readonly List<Wheel> wheels = new();
    /// <summary>The steering lock, degrees, at full recorded steering.</summary>
    public float maxSteer = 30;

    /// <summary>Steps replayed so far; the run is over at its last sample.</summary>
    public int step;
    float spin, trolleySpin;
    int shown = -1;

    public bool Finished => run is null || step >= run.Count - 1;

    public override void Start()
    {
        if (run is null || run.Count == 0)
        {
            Destroy(GameObject);
            if (trolley is not null) Destroy(trolley);
            return;
        }
        Place(0);
    }

    public override void FixedUpdate()
    {
        if (run is null || GameObject.IsDestroying) return;
        if (Finished)
        {
            Destroy(GameObject);
            if (trolley is not null) Destroy(trolley);
            return;
        }
        // The sample recorded before a step is the pose the step ends at a step earlier: one ahead.
        var before = run.Samples[step];
        step++;
        var now = run.Samples[step];
        spin += Vector3.Dot(now.pos - before.pos, Vector3.Transform(-Vector3.UnitZ, now.rot));
        if (run.Trolley is { } t)
            trolleySpin += Vector3.Dot(t[step].Position - t[step - 1].Position, Vector3.Transform(-Vector3.UnitZ, t[step].Rotation));
    }

    public override void Update()
    {
        if (run is null || GameObject.IsDestroying) return;
        Place(Physics.InterpolationFraction);
    }

    /// <summary>Between the last step's sample and the one before it, <paramref name="fraction"/> of the way.</summary>
    void Place(float fraction)
    {
        var r = run!;
        int from = Math.Max(step - 1, 0), to = step;
        if (shown == step && fraction == 0) return;
        shown = step;
        ref readonly var a = ref r.Samples[from];
        ref readonly var b = ref r.Samples[to];
        Transform.SetWorldPose(Vector3.Lerp(a.pos, b.pos, fraction), Quaternion.Slerp(a.rot, b.rot, fraction));
        if (trolley is not null && r.Trolley is { } t)
            trolley.Transform.SetWorldPose(Vector3.Lerp(t[from].Position, t[to].Position, fraction), Quaternion.Slerp(t[from].Rotation, t[to].Rotation, fraction));
        float steer = MathUtil.Lerp(a.steer, b.steer, fraction) * maxSteer * MathUtil.Deg2Rad;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            float turned = (w.OnTrolley ? trolleySpin : spin) / MathF.Max(w.Radius, 0.05f);
            w.Visual.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.Steers ? -steer : 0)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(turned % MathF.Tau));
        }
    }
}
