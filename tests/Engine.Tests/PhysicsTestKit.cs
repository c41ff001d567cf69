using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Counts every physics call a component gets.</summary>
public sealed class PhysicsRecorder : Component
{
    public int CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit, MouseDown, MouseUp;
    public Collision LastEnter;
    public Collider? LastTriggerOther;

    public override void OnCollisionEnter(Collision c) { CollisionEnter++; LastEnter = c; }
    public override void OnCollisionStay(Collision c) => CollisionStay++;
    public override void OnCollisionExit(Collision c) => CollisionExit++;
    public override void OnTriggerEnter(Collider other) { TriggerEnter++; LastTriggerOther = other; }
    public override void OnTriggerStay(Collider other) => TriggerStay++;
    public override void OnTriggerExit(Collider other) => TriggerExit++;
    public override void OnMouseDown() => MouseDown++;
    public override void OnMouseUp() => MouseUp++;
}

/// <summary>A tiny world at the fixed step: one frame is one physics step.</summary>
public static class PhysicsKit
{
    public static HeadlessHost Host(Action<Runtime> build, int width = 800, int height = 600)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameDelta = 0.02f, Width = width, Height = height },
            rt => rt.Scenes.Register("S", _ => build(rt)));
        host.LoadScene("S");
        return host;
    }

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public static GameObject Ground(float size = 40)
    {
        var g = new GameObject("Ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return g;
    }

    public static GameObject Box(string name, Vector3 position, float size = 1, float mass = 1)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        o.AddComponent<Rigidbody>().Mass = mass;
        return o;
    }

    /// <summary>Steps until the body comes to rest on something, or fails the test.</summary>
    public static void Settle(HeadlessHost host, Rigidbody rb, int maxFrames = 300)
    {
        int still = 0;
        for (int i = 0; i < maxFrames && still < 10; i++)
        {
            host.Step();
            still = rb.Velocity.Length() < 0.05f ? still + 1 : 0;
        }
        Assert.True(still >= 10, $"{rb.GameObject.Name} did not come to rest; velocity {rb.Velocity}");
    }
}
