using System.Numerics;
using Engine;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class GroundSurfaceTests
{
    /// <summary>
    /// A 1000 kg cart on four braked wheels, parked on a slab tilted <paramref name="slopeDeg"/> nose up, whose
    /// surface is <paramref name="surface"/> (or, with <paramref name="map"/>, painted cell by cell).
    /// </summary>
    static (HeadlessHost, Rigidbody) ParkedOnSlope(float slopeDeg, GroundSurface surface, Func<SurfaceMap>? map = null)
    {
        Rigidbody rb = null!;
        var host = new HeadlessHost(new HeadlessOptions { FrameDelta = 1 / 60f }, rt => rt.Scenes.Register("S", _ =>
        {
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slopeDeg * MathUtil.Deg2Rad);
            var slab = new GameObject("Slope");
            slab.Transform.SetWorldPose(Vector3.Transform(new Vector3(0, -0.5f, 0), tilt), tilt);
            var box = slab.AddComponent<BoxCollider>();
            box.Size = new Vector3(40, 1, 80);
            box.Surface = surface;
            box.Surfaces = map?.Invoke();

            var o = new GameObject("Cart");
            o.Transform.SetWorldPose(Vector3.Transform(new Vector3(0, 0.75f, 0), tilt), tilt);
            o.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.4f, 3f);
            rb = o.AddComponent<Rigidbody>();
            rb.Mass = 1000;
            rb.CenterOfMass = Vector3.Zero;
            foreach (var (x, z) in new[] { (-0.7f, -1.2f), (0.7f, -1.2f), (-0.7f, 1.2f), (0.7f, 1.2f) })
            {
                var w = new GameObject("Wheel", o.Transform).AddComponent<WheelCollider>();
                w.Transform.LocalPosition = new Vector3(x, 0, z);
                w.Radius = 0.4f;
                w.SuspensionDistance = 0.3f;
                w.Spring = 40000;
                w.Damper = 4000;
                w.BrakeTorque = 20000;
            }
        }));
        host.LoadScene("S");
        return (host, rb);
    }

    /// <summary>How far the parked cart slides down the slope in 4 s, after 2 s to settle.</summary>
    static float Slide(HeadlessHost host, Rigidbody cart)
    {
        host.RunSeconds(2);
        var from = cart.Transform.Position;
        host.RunSeconds(4);
        return Vector3.Distance(from, cart.Transform.Position);
    }

    [Theory]
    // A 20 degree slope needs a grip of tan 20 = 0.36 to hold.
    [InlineData(1f, 1f, 0f, true)]
    [InlineData(0.5f, 0.5f, 0f, true)]
    [InlineData(0.25f, 0.25f, 0f, false)]   // too slippery, dry or wet
    [InlineData(1f, 0.25f, 0f, true)]        // a road that is only slippery when wet, on a dry day
    [InlineData(1f, 0.25f, 1f, false)]       // the same road in the rain
    [InlineData(1f, 0.25f, 0.3f, true)]      // a shower: grip 1 - 0.3 * 0.75 = 0.78 still holds
    public void A_braked_cart_holds_on_a_slope_as_far_as_its_grounds_grip_allows(float grip, float wetGrip, float wetness, bool holds)
    {
        var (host, cart) = ParkedOnSlope(20, new GroundSurface("test", grip, wetGrip));
        using var owned = host;
        host.Runtime.Scenes.Current.Environment.Wetness = wetness;
        float slid = Slide(host, cart);
        if (holds) Assert.True(slid < 0.05f, $"slid {slid:0.000} m on grip {grip}, wet {wetGrip}, wetness {wetness}");
        else Assert.True(slid > 1f, $"held ({slid:0.000} m) on grip {grip}, wet {wetGrip}, wetness {wetness}");
    }

    [Fact]
    public void A_wheel_reads_the_painted_cell_it_stands_on_and_names_it_in_its_hit()
    {
        var ice = new GroundSurface("ice", 0.2f, 0.1f);
        // The slab's local grid: the cells round the cart's middle are ice, all else is firm.
        var (host, cart) = ParkedOnSlope(20, GroundSurface.Default, () =>
        {
            var map = new SurfaceMap(GroundSurface.Default, new Vector2(-20, -40), 1f, 40, 80);
            for (float x = -3; x <= 3; x += 0.5f)
                for (float z = -4; z <= 4; z += 0.5f) map.Paint(x, z, ice);
            return map;
        });
        using var owned = host;
        host.Step(10);
        foreach (var w in cart.GameObject.GetComponentsInChildren<WheelCollider>())
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Same(ice, hit.Surface);
        }
        Assert.True(Slide(host, cart) > 1f, "the cart held on ice");
    }

    [Fact]
    public void A_surface_map_paints_cells_and_keeps_its_base_outside_the_grid()
    {
        var mud = new GroundSurface("mud", 0.5f);
        var map = new SurfaceMap(GroundSurface.Default, new Vector2(10, 20), 2f, 5, 3);
        map.Paint(11, 21, mud);        // cell (0, 0)
        map.Paint(19.9f, 25.9f, mud);  // cell (4, 2), the last one
        map.Paint(9.9f, 21, mud);      // outside: nothing happens
        Assert.Same(mud, map.At(10, 20));
        Assert.Same(mud, map.At(11.99f, 21.99f));
        Assert.Same(GroundSurface.Default, map.At(12, 20)); // the next cell along X
        Assert.Same(mud, map.At(18, 24));
        Assert.Same(GroundSurface.Default, map.At(9.9f, 21));
        Assert.Same(GroundSurface.Default, map.At(20, 24)); // just past the far edge
        Assert.Equal(2, map.Palette.Count);
        Assert.Throws<ArgumentException>(() => map.Paint(11, 21, new GroundSurface("bad", Grip: -1)));
    }

    [Fact]
    public void The_next_scene_starts_dry()
    {
        using var host = new HeadlessHost(new HeadlessOptions(), rt =>
        {
            rt.Scenes.Register("Wet", s => s.Environment.Wetness = 1);
            rt.Scenes.Register("Next", _ => { });
        });
        host.LoadScene("Wet");
        Assert.Equal(1f, host.Runtime.Scenes.Current.Environment.Wetness);
        host.LoadScene("Next");
        Assert.Equal(0f, host.Runtime.Scenes.Current.Environment.Wetness);
    }
}
