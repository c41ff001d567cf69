namespace Engine.Tests;

public class EaseTests
{
    public static TheoryData<EaseType> AllEases()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_on_its_end_value(EaseType ease)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(ease == EaseType.Punch ? 0f : 1f, Ease.Evaluate(ease, 1f));
        // Progress outside 0..1 is held at the ends.
        Assert.Equal(Ease.Evaluate(ease, 0f), Ease.Evaluate(ease, -0.5f));
        Assert.Equal(Ease.Evaluate(ease, 1f), Ease.Evaluate(ease, 3f));
    }

    [Theory]
    [InlineData(EaseType.Linear, 0.3f, 0.3f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.EaseOutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.EaseOutSine, 1f / 3f, 0.5f)]
    [InlineData(EaseType.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.EaseInOutCirc, 0.25f, 0.0669873f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.Spring, 0.5f, 1.05105f)]
    public void Known_values_in_between(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, t), 1e-4f);

    [Theory]
    [InlineData(EaseType.Spring)]
    [InlineData(EaseType.EaseOutBack)]
    [InlineData(EaseType.EaseOutElastic)]
    public void Overshooting_curves_go_past_1_on_the_way(EaseType ease)
    {
        float max = 0;
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, Ease.Evaluate(ease, i / 100f));
        Assert.True(max > 1.01f, $"{ease} peaks at {max}");
    }

    [Fact]
    public void Punch_kicks_out_and_settles_back()
    {
        float peak = 0;
        for (int i = 1; i < 100; i++) peak = MathF.Max(peak, MathF.Abs(Ease.Evaluate(EaseType.Punch, i / 100f)));
        Assert.True(peak > 0.5f);
        Assert.True(MathF.Abs(Ease.Evaluate(EaseType.Punch, 0.95f)) < 0.01f);
    }
}
