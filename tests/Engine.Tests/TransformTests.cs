namespace Engine.Tests;

[Collection("Runtime")]
public sealed class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        using var host = TestScenes.InScene(_ => { });
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, -1);
        // forward is -Z; turning 90 degrees about Y points it to -X
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(-1, 0, 0), parent.Transform.Forward);

        child.Transform.SetParent(null);
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 350, 5)]
    [InlineData(0, 180, 0)]
    public void Euler_degrees_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void Rotate_about_a_local_axis_turns_in_the_object_frame()
    {
        using var host = TestScenes.InScene(_ => { });
        var o = new GameObject("o").Transform;
        o.EulerAngles = new Vector3(0, 90, 0);
        o.Rotate(Vector3.UnitX, 90, Space.Self);
        // pitching up about its own right axis (now world -Z... ) leaves forward pointing up
        Near(Vector3.UnitY, o.Forward);
        o.Rotate(Vector3.UnitY, 90, Space.World);
        Near(Vector3.UnitY, o.Forward);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_children_in_the_hierarchy_only()
    {
        using var host = TestScenes.InScene(_ => { });
        var p = new GameObject("p");
        var c = new GameObject("c", p.Transform);
        p.SetActive(false);
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        p.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
    }
}
