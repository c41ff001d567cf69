namespace Engine;

/// <summary>The retained UI and the immediate-mode GUI pass. (Stub: filled in with the GUI.)</summary>
public sealed class GuiSystem
{
    readonly Runtime runtime;
    internal GuiSystem(Runtime runtime) => this.runtime = runtime;
    internal void BeginFrame() { _ = runtime; }
    internal void RunRetained() { }
    internal void BeginImmediatePass() { }
    internal void EndImmediatePass() { }
    internal void SceneUnloaded() { }
    /// <summary>Draws this frame's retained UI and immediate-mode GUI; the window calls it after the 3D scene.</summary>
    public void Paint() { }
}
