/*
 * Strikes a tractor's body and compares its mesh with a copy of the vertices taken before the
 * blow. Tractor builds the host, rig and CarDamage2, and Nose supplies the point and direction
 * that the first two tests pass to Hit; the third drives into a real wall instead. Each test
 * copies the positions out with ToArray before anything is struck, because the dents are written
 * into the same mesh that is read back afterwards.
 */
using Game;

namespace Content.Tests;

/// <summary>Crash damage on a tractor's body: dents where it is struck, within their limits, and mended again.</summary>
[Collection("Runtime")]
public sealed class DamageTests
{
    static HeadlessHost Tractor(out VehicleRig rig, out CarDamage2 damage, bool wall = false)
    {
        static void Wall()
        {
            // The wall's near face is at z -29.5, since its centre is at -30 and it is 1 deep; the
            // tractor drives towards negative z and so has room to roll first.
            var w = new GameObject("Wall") { Layer = Layers.Ground };
            w.Transform.Position = new Vector3(0, 1.5f, -30);
            w.AddComponent<BoxCollider>().Size = new Vector3(20, 3, 1);
        }
        var host = VehicleKit.Host(out rig, trolley: false, extra: wall ? Wall : null);
        damage = rig.GetComponent<CarDamage2>()!;
        host.Step();
        return host;
    }

    /// <summary>The bonnet's front face, in the world, and the way into it.</summary>
    static (Vector3 At, Vector3 Into) Nose(VehicleRig rig)
    {
        var t = rig.Transform;
        var body = t.Find("Body visual")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        var (min, max) = body.Bounds;
        // The front is the lowest z of the mesh's bounds, because the body faces negative z.
        var local = new Vector3(0, 1.12f, min.Z);
        return (t.TransformPoint(local), -t.Forward);
    }

    /// <summary>
    /// Expected dent is (share - 1) * MinDentSpeed * DentPerSpeed, so a share of 1.5 gives half of
    /// what 2 gives; 0.9 is under the threshold and 40 runs into the 10 cm limit.
    /// </summary>
    public static TheoryData<float, float> Hits => new()
    {
        // Share of the denting threshold, and the dent at the point of the hit in cm (0: none; the limit beyond).
        { 0.9f, 0f },
        { 1.5f, 0.5f * CarDamage2.MinDentSpeed * CarDamage2.DentPerSpeed * 100 },
        { 2f, CarDamage2.MinDentSpeed * CarDamage2.DentPerSpeed * 100 },
        { 40f, 10f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_dents_the_body_at_its_point_by_its_impulse_up_to_the_limit_and_nowhere_far_from_it(float share, float centimetres)
    {
        using var host = Tractor(out var rig, out var damage);
        var mesh = damage.bodies[0].Mesh!;
        var built = mesh.Positions.ToArray();
        int version = mesh.Version;
        var (at, into) = Nose(rig);
        damage.Hit(at, into, damage.minImpulse * share);

        var local = damage.bodies[0].Transform.InverseTransformPoint(at);
        var pushIn = damage.bodies[0].Transform.InverseTransformDirection(into);
        float deepest = 0, farthest = 0;
        for (int i = 0; i < built.Length; i++)
        {
            var moved = mesh.Positions[i] - built[i];
            float d = Vector3.Distance(built[i], local);
            // Beyond the radius a vertex must be exactly as built; within it only the movement
            // along the push counts towards the depth.
            if (d > damage.radius) Assert.Equal(built[i], mesh.Positions[i]);
            else deepest = MathF.Max(deepest, Vector3.Dot(moved, pushIn));
            farthest = MathF.Max(farthest, moved.Length());
        }
        Assert.InRange(deepest * 100, centimetres - 0.3f, centimetres + 0.3f);
        Assert.True(farthest <= damage.maxDent + 1e-4f);
        // One denting hit raises the mesh version by exactly one, and a hit too weak to dent
        // leaves it alone.
        Assert.Equal(centimetres > 0 ? version + 1 : version, mesh.Version);
    }

    [Fact]
    public void Hit_after_hit_no_vertex_goes_further_than_the_limit_and_a_reset_puts_every_one_back()
    {
        using var host = Tractor(out var rig, out var damage);
        var mesh = damage.bodies[0].Mesh!;
        var built = mesh.Positions.ToArray();
        var normals = mesh.Normals.ToArray();
        var (at, into) = Nose(rig);
        for (int i = 0; i < 12; i++) damage.Hit(at, into, damage.minImpulse * 50);
        float farthest = 0;
        for (int i = 0; i < built.Length; i++) farthest = MathF.Max(farthest, Vector3.Distance(built[i], mesh.Positions[i]));
        // The lower bound shows that repeated hits do add up to the total limit, so the upper
        // bound is really put to the test.
        Assert.InRange(farthest, damage.maxTotal * 0.95f, damage.maxTotal + 1e-4f);

        var reset = new GameObject("ResetCar").AddComponent<resetCar>();
        reset.target = rig.GameObject;
        host.Step();
        host.Input.PressKey(resetCar.ResetKey);
        host.Step(2);
        // Compared without tolerance: the reset has to bring back the exact positions and normals,
        // not push the dents out approximately.
        Assert.Equal(built, mesh.Positions);
        Assert.Equal(normals, mesh.Normals);
        Assert.Equal(0, damage.dents);
    }

    [Fact]
    public void Driven_into_a_wall_the_tractor_s_nose_is_dented_and_driving_on_the_flat_changes_nothing()
    {
        using var host = Tractor(out var rig, out var damage, wall: true);
        var mesh = damage.bodies[0].Mesh!;
        var built = mesh.Positions.ToArray();
        host.Input.HoldKey("up");
        host.RunSeconds(2);
        Assert.Equal(built, mesh.Positions);
        // Equal positions could hide a mesh rewritten with the same values; the version would show
        // it.
        int version = mesh.Version;
        host.RunSeconds(2);
        Assert.Equal(version, mesh.Version);
        Assert.True(host.RunUntil(() => damage.dents > 0, 60 * 10), "the tractor met the wall and was not dented");
        // The dent is at the front: the vertices that moved are the foremost of the body.
        float frontZ = built.Min(p => p.Z);
        for (int i = 0; i < built.Length; i++)
            if (built[i] != mesh.Positions[i]) Assert.True(built[i].Z < frontZ + damage.radius + 0.05f, $"a vertex at z {built[i].Z} moved; the nose is at {frontZ}");
    }
}
