using System.Numerics;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class PhysicsSleepTests
{
    /// <summary>A row of crates on the ground, each with a recorder, settled until every one sleeps.</summary>
    static (HeadlessHost Host, GameObject Ground, GameObject[] Crates) RestingRow(int count)
    {
        GameObject ground = null!;
        var crates = new GameObject[count];
        var host = PhysicsKit.Host(_ =>
        {
            ground = PhysicsKit.Ground(200);
            ground.AddComponent<PhysicsRecorder>();
            for (int i = 0; i < count; i++)
            {
                crates[i] = PhysicsKit.Box($"Crate {i}", new Vector3(i * 1.5f - count * 0.75f, 0.5f, 0));
                crates[i].AddComponent<PhysicsRecorder>();
            }
        });
        for (int i = 0; i < 400 && !crates.All(c => c.GetComponent<Rigidbody>()!.IsSleeping); i++) host.Step();
        Assert.All(crates, c => Assert.True(c.GetComponent<Rigidbody>()!.IsSleeping, $"{c.Name} should sleep"));
        return (host, ground, crates);
    }

    [Fact]
    public void A_sleeping_world_delivers_no_stay_calls_and_ends_nothing_until_a_body_wakes()
    {
        var (host, ground, crates) = RestingRow(5);
        using var _ = host;
        var g = ground.GetComponent<PhysicsRecorder>()!;
        var first = crates[0].GetComponent<PhysicsRecorder>()!;
        int stays = g.CollisionStay;
        host.Step(50);
        Assert.Equal(stays, g.CollisionStay);
        Assert.Equal((5, 0), (g.CollisionEnter, g.CollisionExit));

        // A push wakes one crate: its touch with the ground is reported again, and only its own.
        var last = crates[4].GetComponent<PhysicsRecorder>()!;
        int firstStays = first.CollisionStay, lastStays = last.CollisionStay;
        crates[0].GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 0, 5), ForceMode.Impulse);
        host.Step(5);
        Assert.True(first.CollisionStay > firstStays, "the woken crate hears of the ground again");
        Assert.Equal(lastStays, last.CollisionStay);
        Assert.Equal(0, g.CollisionExit);
    }

    [Fact]
    public void A_sleeping_body_moved_by_code_wakes_and_its_resting_touch_ends()
    {
        var (host, ground, crates) = RestingRow(3);
        using var _ = host;
        crates[1].Transform.Position = new Vector3(0, 20, 30);
        host.Step();
        Assert.False(crates[1].GetComponent<Rigidbody>()!.IsSleeping);
        host.Step(5);
        Assert.Equal(1, crates[1].GetComponent<PhysicsRecorder>()!.CollisionExit);
        Assert.Equal(1, ground.GetComponent<PhysicsRecorder>()!.CollisionExit);
        Assert.True(crates[1].Transform.Position.Y < 20, "it falls from where it was put");
    }

    [Fact]
    public void Removing_many_resting_crates_at_once_ends_every_touch_once()
    {
        var (host, ground, crates) = RestingRow(60);
        using var _ = host;
        foreach (var c in crates) GameObject.Destroy(c);
        host.Step(3);
        var g = ground.GetComponent<PhysicsRecorder>()!;
        Assert.Equal((60, 60), (g.CollisionEnter, g.CollisionExit));
        Assert.Equal(0, host.Runtime.Physics.BodyCount);
    }
}
