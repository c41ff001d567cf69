using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Bench;

/// <summary>
/// The yardstick for the headless physics: a plain Jitter2 world with the same boxes as a scene (its box
/// colliders, solid ones only), the same solver settings and the same 50 Hz step under 1/60 s frames, and
/// nothing else: no components, no events, no poses copied in or out.
/// </summary>
public sealed class BareJitter
{
    readonly World world;
    readonly List<RigidBody> dynamic = new();
    float accumulator;

    public BareJitter(Runtime scene)
    {
        var settings = scene.Physics;
        world = new World
        {
            SubstepCount = settings.Substeps,
            SolverIterations = settings.SolverIterations,
            AllowDeactivation = settings.AllowSleeping,
            Gravity = settings.Gravity,
            SolveMode = SolveMode.Deterministic,
        };
        var boxes = new List<BoxCollider>();
        scene.Objects.CollectAll(boxes);
        foreach (var box in boxes)
        {
            if (!box.IsActiveAndEnabled || box.IsTrigger) continue;
            var t = box.Transform;
            var size = box.Size * t.LossyScale;
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(size.X, size.Y, size.Z));
            body.Position = t.TransformPoint(box.Center);
            body.Orientation = t.Rotation;
            if (box.GetComponentInParent<Rigidbody>() is Rigidbody rb)
            {
                body.SetMassInertia(rb.Mass);
                dynamic.Add(body);
            }
            else body.MotionType = MotionType.Static;
        }
    }

    public int Bodies => dynamic.Count;

    public bool AllowSleeping
    {
        set
        {
            world.AllowDeactivation = value;
            if (!value) foreach (var b in dynamic) b.SetActivationState(true);
        }
    }

    public void Frame(float delta = 1f / 60f)
    {
        accumulator += delta;
        while (accumulator >= GameClock.FixedStep)
        {
            accumulator -= GameClock.FixedStep;
            world.Step(GameClock.FixedStep, multiThread: false);
        }
    }

    /// <summary>Median frame cost in milliseconds over <paramref name="frames"/> frames.</summary>
    public double Median(int frames)
    {
        var ticks = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        Array.Sort(ticks);
        return ticks[frames / 2] * 1000.0 / Stopwatch.Frequency;
    }
}
