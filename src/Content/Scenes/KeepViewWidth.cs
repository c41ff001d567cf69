using Engine;
using Game;

namespace Content;

/// <summary>
/// Keeps the camera's sideways view at least as wide as at the reference 1280 by 800 screen: on a squarer screen
/// the picture takes in more above and below instead of losing its sides under the edge buttons.
/// </summary>
public sealed class KeepViewWidth : Component
{
    const float ReferenceAspect = 1280f / 800f;
    float fieldOfView = -1;

    public override void LateUpdate()
    {
        if (GetComponent<Engine.Camera>() is not { } cam) return;
        if (fieldOfView < 0) fieldOfView = cam.FieldOfView;
        float aspect = (float)Screen.Width / Math.Max(1, Screen.Height);
        float wide = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2) * ReferenceAspect;
        cam.FieldOfView = aspect >= ReferenceAspect ? fieldOfView : 2 * MathF.Atan(wide / aspect) * MathUtil.Rad2Deg;
    }
}
