using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// What the window draws over the lit scene in the same view, before the GUI: rain streaks of every
/// <see cref="Precipitation"/>, then the debug overlay's shapes while it is on. Window thread only.
/// </summary>
internal sealed class RaylibOverlays
{
    readonly List<Precipitation> rain = new();

    public void Draw(Runtime runtime, Camera cam, int w, int h)
    {
        rain.Clear();
        runtime.Objects.CollectAll(rain);
        var shapes = runtime.Debug.Shapes;
        bool anyRain = false;
        foreach (var r in rain) anyRain |= r.IsActiveAndEnabled && r.Drops.Length > 0;
        if (!anyRain && shapes.Count == 0) return;

        var camPos = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        RL.Raylib.BeginMode3D(new RL.Camera3D(camPos, camPos + fwd, cam.Transform.Up, cam.FieldOfView, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(RL.Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, (double)w / h, cam.NearClip, cam.FarClip));
        RL.Rlgl.SetMatrixModelView(RL.Raymath.MatrixLookAt(camPos, camPos + fwd, cam.Transform.Up));
        // See-through things: tested against the scene's depth, but they do not hide one another.
        RL.Rlgl.DisableDepthMask();
        foreach (var r in rain)
            if (r.IsActiveAndEnabled) DrawRain(r);
        if (shapes.Count > 0) DrawShapes(shapes);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Raylib.EndMode3D();
        rain.Clear();
    }

    static void DrawRain(Precipitation r)
    {
        var drops = r.Drops;
        var colour = ToRl(r.Color);
        float streak = r.StreakLength;
        for (int i = 0; i < drops.Length; i++)
        {
            var v = r.Velocity(i);
            float len = v.Length();
            var tail = len > 1e-4f ? drops[i] - v * (streak / len) : drops[i];
            RL.Raylib.DrawLine3D(drops[i], tail, colour);
        }
    }

    static void DrawShapes(IReadOnlyList<DebugShape> shapes)
    {
        // Balls sit in the scene; lines and box edges show through it, so a route or a volume on the ground is never lost.
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].Kind == DebugShapeKind.Sphere) RL.Raylib.DrawSphereEx(shapes[i].A, shapes[i].Radius, 8, 12, ToRl(shapes[i].Color));
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Kind == DebugShapeKind.Line) RL.Raylib.DrawLine3D(s.A, s.B, ToRl(s.Color));
            else if (s.Kind == DebugShapeKind.WireBox) DrawWireBox(s.Pose, ToRl(s.Color));
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
    }

    static void DrawWireBox(in Matrix4x4 pose, RL.Color colour)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
            c[k] = Vector3.Transform(new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f), pose);
        for (int k = 0; k < 8; k++)
        {
            // Each corner joins the corners that differ from it in one axis.
            if ((k & 1) == 0) RL.Raylib.DrawLine3D(c[k], c[k | 1], colour);
            if ((k & 2) == 0) RL.Raylib.DrawLine3D(c[k], c[k | 2], colour);
            if ((k & 4) == 0) RL.Raylib.DrawLine3D(c[k], c[k | 4], colour);
        }
    }

    static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
