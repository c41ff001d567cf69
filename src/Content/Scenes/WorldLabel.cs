using Engine;
using Game;

namespace Content;

/// <summary>Keeps a UI label over a point in the 3D scene, as the main camera sees it; hidden when the point is behind the camera.</summary>
public sealed class WorldLabel : Component
{
    /// <summary>Degrees a second of turn above which a label that hides while its target turns fades out.</summary>
    public const float TurningRate = 40f;
    /// <summary>How fast such a label fades, in its full opacity a second.</summary>
    public const float FadeRate = 8f;

    public Transform? Target;
    public Vector3 Offset;
    public Engine.Canvas? Canvas;
    /// <summary>Fade out while the target turns and back in once it stands: for a label painted on it.</summary>
    public bool HideWhileTurning;
    UiElement? element;
    Action? place;
    Quaternion lastTurn;
    bool turnSeen;
    float shown = 1;
    Color textColor, shadowColor;

    public override void OnEnable()
    {
        element = GetComponent<UiElement>();
        if (element is UiText t) (textColor, shadowColor) = (t.Color, t.ShadowColor);
        // Placed after the frame's tweens have moved what it follows (a paging strip, a flying crate), not before.
        place ??= Place;
        Runtime.Gui.BeforeLayout += place;
    }

    public override void OnDisable() => Runtime.Gui.BeforeLayout -= place;

    void Place()
    {
        if (element is null || Target is null || Canvas is null || Engine.Camera.Main is not { } cam) return;
        var p = cam.WorldToScreenPoint(Target.Position + Offset);
        if (!(p.Z > 0) || float.IsNaN(p.X))
        {
            element.Position = new Vector2(-10000, -10000);
            return;
        }
        if (HideWhileTurning) Fade();
        var scale = Canvas.Scale;
        element.SetAnchor(Vector2.Zero);
        element.Pivot = new Vector2(0.5f, 0.5f);
        element.Position = new Vector2(p.X / scale.X, (Screen.Height - p.Y) / scale.Y);
    }

    void Fade()
    {
        if (Target is null || element is not UiText text) return;
        var turn = Target.Rotation;
        float dt = Time.UnscaledDeltaTime;
        bool turning = false;
        if (turnSeen && dt > 0)
        {
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(turn, lastTurn)));
            turning = 2f * MathF.Acos(dot) * (180f / MathF.PI) / dt > TurningRate;
        }
        lastTurn = turn;
        turnSeen = true;
        shown = Math.Clamp(shown + (turning ? -1 : 1) * FadeRate * dt, 0f, 1f);
        text.Color = textColor with { A = textColor.A * shown };
        text.ShadowColor = shadowColor with { A = shadowColor.A * shown };
    }
}
