namespace Content.Tests;

[Collection("Runtime")]
public sealed class SandboxTests
{
    static HeadlessHost Open(int bodies = SandboxScene.CrateCount)
    {
        var host = GameHost.Make(content: rt => rt.Scenes.Register("Sandbox", s => SandboxScene.Build(s, bodies)));
        host.LoadScene("Sandbox");
        return host;
    }

    [Fact]
    public void The_stack_falls_and_comes_to_rest_on_the_ground()
    {
        using var host = Open();
        var top = GameObject.Find($"Crate {SandboxScene.CrateCount}")!;
        float startY = top.Transform.Position.Y;
        host.RunSeconds(6);
        var crates = GameObject.FindObjectsOfType<Rigidbody>();
        Assert.Equal(SandboxScene.CrateCount, crates.Count);
        Assert.True(top.Transform.Position.Y < startY - 0.5f, "the top crate should tumble down");
        Assert.All(crates, c =>
        {
            Assert.InRange(c.Transform.Position.Y, SandboxScene.CrateSize / 2 - 0.05f, 3f);
            Assert.True(c.Velocity.Length() < 0.05f, $"{c.Name} still moves at {c.Velocity.Length()} m/s");
        });
    }

    [Fact]
    public void The_button_drops_a_crate_that_the_zone_reports_on_its_label()
    {
        using var host = Open();
        var label = GameObject.Find("Zone Label")!.GetComponent<UiText>()!;
        var zone = GameObject.FindObjectOfType<SandboxZone>()!;
        var sounds = (SilentAudioBackend)host.Runtime.Audio.Backend;
        host.Step();
        Assert.Equal("Drop a crate into the yellow zone", label.Text);

        host.Click(SandboxDropper.ButtonRect.Center);
        Assert.Equal(1, GameObject.FindObjectOfType<SandboxDropper>()!.Dropped);
        Assert.NotNull(GameObject.Find("Dropped Crate"));
        host.RunSeconds(3);
        Assert.Equal(1, zone.Inside);
        Assert.Equal("A crate is in the zone!", label.Text);
        Assert.True(sounds.Started >= 2, "the click and the chime should both have played");

        host.Click(new Vector2(600, 400)); // not on the button
        Assert.Equal(1, GameObject.FindObjectOfType<SandboxDropper>()!.Dropped);
    }

    [Fact]
    public void The_marker_bobs_between_its_two_heights()
    {
        using var host = Open();
        var marker = GameObject.Find("Zone Marker")!;
        float low = marker.Transform.Position.Y, high = low;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            high = MathF.Max(high, marker.Transform.Position.Y);
            Assert.InRange(marker.Transform.Position.Y, low - 1e-4f, low + 0.6f + 1e-4f);
        }
        Assert.True(high > low + 0.55f);
    }
}
