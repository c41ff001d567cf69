namespace Engine.Tests;

public sealed class CodeWarmerTests
{
    // Generic types, generic methods, abstract and interface members are passed over, never a reason to stop.
    interface IShape { float Area(); }
    abstract class Base { public abstract void Tick(); }
    sealed class Holder<T>(T value) { public T Get() => value; }
    static class Tools { public static T Same<T>(T v) => v; public static int Twice(int v) => 2 * v; }

    [Fact]
    public async Task The_warmer_compiles_what_it_can_of_an_assembly_on_a_thread_of_its_own_and_ends()
    {
        int withThis = await CodeWarmer.Start(typeof(CodeWarmerTests).Assembly).WaitAsync(TimeSpan.FromSeconds(120));
        // This assembly's own methods come on top of the engine's libraries.
        int libraries = await CodeWarmer.Start().WaitAsync(TimeSpan.FromSeconds(120));
        Assert.True(withThis > libraries && libraries > 0, $"{withThis} methods with this assembly, {libraries} without");
        Assert.Equal(4, Tools.Twice(new Holder<int>(2).Get()));
    }
}
